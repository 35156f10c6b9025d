/*
 * Covers how a level ends: the completed and failed sequences, the half-speed slow motion and
 * camera zoom they share, and the rule that one ending shuts out the other until a revival. An
 * ending raises its flag, and while a flag is set the level forces the time scale to 0.5 each
 * frame. A delayed step then clears the flag and restores the scale, and the panel follows a
 * quarter of a game second later. Tests measure these moments in game time, because real time runs
 * twice as long during slow motion.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Game.Tests.Gameplay;

public sealed class LevelTests
{
    // Game time passes in 1/120 s steps during the slow motion and 1/60 s afterwards.
    private const double FrameTolerance = 1.0 / 60.0 + 1e-4;

    [Fact]
    public void LastKillShowsTheCompletedPanelTwoAndAQuarterGameSecondsLaterWithTheCameraBackAt60()
    {
        using var f = new CombatFixture { EnemiesInLevel = 1, ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        zombie.totalHealth = 20f;

        // Setting the flag directly lets the sword cut without the lunge that Attack would start,
        // so the sword stays at the position given to the zombie on the next line.
        f.Controller.isAttacking = true;
        zombie.Transform.Position = f.SwordPosition;
        f.Step();
        var killedAt = f.GameTime;

        Assert.True(f.Level.isLevelCompleted);
        Assert.True(f.Host.LogCapture.Contains(LogLevel.Information, "LEVEL COMPLETED"));

        var fieldOfViewMidway = 0f;
        Assert.True(f.Host.RunUntil(() =>
        {
            // Overwritten on each frame before 1.5 s, so the last value kept is the one just
            // before that moment, when the zoom towards 45 must be almost finished.
            if (f.GameTime - killedAt < 1.5)
            {
                fieldOfViewMidway = f.Camera.FieldOfView;
            }

            return f.CompletedPanel.ActiveSelf;
        }));

        // The flag clears after 2 s and the panel follows 0.25 s later. The upper bound allows one
        // full frame, since the condition is only looked at between frames.
        Assert.InRange(f.GameTime - killedAt, 2.25 - 1e-4, 2.25 + FrameTolerance);
        Assert.InRange(fieldOfViewMidway, 45f, 45.2f);
        Assert.Equal(60f, f.Camera.FieldOfView);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.False(f.Level.isLevelCompleted);
        Assert.False(f.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void CompletingSlowsTimeToHalfUntilTheDelayedStep()
    {
        using var f = new CombatFixture { EnemiesInLevel = 1 }.Start();

        f.Level.OnLevelCompletedEvent();
        f.Step();
        // One step is enough to set the time scale, but DeltaTime is read after a second one, in a
        // frame that began at half speed: 1/60 × 0.5 = 1/120.
        f.Step();
        Assert.Equal(0.5f, f.Host.Time.TimeScale);
        Assert.Equal(1f / 120f, f.Host.Time.DeltaTime, 5);

        // Two game seconds at half speed take about four real seconds.
        f.Advance(3.9f);
        Assert.True(f.Level.isLevelCompleted);
        f.Advance(0.2f);
        Assert.False(f.Level.isLevelCompleted);
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void DeathShowsTheFailedPanelOneAndThreeQuarterGameSecondsLaterWithTheCameraBackAt60()
    {
        using var f = new CombatFixture().Start();

        f.Controller.OnPlayerDeathEvent();
        var diedAt = f.GameTime;
        Assert.True(f.Level.isLevelFailed);

        var zoomedIn = false;
        var failedFlagClearedAt = double.NaN;
        Assert.True(f.Host.RunUntil(() =>
        {
            // Latched with an OR because the camera is back at 60 by the time the loop ends, so
            // the visit to 45 has to be remembered from an earlier frame.
            zoomedIn |= f.Camera.FieldOfView == 45f;
            // NaN means that no time has been recorded yet, so only the first frame with the flag
            // clear is kept.
            if (!f.Level.isLevelFailed && double.IsNaN(failedFlagClearedAt))
            {
                failedFlagClearedAt = f.GameTime;
            }

            return f.FailedPanel.ActiveSelf;
        }));

        Assert.True(zoomedIn);
        // Failing is quicker than completing: its delayed step comes at 1.5 s instead of 2 s, with
        // the same quarter second before the panel.
        Assert.InRange(failedFlagClearedAt - diedAt, 1.5 - 1e-4, 1.5 + FrameTolerance);
        Assert.InRange(f.GameTime - diedAt, 1.75 - 1e-4, 1.75 + FrameTolerance);
        Assert.Equal(60f, f.Camera.FieldOfView);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.False(f.CompletedPanel.ActiveSelf);
    }

    [Fact]
    public void ZoomOutEndsAt60WhateverTheCameraHadBefore()
    {
        using var f = new CombatFixture().Start();
        // Starting from 75 tells a fixed end value of 60 apart from a return to whatever the
        // camera had before the zoom.
        f.Camera.FieldOfView = 75f;

        f.Level.OnLevelCompletedEvent();
        Assert.True(f.Host.RunUntil(() => f.CompletedPanel.ActiveSelf));

        Assert.Equal(60f, f.Camera.FieldOfView);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WhileAFlagIsSetEveryFrameForcesHalfSpeedOverAnyOtherWriter(bool completed, bool failed)
    {
        using var f = new CombatFixture().Start();
        f.Level.isLevelCompleted = completed;
        f.Level.isLevelFailed = failed;

        // The values 0 and 1 are what pausing and continuing write; a single step has to replace
        // either of them.
        f.Host.Time.TimeScale = 0f;
        f.Step();
        Assert.Equal(0.5f, f.Host.Time.TimeScale);

        f.Host.Time.TimeScale = 1f;
        f.Step();
        Assert.Equal(0.5f, f.Host.Time.TimeScale);

        // With both flags clear the level leaves the time scale to others.
        f.Level.isLevelCompleted = false;
        f.Level.isLevelFailed = false;
        f.Host.Time.TimeScale = 0.25f;
        f.Step();
        Assert.Equal(0.25f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void PausingWhileFailingIsOverwrittenWithHalfSpeedOnTheSameFrame()
    {
        using var f = new CombatFixture().Start();
        f.Controller.OnPlayerDeathEvent();
        f.Step();

        f.Ui.OnPauseButtonPressed();
        // The pause takes hold at once and is visible until the level's next update, which
        // overwrites the scale but leaves the pause panel up.
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.PausePanelObject.ActiveSelf);

        f.Step();
        Assert.Equal(0.5f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void EveryKillAtOrBelowZeroRunsTheCompletedSequenceAgain()
    {
        // The level expects one enemy while two are present, so the second kill takes the count
        // from 0 to -1 and completion has to accept values below zero.
        using var f = new CombatFixture { EnemiesInLevel = 1, ZombiesAt = [CombatFixture.Far, CombatFixture.Far] }.Start();
        f.Zombies[0].totalHealth = 20f;
        f.Zombies[1].totalHealth = 20f;

        f.Cut(f.Zombies[0]);
        Assert.True(f.Host.RunUntil(() => f.CompletedPanel.ActiveSelf));
        // Hidden by hand, otherwise the last wait would succeed at once on the panel left from the
        // first kill.
        f.CompletedPanel.SetActive(false);

        f.Cut(f.Zombies[1]);
        Assert.Equal(-1, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal(2, f.LogCount("LEVEL COMPLETED"));
        Assert.True(f.Host.RunUntil(() => f.CompletedPanel.ActiveSelf));
    }

    [Theory]
    [InlineData(true, "at once")]
    [InlineData(true, "mid sequence")]
    [InlineData(true, "panel up")]
    [InlineData(false, "at once")]
    [InlineData(false, "mid sequence")]
    [InlineData(false, "panel up")]
    public void OnceOneEndingHasBegunTheOtherNeverStarts(bool failedFirst, string when)
    {
        using var f = new CombatFixture { EnemiesInLevel = 1 }.Start();
        var firstPanel = failedFirst ? f.FailedPanel : f.CompletedPanel;
        var otherPanel = failedFirst ? f.CompletedPanel : f.FailedPanel;
        BeginEnding(f, failedFirst);
        if (when == "mid sequence")
        {
            // At half speed 1.5 real seconds are 0.75 game seconds, which is before the delayed
            // step of either ending, so the first flag is still set.
            f.Advance(1.5f);
        }
        else if (when == "panel up")
        {
            // Both flags are clear again once the panel is up, so refusing the other ending here
            // cannot rest on them; the level has to remember separately that it has ended.
            Assert.True(f.Host.RunUntil(() => firstPanel.ActiveSelf));
        }

        BeginEnding(f, !failedFirst);
        Assert.False(failedFirst ? f.Level.isLevelCompleted : f.Level.isLevelFailed);
        // The longer sequence takes 2 game seconds at half speed plus 0.25 at full speed, about
        // 4.25 real seconds, so eight would be enough for a wrongly started second ending to show
        // its panel.
        f.Advance(8f);

        Assert.True(firstPanel.ActiveSelf);
        Assert.False(otherPanel.ActiveSelf);
        Assert.False(f.Level.isLevelCompleted || f.Level.isLevelFailed);
        Assert.Equal(failedFirst ? 0 : 1, f.LogCount("LEVEL COMPLETED"));
        Assert.Equal(60f, f.Camera.FieldOfView);
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void ARevivalTakesBackTheFailedEndingSoTheLastKillCompletesTheLevel()
    {
        using var f = new CombatFixture { EnemiesInLevel = 1, ZombiesAt = [CombatFixture.Far] }.Start();
        f.Controller.OnPlayerDeathEvent();
        Assert.True(f.Host.RunUntil(() => f.FailedPanel.ActiveSelf));
        f.Controller.OnPlayerReviveEvent();
        // The panel is hidden by hand so that only the completed one is in play from here on. The
        // revival is what lets the next ending start.
        f.FailedPanel.SetActive(false);
        f.Step();

        f.Zombies[0].totalHealth = 20f;
        f.Cut(f.Zombies[0]);

        Assert.True(f.Level.isLevelCompleted);
        Assert.True(f.Host.RunUntil(() => f.CompletedPanel.ActiveSelf));
    }

    [Fact]
    public void AFreshLevelWithoutSpawnerNeedsTwoKills()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far, CombatFixture.Far] }.Start();
        // With neither waves nor EnemiesInLevel set, the count reads 2. Each kill takes one off,
        // and the level completes only when it reaches zero.
        Assert.Equal(2, f.Level.numberOfEnemiesInThisLevel);
        f.Zombies[0].totalHealth = 20f;
        f.Zombies[1].totalHealth = 20f;

        f.Cut(f.Zombies[0]);
        Assert.False(f.Level.isLevelCompleted);
        Assert.Equal(1, f.Level.numberOfEnemiesInThisLevel);

        f.Cut(f.Zombies[1]);
        Assert.True(f.Level.isLevelCompleted);
    }

    [Fact]
    public void ASecondLevelDestroysItsOwnObjectAndTheFirstStays()
    {
        using var f = new CombatFixture { SecondLevel = true }.Start();

        // The surviving Instance must be the first level, and the duplicate has to remove its
        // whole scene object, not just its component.
        Assert.Same(f.Level, Level.Instance);
        Assert.True(f.SecondLevelObject!.IsDestroyed);
        Assert.False(f.Level.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Calls the level's events directly, so no player death or zombie kill brings in its own
    /// effects on animation, health or the enemy count.
    /// </summary>
    private static void BeginEnding(CombatFixture f, bool failed)
    {
        if (failed)
        {
            f.Level.OnLevelFailedEvent();
        }
        else
        {
            f.Level.OnLevelCompletedEvent();
        }
    }
}
