/*
 * Checks the stage caption and the pause flow between UIManager, the pause panel and the engine's
 * time scale. Pausing swaps the gameplay panel for the pause panel and sets the scale to 0;
 * continue, restart and quit each bring it back to 1.
 */
using System.Numerics;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Gameplay;

public sealed class HudTests
{
    [Theory]
    [InlineData(1, "Stage 1")]
    [InlineData(3, "Stage 3")]
    [InlineData(10, "Stage 10")]
    public void TheStageCaptionShowsTheLevelsOwnNumber(int levelNumber, string caption)
    {
        using var f = new CombatFixture { LevelNumber = levelNumber }.Start();

        Assert.Equal(caption, f.StageText.Text);
        Assert.Same(f.Ui, UIManager.Instance);
    }

    /// <summary>
    /// The count can fall below zero when more zombies die than the level expected, so -1 has to
    /// refuse the pause just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void PauseIsRefusedOnceNoEnemiesRemain(int remaining)
    {
        using var f = new CombatFixture().Start();
        f.Level.numberOfEnemiesInThisLevel = remaining;

        f.Ui.OnPauseButtonPressed();

        Assert.True(f.GameplayPanel.ActiveSelf);
        Assert.False(f.PausePanelObject.ActiveSelf);
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void PauseFreezesPlayAndContinueRestoresIt()
    {
        using var f = new CombatFixture { EnemiesInLevel = 1, ZombiesAt = [new Vector3(0f, 0f, 1f)] }.Start();

        f.Ui.OnPauseButtonPressed();
        Assert.False(f.GameplayPanel.ActiveSelf);
        Assert.True(f.PausePanelObject.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);

        // The timer is compared for exact equality, because at time scale 0 no frame may add even
        // a fraction to it.
        var timer = f.Zombies[0].prepareTimer;
        f.Advance(3f);
        Assert.Equal(timer, f.Zombies[0].prepareTimer);
        Assert.Equal(0, f.LogCount("Zombie attacks!"));

        f.Pause.OnContinueButtonPressed();
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.False(f.PausePanelObject.ActiveSelf);
        Assert.True(f.GameplayPanel.ActiveSelf);
        // Exactly one attack is expected: the three paused seconds must not be made up for after
        // play resumes.
        f.Advance(1.1f);
        Assert.Equal(1, f.LogCount("Zombie attacks!"));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void RestartAndQuitRestoreTimeAndAskForTheirScene(bool restart, int scene)
    {
        using var f = new CombatFixture().Start();
        f.Ui.OnPauseButtonPressed();

        if (restart)
        {
            f.Pause.OnRestartButtonPressed();
        }
        else
        {
            f.Pause.OnQuitButtonPressed();
        }

        Assert.Equal(1f, f.Host.Time.TimeScale);
        // The logged error carries the scene number, which is how the test tells a restart (2)
        // from a quit (1).
        Assert.True(f.Host.LogCapture.Contains(LogLevel.Error, $"Scene {scene} is not in the scene catalogue; staying in the current scene."));

        // Neither scene exists yet, so the level stays.
        f.Step();
        Assert.Same(f.Level, Level.Instance);
    }
}
