/*
 * Presses the privacy link in the real game window and checks which xdg-open ran. Each row builds
 * a StartFolder, whose scripts write marker files when run, and starts the game with that PATH and
 * working folder. Log lines pace the test: keys are sent only after the consent panel is logged,
 * and markers are read only after the "Opened" line. WaitFor polls the log and WaitUntil polls the
 * markers, both against a deadline.
 */
using System.Diagnostics;
using System.Text;
using Gravesteel.Desktop.Tests.Window;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The game started from a folder holding a program named xdg-open opens the privacy page (Tab, then Enter, on the
/// consent panel of the real window) through the xdg-open that PATH names by an absolute folder, with the address
/// as its one argument, never through the one in the folder it was started from.
/// </summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class StartFolderBrowserTests : IDisposable
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ReactTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// xUnit builds a new instance for each row, so markers left by one row cannot satisfy or fail
    /// another.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("gravesteel-start-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [XdotoolTheory]
    [InlineData("", ".")]
    [InlineData(":", ".")]
    [InlineData(".:", ".")]
    [InlineData("tools:", "tools")]
    public void ThePrivacyPageOpensThroughXdgOpenFromAnAbsoluteFolderOfPathOnly(string relativeEntry, string evilFolder)
    {
        // With "tools:" and "tools", PATH starts "tools:<root>/good:" and the impostor is
        // <root>/start/tools/xdg-open, which a search relative to the current folder would find
        // first.
        var folder = StartFolder.Make(root, relativeEntry, evilFolder);
        var log = Path.Combine(folder.Data, "gravesteel.log");
        using var process = GameProcess.StartWith(folder.Launch, "--data-dir", folder.Data, "--scene", "Splash", "--width", "640", "--height", "360");
        // Both pipes are drained while the game runs; a full pipe would block its writes and stall
        // the test.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdotool.WindowOf(process, WindowTimeout) ?? throw new InvalidOperationException("The game showed no window.");
            WaitFor(log, "INFO  UI layers, bottom to top: \"Privacy Panel\" (on top).", process);

            // ACCEPT has the focus; the link is next in reading order.
            Xdotool.Tap(window, "Tab");
            Xdotool.Tap(window, "Return");
            var opened = WaitFor(log, "INFO  Opened ", process);
            Assert.EndsWith(" in the browser.", opened, StringComparison.Ordinal);

            var marker = folder.Marker("good", "xdg-open");
            var impostor = folder.Marker("evil", "xdg-open");
            // The shell creates the marker before printf fills it, so the wait is for the closing
            // newline, not just the file. An impostor's marker ends the wait at once, and the next
            // assertion reports it.
            WaitUntil(() => File.Exists(impostor) || (File.Exists(marker) && File.ReadAllText(marker).EndsWith('\n')), "no xdg-open ran");
            Assert.False(File.Exists(impostor), "the xdg-open in the start folder ran");
            Assert.Equal([Path.Combine(folder.Good, "xdg-open"), Game.Menu.SplashSettings.DefaultPrivacyPolicyAddress], File.ReadAllLines(marker));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            // The game must be gone before Dispose deletes the folder it works in.
            process.WaitForExit();
            _ = output.Wait(TimeSpan.FromSeconds(5)) && errors.Wait(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>
    /// Returns the first line holding the text, rereading the whole log every 50 ms for up to 45
    /// seconds (15 + 30). The log is shared for writing and deletion so that reading it does not
    /// hinder the game.
    /// </summary>
    private static string WaitFor(string log, string text, Process process)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (File.Exists(log))
            {
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                foreach (var line in reader.ReadToEnd().Split('\n'))
                {
                    if (line.Contains(text, StringComparison.Ordinal))
                    {
                        return line;
                    }
                }
            }

            Assert.False(process.HasExited, $"The game ended before \"{text}\" was logged.");
            Assert.True(clock.Elapsed < ReactTimeout + WindowTimeout, $"\"{text}\" was not logged in time.");
            Thread.Sleep(50);
        }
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
