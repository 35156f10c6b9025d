/*
 * Checks that a fighter is drawn as its entry in FighterLooks.All says, both in a loaded level and
 * as a bare figure built by FighterBuilder. The level tests store an index under SelectedPlayer
 * before the scene loads, step the host, then take the player from
 * CustomCharacterController.Instance. DrawnGear turns a figure's visible pieces into a lookup by
 * kind, on which the colour, presence and silhouette checks rest. The last test compares two
 * tables of names and needs no host.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.Fighters;

public sealed class FighterLookTests
{
    /// <summary>
    /// Yields one index per look, so a look added to the table gets its own case.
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
    public void TheLevelsFighterWearsItsLookAndHoldsItsSword(int index)
    {
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        host.Store.SetInt("SelectedPlayer", index);
        host.LoadScene(LevelTable.SceneNameOf(2));
        host.Step();
        host.Step();
        var look = FighterLooks.All[index];
        var player = CustomCharacterController.Instance!.SceneObject;

        // Only the chosen look's pieces are drawn, each in the look's own colours.
        var drawn = DrawnGear(player);
        // The lookup throws for a kind that is not drawn, so each of these colour checks also
        // proves that the piece is there.
        Assert.Equal(Colour(look.Skin), Colour(drawn[GearKinds.Head].Primary));
        Assert.Equal(Colour(look.HeadgearColour), Colour(drawn[GearKinds.Of(look.Headgear)].Primary));
        Assert.Equal(Colour(look.Armour), Colour(drawn[GearKinds.Of(look.Shoulders)].Primary));
        Assert.Equal(look.Hair != HairStyle.None, drawn.ContainsKey(GearKinds.Of(HairStyle.Cropped)) || drawn.ContainsKey(GearKinds.Of(HairStyle.Long)));
        Assert.Equal(look.Beard != BeardStyle.None, drawn.ContainsKey(GearKinds.Of(BeardStyle.Full)) || drawn.ContainsKey(GearKinds.Of(BeardStyle.Long)));
        for (var other = 0; other < FighterLooks.All.Count; other++)
        {
            // This holds only while no two looks share headgear or a blade, which the silhouette
            // test below checks.
            Assert.Equal(other == index, drawn.ContainsKey(GearKinds.Of(FighterLooks.All[other].Headgear)));
            Assert.Equal(other == index, drawn.ContainsKey(GearKinds.Of(FighterLooks.All[other].Sword.Blade)));
        }

        // The selected sword is the one in the hand, exactly where the sword that hits is.
        var blade = drawn[GearKinds.Of(look.Sword.Blade)];
        Assert.Equal(Colour(look.Sword.Steel), Colour(blade.Primary));
        Assert.Equal(look.Sword.Length, blade.Size.Y, 4);
        Assert.Equal(Colour(look.Sword.Hilt), Colour(drawn[GearKinds.Of(look.Sword.Guard)].Primary));
        // The object that hits has no visual of its own, so the drawn blade is a second object
        // that has to lie on it. Position and the direction of the turned Y axis are compared; a
        // roll about that axis does not count.
        var hitting = player.FindChild("Sword")!;
        Assert.Null(hitting.GetComponent<ModelVisual>());
        AssertNear(hitting.Transform.Position, blade.Transform.Position);
        AssertNear(Vector3.Transform(Vector3.UnitY, hitting.Transform.Rotation), Vector3.Transform(Vector3.UnitY, blade.Transform.Rotation));
    }

    [Theory]
    [InlineData(FigureBone.Head, FighterBuilder.HeadAnchor)]
    [InlineData(FigureBone.Torso, FighterBuilder.ChestAnchor)]
    public void WornPiecesRideTheirBoneThroughAnAttack(FigureBone bone, string anchor)
    {
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        host.Store.SetInt("SelectedPlayer", 4);
        host.LoadScene(LevelTable.SceneNameOf(2));
        host.Step();
        var player = CustomCharacterController.Instance!.SceneObject;
        player.GetComponent<Engine.Animation.AnimationController>()!.Play(PoseNames.Attack2);
        var bones = new Matrix4x4[FigureSkeleton.BoneCount];
        // The index must match the SelectedPlayer value stored above, since the pose is taken from
        // that player.
        var piece = CustomCharacterController.Instance.characters[4].FindChild(anchor)!;
        for (var frame = 0; frame < 20; frame++)
        {
            host.Step();
            Assert.True(FigurePoser.PoseObject(player, bones, out var figureToWorld));
            // The bone matrix applies first and figureToWorld second, as System.Numerics
            // multiplies row vectors from the left; the bone's origin thus becomes the joint's
            // place in the world. It is worked out again for each frame because the attack moves
            // the bones.
            var joint = Vector3.Transform(Vector3.Zero, bones[(int)bone] * figureToWorld);
            AssertNear(joint, piece.Transform.Position);
        }
    }

    [Fact]
    public void TheEightFightersHavePairwiseDifferentSilhouettes()
    {
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        var engine = host.Engine;
        var outlines = new List<string>();
        for (var i = 0; i < FighterLooks.All.Count; i++)
        {
            var figure = engine.CreateObject("Figure " + i);
            var body = figure.AddComponent(new ModelVisual { Kind = ModelKinds.Fighter, Visible = false });
            FighterBuilder.Look(engine, figure, body, i).SetActive(true);
            host.Step();
            var kinds = new List<string>(DrawnGear(figure).Keys);
            kinds.Sort(StringComparer.Ordinal);
            // An outline is the sorted gear kinds plus the body height to two decimals, so colours
            // do not count. Sorting keeps the text independent of the order in which the pieces
            // are found.
            outlines.Add(string.Join(' ', kinds) + " h" + body.Size.Y.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        for (var a = 0; a < outlines.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no look with itself: eight looks make
            // 28 pairs.
            for (var b = a + 1; b < outlines.Count; b++)
            {
                Assert.NotEqual(outlines[a], outlines[b]);
                Assert.NotEqual(FighterLooks.All[a].Headgear, FighterLooks.All[b].Headgear);
                Assert.NotEqual(FighterLooks.All[a].Sword.Blade, FighterLooks.All[b].Sword.Blade);
                Assert.NotEqual(FighterLooks.All[a].Sword.Guard, FighterLooks.All[b].Sword.Guard);
            }
        }
    }

    [Fact]
    public void TheSwordsPageNamesTheSwordsTheFightersHold()
    {
        Assert.Equal(FighterLooks.All.Count, CustomizationPanelBuilder.BladeNames.Count);
        for (var i = 0; i < FighterLooks.All.Count; i++)
        {
            Assert.Equal(CustomizationPanelBuilder.BladeNames[i], FighterLooks.All[i].Sword.Name);
        }
    }

    // The drawn gear visuals under a figure, by kind; a kind drawn twice is a fault.
    private static Dictionary<string, ModelVisual> DrawnGear(SceneObject figure)
    {
        var visuals = new List<ModelVisual>();
        figure.GetComponentsInChildren(visuals);
        var drawn = new Dictionary<string, ModelVisual>(StringComparer.Ordinal);
        foreach (var visual in visuals)
        {
            // The visual on the figure itself is its body, not gear, so it is left out along with
            // hidden pieces. Add throws on a second visual of the same kind instead of replacing
            // the first.
            if (visual.IsDrawn && visual.SceneObject != figure)
            {
                drawn.Add(visual.Kind, visual);
            }
        }

        return drawn;
    }

    /// <summary>
    /// Makes colours comparable by their red, green and blue alone, and readable in a failure
    /// message.
    /// </summary>
    private static string Colour(Colour colour) => $"{colour.R},{colour.G},{colour.B}";

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
