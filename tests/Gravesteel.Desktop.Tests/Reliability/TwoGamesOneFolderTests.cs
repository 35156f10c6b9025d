/*
 * Checks what two games leave behind when they share one set of XDG folders. Both cases derive the
 * same folders from their own case folder, and ReliabilityRuns supplies the finished runs by name.
 * One test reads the games' messages, the shared store and the shared log; the other reads the
 * modes of what was created. Neither test starts a game itself.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// Two games started at the same moment for a new player (no data folder yet, the XDG folders of one home): both
/// run, neither trips over the store, and what they create is readable by the player alone.
/// </summary>
[Collection(ReliabilityCollection.Name)]
public sealed class TwoGamesOneFolderTests(ReliabilityRuns runs)
{
    private const string Splash = "two games: splash";
    private const string Level = "two games: level";
    /// <summary>
    /// Mode 700 for folders and 600 for files; the checks compare for equality, so a missing bit
    /// fails as surely as an extra one.
    /// </summary>
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The two plans differ in the scene they start in but get equal folder paths, which is what
    /// brings the games together on one store and one log.
    /// </summary>
    internal static IEnumerable<GameCase> Cases =>
    [
        new(Splash, folder => new GameCase.Plan(string.Empty, "Splash", Folders(folder))),
        new(Level, folder => new GameCase.Plan(string.Empty, "Level2", Folders(folder))),
    ];

    [DisplayFact]
    public void BothGamesRunToTheEndAndTheStoreHoldsWhatTheyWrote()
    {
        var (splash, level) = (Result(Splash), Result(Level));
        // Taken from the splash run, but equally true of the level run, since both environments
        // hold the same paths.
        var data = Path.Combine(splash.Plan.Environment!["XDG_DATA_HOME"], "gravesteel");
        var state = Path.Combine(splash.Plan.Environment!["XDG_STATE_HOME"], "gravesteel");
        foreach (var result in new[] { splash, level })
        {
            result.Run.AssertRanToTheEnd();
            // A line may be caught by several of these searches and so be counted twice, which
            // does no harm because the expected count is zero.
            var complaints = result.Run.Complaints("Preference store")
                .Concat(result.Run.Complaints("database"))
                .Concat(result.Run.Complaints("SQLite"))
                .Concat(result.Run.Complaints(data))
                .Concat(result.Run.Complaints(state))
                .ToArray();
            Assert.True(complaints.Length == 0, $"{result.Plan.Scene}: {string.Join(" | ", complaints)}");
        }

        // Collects whatever the store logs on being reopened; an empty list afterwards means that
        // it opened without complaint.
        var capture = new CaptureLogSink();
        using (var reopened = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log(capture)))
        {
            // Each splash counts a launch with a read and a write; two at one moment may both read 0.
            Assert.InRange(reopened.GetInt("AppOpened"), 1, 2);
            // The fallback of -1 tells a stored 0 from a missing key, which would otherwise look
            // the same.
            Assert.Equal(0, reopened.GetInt("PrivacyPolicy", -1));
            Assert.Equal(1, reopened.GetInt("Sound", -1));
        }

        Assert.Empty(capture.Entries);
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));

        // One log file, every line of both.
        var log = File.ReadAllLines(Path.Combine(state, "gravesteel.log"));
        // Matches line ends, as each line may begin with a prefix. A lost line, or one broken up
        // by the other game's writing, would spoil the count.
        Assert.Single(log, l => l.EndsWith("INFO  Started in scene \"Splash\".", StringComparison.Ordinal));
        Assert.Single(log, l => l.EndsWith("INFO  Started in scene \"Level2\".", StringComparison.Ordinal));
        Assert.Equal(2, log.Count(l => l.EndsWith($"INFO  Window closed after {GameRun.Frames} frames.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The folders are not created by the setup, so the modes found here come from the games' own
    /// run.
    /// </summary>
    [DisplayFact]
    public void TheFoldersAndFilesTheyMadeAreThePlayersAlone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var environment = Result(Splash).Plan.Environment!;
        // The parent of "share" and "state" did not exist either, so it has to be as private as
        // the folders inside it.
        var xdg = Path.GetDirectoryName(environment["XDG_DATA_HOME"])!;
        var data = Path.Combine(environment["XDG_DATA_HOME"], "gravesteel");
        var state = Path.Combine(environment["XDG_STATE_HOME"], "gravesteel");
        foreach (var folder in new[] { xdg, environment["XDG_DATA_HOME"], data, environment["XDG_STATE_HOME"], state })
        {
            Assert.True(File.GetUnixFileMode(folder) == FolderMode, $"{folder} is {File.GetUnixFileMode(folder)}");
        }

        foreach (var file in new[] { Path.Combine(data, SqlitePreferenceStore.FileName), Path.Combine(state, "gravesteel.log") })
        {
            Assert.True(File.GetUnixFileMode(file) == FileMode, $"{file} is {File.GetUnixFileMode(file)}");
        }
    }

    // Both games get the same folders, beside their own case folders; none of them exists yet.
    private static Dictionary<string, string> Folders(string caseFolder)
    {
        // Goes one level up so that different case folders agree: /r/a and /r/b both give
        // /r/two-games-xdg.
        var xdg = Path.Combine(Path.GetDirectoryName(caseFolder)!, "two-games-xdg");
        return new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(xdg, "share"),
            ["XDG_STATE_HOME"] = Path.Combine(xdg, "state"),
        };
    }

    /// <summary>
    /// Throws when there is no result, since these cases have no setup that may decline to run.
    /// </summary>
    private GameCaseResult Result(string name) => runs[name] ?? throw new InvalidOperationException($"no run for \"{name}\"");
}
