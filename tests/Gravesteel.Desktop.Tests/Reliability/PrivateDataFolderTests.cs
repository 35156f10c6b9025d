/*
 * Checks the permission bits that one finished game run left on its folders and files. The case it
 * defines passes no data folder and steers the game by two XDG variables into paths under the
 * case's own folder. The test looks the run up by name in the shared fixture, requires a normal
 * end, then compares each mode exactly.
 */
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>The folders and files the real game makes in the player's home are readable by the player alone.</summary>
[Collection(ReliabilityCollection.Name)]
public sealed class PrivateDataFolderTests(ReliabilityRuns runs)
{
    private const string Case = "private folders";
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The empty data folder keeps --data-dir off the command line, so the XDG variables decide.
    /// Setup only names paths and creates none, which leaves xdg and everything below it for the
    /// game to make.
    /// </summary>
    internal static IEnumerable<GameCase> Cases =>
    [
        new(Case, folder => new GameCase.Plan(
            string.Empty,
            Environment: new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(folder, "xdg", "share"),
                ["XDG_STATE_HOME"] = Path.Combine(folder, "xdg", "state"),
            })),
    ];

    [DisplayFact]
    public void TheDataAndStateFoldersAndTheStoreAndLogAreThePlayersAlone()
    {
        // File.GetUnixFileMode throws on Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var result = runs[Case];
        result.Run.AssertRanToTheEnd();
        var xdg = Path.Combine(result.Folder, "xdg");
        var data = Path.Combine(xdg, "share", "gravesteel");
        var state = Path.Combine(xdg, "state", "gravesteel");

        // The parents count too: xdg, share and state did not exist before the run.
        foreach (var folder in new[] { xdg, Path.Combine(xdg, "share"), data, Path.Combine(xdg, "state"), state })
        {
            Assert.True(File.GetUnixFileMode(folder) == FolderMode, $"{folder} is {File.GetUnixFileMode(folder)}");
        }

        foreach (var file in new[] { Path.Combine(data, SqlitePreferenceStore.FileName), Path.Combine(state, "gravesteel.log") })
        {
            Assert.True(File.GetUnixFileMode(file) == FileMode, $"{file} is {File.GetUnixFileMode(file)}");
        }
    }
}
