using System.Globalization;
using System.Text.RegularExpressions;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// One run of the real game for a few frames in a small window, every log line on standard error (--verbose).
/// </summary>
internal sealed partial record GameRun(int ExitCode, string Output, string Errors)
{
    public const int Frames = 10;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public IReadOnlyList<string> Lines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The warning and error lines that mention <paramref name="text"/>.</summary>
    public IReadOnlyList<string> Complaints(string text) =>
        Lines.Where(l => (l.StartsWith("WARN ", StringComparison.Ordinal) || l.StartsWith("ERROR ", StringComparison.Ordinal)) && l.Contains(text, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Runs the game; an empty <paramref name="dataFolder"/> leaves the folders to the environment. A game that
    /// runs past the time-out is ended and counts as a run with exit code -1, so it fails its own test alone.
    /// </summary>
    public static GameRun Start(string home, string dataFolder, string scene, IReadOnlyDictionary<string, string>? environment)
    {
        var variables = new Dictionary<string, string> { ["HOME"] = home };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            variables[name] = value;
        }

        var args = new List<string>
        {
            "--scene", scene, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "0.016",
            "--width", "640", "--height", "360", "--verbose",
        };
        if (dataFolder.Length > 0)
        {
            args.InsertRange(0, ["--data-dir", dataFolder]);
        }

        try
        {
            var (exit, output, errors) = GameProcess.Run(Timeout, variables, [.. args]);
            return new GameRun(exit, output, errors);
        }
        catch (TimeoutException e)
        {
            return new GameRun(-1, string.Empty, e.Message);
        }
    }

    /// <summary>A home folder whose sound output goes nowhere, so no sound card is needed.</summary>
    public static string MakeHome(string folder)
    {
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return home;
    }

    /// <summary>The one line of <paramref name="lines"/>; fails showing them all when there are more or none.</summary>
    public static string OnlyOne(IReadOnlyList<string> lines)
    {
        Assert.True(lines.Count == 1, $"expected one warning, found {lines.Count}: {string.Join(" | ", lines)}");
        return lines[0];
    }

    /// <summary>The game started, drew its frames and ended by itself, and nothing it printed is an exception dump.</summary>
    public void AssertRanToTheEnd()
    {
        Assert.True(ExitCode == 0, $"exit {ExitCode}: {Errors}");
        Assert.Contains($"INFO  Window closed after {Frames} frames.", Lines);
        var dump = Lines.Where(l => StackFrame().IsMatch(l) || l.Contains("Unhandled exception", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(dump.Length == 0, "the player saw an exception dump: " + string.Join(" | ", dump));
    }

    [GeneratedRegex(@"^at \S+\(|^--- End of|Exception: ")]
    private static partial Regex StackFrame();
}
