/*
 * Checks that the painted portrait and sword icon of a fighter agree with the 3D figure built from
 * the same index. The figure is built in a headless host, its visible pieces are gathered by kind,
 * and their colours are compared with those of the icon painter's sketch. A second test checks
 * that the icons are told apart.
 */
using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Desktop.Tests.Ui;

public sealed class FighterPortraitTests
{
    /// <summary>
    /// One case per entry in FighterLooks.All, so a look added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Fighters()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < FighterLooks.All.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Fighters))]
    public void ThePortraitAndTheFigureAreDrawnFromTheSameLook(int variant)
    {
        var sketch = IconPainter.SketchOf(variant);
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        var figure = host.Engine.CreateObject("Figure");
        var body = figure.AddComponent(new ModelVisual { Kind = ModelKinds.Fighter, Visible = false });
        FighterBuilder.Look(host.Engine, figure, body, variant).SetActive(true);
        host.Step();
        var visuals = new List<ModelVisual>();
        figure.GetComponentsInChildren(visuals);

        // Every piece the figure wears is one the portrait paints, in the same colour, and one the renderer can draw.
        var worn = new Dictionary<string, ModelVisual>(StringComparer.Ordinal);
        foreach (var visual in visuals)
        {
            // The body is in the list too, but it is not a piece of gear, so its colours are
            // compared separately below.
            if (visual != body && visual.IsDrawn)
            {
                Assert.NotNull(ModelCatalogue.Prop(visual.Kind));
                Assert.NotEmpty(ModelCatalogue.Prop(visual.Kind)!);
                // Add throws on a repeated kind, so a piece worn twice fails the test, and the
                // lookups below throw when a painted piece is missing from the figure.
                worn.Add(visual.Kind, visual);
            }
        }

        Assert.Equal(sketch.HeadgearColour, worn[GearKinds.Of(sketch.Headgear)].Primary.ToRaylib());
        Assert.Equal(sketch.HeadgearTrim, worn[GearKinds.Of(sketch.Headgear)].Secondary.ToRaylib());
        Assert.Equal(sketch.Armour, worn[GearKinds.Of(sketch.Shoulders)].Primary.ToRaylib());
        Assert.Equal(sketch.Skin, worn[GearKinds.Head].Primary.ToRaylib());
        Assert.Equal(sketch.Cloth, body.Primary.ToRaylib());
        Assert.Equal(sketch.Trim, body.Secondary.ToRaylib());
        // Head, headgear, shoulders, blade and guard, then hair and beard where the portrait paints them.
        Assert.Equal(5 + (sketch.Hair == HairStyle.None ? 0 : 1) + (sketch.Beard == BeardStyle.None ? 0 : 1), worn.Count);
        // Hair and beard are optional, and a look without one has no entry to look up. The count
        // above is therefore 5 for neither, 6 for one and 7 for both.
        if (sketch.Hair != HairStyle.None)
        {
            Assert.Equal(sketch.HairColour, worn[GearKinds.Of(sketch.Hair)].Primary.ToRaylib());
        }

        if (sketch.Beard != BeardStyle.None)
        {
            Assert.Equal(sketch.HairColour, worn[GearKinds.Of(sketch.Beard)].Primary.ToRaylib());
        }

        // The sword icon of the same entry paints the sword the figure holds.
        var sword = IconPainter.SwordOf(variant + 1);
        Assert.Equal(sword.Steel, worn[GearKinds.Of(sword.Blade)].Primary);
        Assert.Equal(sword.Hilt, worn[GearKinds.Of(sword.Guard)].Primary);
    }

    [Fact]
    public void EveryFighterAndSwordHasItsOwnIcon()
    {
        var painter = new IconPainter();
        var seen = new HashSet<int>();
        for (var i = 0; i < FighterLooks.All.Count; i++)
        {
            // Add returns false for an index already seen, so two names that share an icon fail
            // here.
            Assert.True(seen.Add(painter.IndexOf("fighter_" + i)));
            Assert.True(seen.Add(painter.IndexOf("sword_" + i)));
        }

        // A single -1 would pass as one more distinct index, so it is ruled out separately.
        Assert.DoesNotContain(-1, seen);
        Assert.Equal(FighterLooks.All[0].Sword, IconPainter.SwordOf(0));
    }
}
