using System.Diagnostics;
using System.Text;

namespace Gravesteel.Desktop.Tests.Window;

/// <summary>
/// The built game in its own process and window, left running while a test drives it and reads its log. Ending it
/// kills the process: the store commits every write at once, so nothing written is lost.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> errors;

    private RunningGame(Process process, string logPath)
    {
        this.process = process;
        LogPath = logPath;
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    public string Window { get; private set; } = string.Empty;

    public string LogPath { get; }

    public bool HasExited => process.HasExited;

    /// <summary>Starts the game on the data folder and waits for its window.</summary>
    public static RunningGame Start(string dataFolder, params string[] args)
    {
        var game = new RunningGame(GameProcess.Start(null, ["--data-dir", dataFolder, .. args]), Path.Combine(dataFolder, "gravesteel.log"));
        var window = Xdotool.WindowOf(game.process, WindowTimeout);
        if (window is null)
        {
            var why = game.Describe();
            game.Dispose();
            throw new InvalidOperationException($"The game showed no window within {WindowTimeout.TotalSeconds} s.\n{why}");
        }

        game.Window = window;
        return game;
    }

    /// <summary>Every line of the log so far.</summary>
    public IReadOnlyList<string> Log()
    {
        if (!File.Exists(LogPath))
        {
            return [];
        }

        // The game has the file open for appending; a line still being written is left for the next read.
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = reader.ReadToEnd();
        var end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n');
    }

    /// <summary>Waits for the first line at or after <paramref name="from"/> that contains the text, and gives its index.</summary>
    public int WaitForLine(string text, int from, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var lines = Log();
            for (var i = from; i < lines.Count; i++)
            {
                if (lines[i].Contains(text, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            if (process.HasExited)
            {
                Assert.Fail($"The game ended (exit {process.ExitCode}) before \"{text}\" was logged.\n{Describe()}");
            }

            if (clock.Elapsed > timeout)
            {
                Assert.Fail($"\"{text}\" was not logged within {timeout.TotalSeconds} s.\n{Describe()}");
            }

            Thread.Sleep(PollInterval);
        }
    }

    public void Tap(string key) => Xdotool.Tap(Window, key);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        process.Dispose();
    }

    private string Describe()
    {
        var ended = process.HasExited && output.IsCompleted && errors.IsCompleted;
        var streams = ended ? $"Standard output: {output.Result}\nStandard error: {errors.Result}" : "(still running)";
        return $"Log:\n{string.Join('\n', Log())}\n{streams}";
    }
}
