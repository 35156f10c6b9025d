using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Window;

/// <summary>
/// The real window over a lost level: the keys a player presses on the level-failed panel reach that panel and
/// nothing behind it (the fight's pause key, the HUD), and no gems or progress move.
/// </summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class LevelFailedPanelKeyTests : IDisposable
{
    private const int Gems = 50;
    private const int CurrentLevel = 2;
    private const string FailedOnTop = "INFO  UI layers, bottom to top: \"Gameplay\", \"Level Failed Panel\" (on top).";

    private static readonly TimeSpan FightTimeout = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan LoadTimeout = TimeSpan.FromSeconds(15);

    // Dozens of frames even on a loaded machine: a layer that Esc opened or closed would be logged by then.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1.5);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-failed-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XdotoolFact]
    public void EscOnTheFailedPanelDoesNothingAndEnterPressesOnlyItsFocusedRestart()
    {
        var data = Seed();
        using (var game = RunningGame.Start(data, "--scene", "Level2", "--fixed-step", "0.05", "--width", "640", "--height", "360"))
        {
            // Left alone, the fighter is struck down; the panel comes up after the slow-motion zoom.
            var died = game.WaitForLine("INFO  LEVEL FAILED", 0, FightTimeout);
            var shown = game.WaitForLine(FailedOnTop, died, FightTimeout);

            game.Tap("Escape");
            Thread.Sleep(Settle);
            Assert.False(game.HasExited, "the game ended on Esc");
            var afterEscape = game.Log().Skip(shown + 1).ToArray();
            Assert.DoesNotContain(afterEscape, l => l.Contains("UI layers", StringComparison.Ordinal) || l.Contains("INFO  Scene ", StringComparison.Ordinal));

            // Enter presses the panel's focused RESTART: the panel was still up and still had the keys.
            game.Tap("Return");
            var restarted = game.WaitForLine("INFO  Scene \"LevelLoader\" loaded.", shown + 1, LoadTimeout);
            var log = game.Log();
            var untilRestart = log.Skip(shown + 1).Take(restarted - shown - 1).ToArray();
            Assert.DoesNotContain(untilRestart, l => l.Contains("UI layers", StringComparison.Ordinal) || l.Contains("INFO  Scene ", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("Pause Panel", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("INFO  Scene \"MainMenu\" loaded.", StringComparison.Ordinal));
            Assert.Single(log, l => l.Contains("INFO  Scene \"LevelLoader\" loaded.", StringComparison.Ordinal));
        }

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log(capture));
        Assert.Equal((Gems, CurrentLevel), (store.GetInt("Gems"), store.GetInt("CurrentLevel")));
        Assert.Empty(capture.Entries);
    }

    // A returning player with gems enough for a revive; no network clock, no advertisements over the panel.
    private string Seed()
    {
        var data = Path.Combine(folder, "data");
        using (var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("AppOpened", 1);
            store.SetInt("Gems", Gems);
            store.SetInt("CurrentLevel", CurrentLevel);
        }

        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"dailyRewardClockAddresses\": [], \"adFailLoads\": true }");
        return data;
    }
}
