using System.Diagnostics;

namespace Gravesteel.Desktop.Tests.Window;

/// <summary>Switching away from the real window mid-fight pauses the level; coming back leaves it paused.</summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class FocusLossTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ReactTimeout = TimeSpan.FromSeconds(10);

    // Focus that comes and goes between two frames is never seen as had; a few frames with it make it count.
    private static readonly TimeSpan HoldFocus = TimeSpan.FromMilliseconds(500);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-focus-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XdotoolFact]
    public void TheLevelPausesWhenTheWindowLosesTheFocusAndStaysPausedOnReturn()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"dailyRewardClockAddresses\": [], \"adFailLoads\": true }");

        // Short steps: the zombies need several seconds to reach the fighter, time enough to switch away.
        using var game = RunningGame.Start(data, "--scene", "Level2", "--fixed-step", "0.016", "--width", "640", "--height", "360");
        var fight = game.WaitForLine("INFO  UI layers, bottom to top: \"Gameplay\" (on top).", 0, StartTimeout);
        Xdotool.Focus(game.Window);
        WaitUntil(() => Xdotool.FocusedWindow() == game.Window, "the window never got the focus");
        Thread.Sleep(HoldFocus);

        Xdotool.Focus(Xdotool.RootWindow());
        var paused = game.WaitForLine("INFO  The window is minimised or lost the focus: the game is paused.", fight, ReactTimeout);
        var pausePanel = game.WaitForLine("INFO  UI layers, bottom to top: \"Pause Panel\" (on top).", paused, ReactTimeout);
        Assert.DoesNotContain(game.Log().Take(pausePanel), l => l.Contains("LEVEL FAILED", StringComparison.Ordinal));

        Xdotool.Focus(game.Window);
        var back = game.WaitForLine("INFO  The window is back in front.", pausePanel, ReactTimeout);

        // The player continues by choice, not by coming back.
        Thread.Sleep(HoldFocus);
        Assert.DoesNotContain(game.Log().Skip(back), l => l.Contains("UI layers", StringComparison.Ordinal));
    }

    private static void WaitUntil(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < ReactTimeout, failure);
            Thread.Sleep(50);
        }
    }
}
