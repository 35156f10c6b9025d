namespace Gravesteel.Game.Tests.Layers;

/// <summary>The window losing focus: play pauses through the pause panel, exactly where the pause button would.</summary>
public sealed class AppPauseTests
{
    [Fact]
    public void LosingTheWindowMidFightPausesThroughThePausePanel()
    {
        using var rig = LayerCases.InPlay(new LayersRig());

        AwayAndBack(rig);

        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.False(rig.Gameplay.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.Same(LayersRig.LayerOn(rig.PausePanel), rig.Layers.Top);
    }

    // During the fall the pause button may pause (the failed panel then takes the pause's place): DefeatTests.
    public static TheoryData<string> Refusals => new() { "no enemies left", "under the failed panel", "in the main menu", "under the pause panel" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void LosingTheWindowChangesNothingWhereThePauseButtonWouldNot(string where)
    {
        using var rig = new LayersRig();
        switch (where)
        {
            case "no enemies left":
                // The last kill: the count reaches nought and the level's ending starts.
                LayerCases.InPlay(rig);
                rig.Level.numberOfEnemiesInThisLevel = 0;
                rig.Level.OnLevelCompletedEvent();
                rig.Host.Step();
                break;
            case "under the failed panel":
                LayerCases.Defeat(LayerCases.InPlay(rig));
                break;
            case "in the main menu":
                LayerCases.InMenu(rig);
                break;
            case "under the pause panel":
                LayerCases.InPlay(rig).Tap(rig.Gameplay, "Pause");
                break;
        }

        var top = rig.Layers.Top;
        var before = WorldSnapshot.Take(rig);

        AwayAndBack(rig);

        Assert.Equal(before, WorldSnapshot.Take(rig));
        Assert.Same(top, rig.Layers.Top);
    }

    private static void AwayAndBack(LayersRig rig)
    {
        rig.Host.SetAppPaused(true);
        rig.Host.Step();
        rig.Host.SetAppPaused(false);
        rig.Host.Step();
    }
}
