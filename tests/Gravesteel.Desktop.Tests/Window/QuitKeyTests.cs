/*
 * Drives the built game from outside, with key presses going in and its log file, exit code and
 * preference store read back. The data folder is seeded first, then each key waits for the log
 * line showing that the right panel is on top. Once the process has ended, the finished log and
 * the store are checked.
 */
using System.Diagnostics;
using System.Text;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Window;

/// <summary>
/// The real window on the main menu: Esc asks "Quit Gravesteel?" with QUIT focused, Enter answers it, and the
/// process ends by itself with exit code 0, its store closed whole.
/// </summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class QuitKeyTests : IDisposable
{
    /// <summary>
    /// Both texts are matched against the end of a log line, so they hold whichever layers are
    /// listed below the top one.
    /// </summary>
    private const string MenuOnTop = "\"Main Menu Panel\" (on top).";
    private const string QuestionOnTop = "\"Quit Panel\" (on top).";

    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(15);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XdotoolFact]
    public void EscThenEnterOnTheMenuEndsTheGameWithExitCodeZero()
    {
        var data = Seed();
        var logPath = Path.Combine(data, "gravesteel.log");
        using var process = GameProcess.Start(null, "--data-dir", data, "--scene", "MainMenu", "--width", "640", "--height", "360");
        // Both streams are drained from the start, since a full pipe would block the game. The
        // results are read only after it has exited, when the streams end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdotool.WindowOf(process, WindowTimeout) ?? throw new InvalidOperationException("The game showed no window.\n" + string.Join('\n', Lines(logPath)));
            WaitForLine(process, logPath, MenuOnTop);

            Xdotool.Tap(window, "Escape");
            WaitForLine(process, logPath, QuestionOnTop);
            Assert.False(process.HasExited, "the game ended on Esc alone");

            Xdotool.Tap(window, "Return");
            Assert.True(process.WaitForExit(StepTimeout), "the game was still running after QUIT");
            // The message is built even when the check passes, so errors.Result is waited for
            // either way.
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
            Assert.Empty(output.Result.Trim());
        }
        finally
        {
            // Reached with the game still running only when a step above failed. Waiting after the
            // kill lets it release its files before Dispose deletes the folder.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }

        var log = Lines(logPath);
        var quit = log.FindIndex(l => l.EndsWith("INFO  Quit from the main menu.", StringComparison.Ordinal));
        Assert.True(quit >= 0, "no quit line:\n" + string.Join('\n', log));
        // Searching from the quit line on proves the order: the window closed after the player's
        // answer.
        Assert.Contains(log.Skip(quit), l => l.Contains("INFO  Window closed after ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("ERROR", StringComparison.Ordinal));

        // The menu's first writes are in the file, and it opens with nothing to mend.
        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log(capture));
        // Seed writes the name but no gold, so the 50 must have been stored by the game itself.
        Assert.Equal(("Tester", 50), (store.GetString("PlayerName"), store.GetInt("Gold")));
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// Polls the whole log until some line ends with the text, and gives up at once if the game has
    /// exited. Earlier lines count too, so wait only for text that has not been logged before.
    /// </summary>
    private static void WaitForLine(Process process, string logPath, string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Lines(logPath).Exists(l => l.EndsWith(text, StringComparison.Ordinal)))
        {
            if (process.HasExited || clock.Elapsed > StepTimeout)
            {
                Assert.Fail($"\"{text}\" was not logged (exited: {process.HasExited}).\n" + string.Join('\n', Lines(logPath)));
            }

            Thread.Sleep(50);
        }
    }

    private static List<string> Lines(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        // The game may still have the log open for writing, so the sharing flags must allow that.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = reader.ReadToEnd();
        var end = text.LastIndexOf('\n');
        // Whatever follows the last line break may be half written and is dropped: "a\nb" gives
        // only "a".
        return end < 0 ? [] : [.. text[..end].Split('\n')];
    }

    // A returning player: no profile or rate-us prompt, no network clock or advertisement over the menu.
    private string Seed()
    {
        var data = Path.Combine(folder, "data");
        // The inner using closes the store before the game opens the same file.
        using (var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("AppOpened", 1);
            store.SetString("PlayerName", "Tester");
        }

        // Writing the file does not create its folder, and only opening the store above can have
        // done so; keep this order.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"dailyRewardClockAddresses\": [], \"adFailLoads\": true }");
        return data;
    }
}
