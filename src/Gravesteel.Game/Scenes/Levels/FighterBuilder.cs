using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The parts every fighter figure shares: the eight selectable looks, each with its head, headgear, hair,
/// shoulders and sword riding the figure's bones, and the hand's sword that carries the hits.
/// </summary>
public static class FighterBuilder
{
    /// <summary>The object under a look that follows the head; its children are the head's visuals.</summary>
    public const string HeadAnchor = "Head";

    /// <summary>The object under a look that follows the torso.</summary>
    public const string ChestAnchor = "Chest";

    /// <summary>The object under a look that follows the right hand's grip: the look's own blade and guard.</summary>
    public const string SwordAnchor = "Blade";

    /// <summary>One hidden look per selectable fighter under the figure, each dressing the figure's visual when shown.</summary>
    public static SceneObject[] Looks(GameEngine engine, SceneObject figure, ModelVisual body)
    {
        var looks = new SceneObject[FighterLooks.All.Count];
        for (var i = 0; i < looks.Length; i++)
        {
            looks[i] = Look(engine, figure, body, i);
        }

        return looks;
    }

    /// <summary>One fighter's look under the figure, hidden; showing it dresses the figure and shows its gear.</summary>
    public static SceneObject Look(GameEngine engine, SceneObject figure, ModelVisual body, int index)
    {
        var data = FighterLooks.All[index];
        var look = engine.CreateObject(data.Name, figure);
        look.AddComponent(new FighterLook { body = body, cloth = data.Cloth, trim = data.Trim, build = ModelKinds.NaturalSize(ModelKinds.Fighter) * data.Build });

        // The figure scales evenly by its height, and worn parts lie in figure metres, so they take the same scale.
        var worn = Vector3.One * data.Build.Y;
        var head = Anchor(engine, look, HeadAnchor, figure, FigureBone.Head, Vector3.Zero, Quaternion.Identity);
        Wear(engine, head, GearKinds.Head, data.Skin, data.Skin, worn);
        Wear(engine, head, GearKinds.Of(data.Headgear), data.HeadgearColour, data.HeadgearTrim, worn);
        Wear(engine, head, GearKinds.Of(data.Hair), data.HairColour, data.HairColour, worn);
        Wear(engine, head, GearKinds.Of(data.Beard), data.HairColour, data.HairColour, worn);

        var chest = Anchor(engine, look, ChestAnchor, figure, FigureBone.Torso, Vector3.Zero, Quaternion.Identity);
        Wear(engine, chest, GearKinds.Of(data.Shoulders), data.Armour, data.Trim, worn);

        var sword = data.Sword;
        var blade = Anchor(engine, look, SwordAnchor, figure, FigureBone.HandR, FigureSkeleton.GripPosition, FigureSkeleton.GripRotation);
        Wear(engine, blade, GearKinds.Of(sword.Blade), sword.Steel, sword.Edge, Vector3.One * sword.Length);
        Wear(engine, blade, GearKinds.Of(sword.Guard), sword.Hilt, sword.Grip, Vector3.One * sword.Length);

        look.SetActive(false);
        return look;
    }

    /// <summary>
    /// The sword in the figure's right hand that the fight uses (its trigger and trail ride it). It draws
    /// nothing: the shown look's blade, in the same grip, is what the player sees.
    /// </summary>
    public static SceneObject Sword(GameEngine engine, SceneObject figure)
    {
        var sword = engine.CreateObject("Sword", figure);
        sword.AddComponent(new BoneFollower { Target = figure, Bone = FigureBone.HandR });
        return sword;
    }

    private static SceneObject Anchor(GameEngine engine, SceneObject look, string name, SceneObject figure, FigureBone bone, Vector3 offset, Quaternion turn)
    {
        var anchor = engine.CreateObject(name, look);
        anchor.AddComponent(new BoneFollower { Target = figure, Bone = bone, OffsetPosition = offset, OffsetRotation = turn });
        return anchor;
    }

    private static void Wear(GameEngine engine, SceneObject anchor, string kind, Colour primary, Colour secondary, Vector3 size)
    {
        if (kind.Length == 0)
        {
            return;
        }

        var part = engine.CreateObject(kind, anchor);
        part.AddComponent(new ModelVisual { Kind = kind, Primary = primary, Secondary = secondary, Size = size });
    }
}
