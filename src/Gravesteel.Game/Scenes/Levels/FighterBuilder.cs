using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>The parts every fighter figure shares: the eight selectable looks and the sword in its right hand.</summary>
public static class FighterBuilder
{
    /// <summary>One hidden look per selectable fighter under the figure, each dressing the figure's visual when shown.</summary>
    public static SceneObject[] Looks(GameEngine engine, SceneObject figure, ModelVisual body)
    {
        var looks = new SceneObject[FighterLooks.All.Count];
        for (var i = 0; i < looks.Length; i++)
        {
            var data = FighterLooks.All[i];
            looks[i] = engine.CreateObject(data.Name, figure);
            looks[i].AddComponent(new FighterLook { body = body, cloth = data.Cloth, trim = data.Trim, build = ModelKinds.NaturalSize(ModelKinds.Fighter) * data.Build });
            looks[i].SetActive(false);
        }

        return looks;
    }

    /// <summary>The sword, kept in the figure's right hand.</summary>
    public static SceneObject Sword(GameEngine engine, SceneObject figure)
    {
        var sword = engine.CreateObject("Sword", figure);
        sword.AddComponent(new ModelVisual { Kind = ModelKinds.Sword, Primary = Colour.FromHex("#C9D1DC"), Secondary = Palette.Gold, Size = ModelKinds.NaturalSize(ModelKinds.Sword) });
        sword.AddComponent(new BoneFollower { Target = figure, Bone = FigureBone.HandR });
        return sword;
    }
}
