/*
 * Checks which handlers of the three result panels write the time scale. Each row names a panel
 * and a step; the test opens the matching scene, sets a marker value, performs the step and
 * compares. Rows that expect the marker prove that the handler left the time scale alone, which an
 * expected 0 or 1 could not show.
 */
using Gravesteel.Game.Data;

namespace Gravesteel.Game.Tests.LevelFlow;

public sealed class TimeScaleTests : IDisposable
{
    // What the game ran at before the press, so "unchanged" can be told from a write of 0 or 1.
    private const float Before = 0.75f;

    // The static level number outlives every host; each test starts and ends at 0.
    public TimeScaleTests() => AdditiveSceneManager.levelNumber = 0;

    public void Dispose() => AdditiveSceneManager.levelNumber = 0;

    [Theory]
    [InlineData("completed shown", Before)]
    [InlineData("completed Claim", Before)]
    [InlineData("completed Claim 2x", Before)]
    [InlineData("completed Next", 1f)]
    [InlineData("completed Home", 1f)]
    [InlineData("failed shown", 0f)]
    [InlineData("failed hidden", 1f)]
    [InlineData("failed Restart", 1f)]
    [InlineData("failed Home", 1f)]
    [InlineData("failed Revive Gems", 1f)]
    [InlineData("failed refused", 0f)]
    [InlineData("failed Revive Ad", 0f)]
    [InlineData("game complete Home", 1f)]
    [InlineData("game complete Reset", 1f)]
    public void EachHandlerLeavesTheTimeScaleAsTheTableSays(string step, float expected)
    {
        // Reviving on this level costs 20 gems, so 5 forces the refusal and 100 covers the price.
        // The game complete steps need the loader's end state instead of a level.
        using var rig = step.StartsWith("game complete", StringComparison.Ordinal)
            ? SceneFlowTests.OpenGameComplete()
            : LevelFlowRig.PlayLevel(0, gems: step == "failed refused" ? 5 : 100);
        // Set after the scene has opened, so that nothing written while loading can replace the
        // marker.
        rig.Host.Time.TimeScale = Before;

        switch (step)
        {
            case "completed shown":
                rig.ShowCompleted();
                break;
            case "failed shown":
                rig.ShowFailed();
                break;
            case "failed hidden":
                rig.ShowFailed();
                // No frame runs after this, so hiding the panel must restore the time scale at
                // once.
                rig.FailedPanel.SetActive(false);
                break;
            case "completed Next":
                // Next appears only once the reward is claimed.
                rig.ShowCompleted();
                rig.Click(rig.CompletedPanel, "Claim");
                rig.Click(rig.CompletedPanel, "Next");
                break;
            case "failed refused":
                rig.ShowFailed();
                rig.Click(rig.FailedPanel, "Revive Gems");
                break;
            // Must stay below the exact labels, which need other steps. What follows the prefix is
            // the button's name: "completed Claim 2x" clicks "Claim 2x".
            case var s when s.StartsWith("completed ", StringComparison.Ordinal):
                rig.ShowCompleted();
                rig.Click(rig.CompletedPanel, s["completed ".Length..]);
                break;
            case var s when s.StartsWith("failed ", StringComparison.Ordinal):
                rig.ShowFailed();
                rig.Click(rig.FailedPanel, s["failed ".Length..]);
                break;
            // Only the game complete rows are left here, so the prefix can be cut without a check:
            // "game complete Reset" clicks "Reset".
            case var s:
                rig.Click(AdditiveSceneManager.Instance!.gameCompletedPanel!, s["game complete ".Length..]);
                break;
        }

        Assert.Equal(expected, rig.Host.Time.TimeScale);
    }
}
