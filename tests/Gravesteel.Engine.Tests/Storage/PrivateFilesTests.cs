/*
 * Checks the Unix modes of the folders, the store with its journals and the log file that the game
 * creates, and that paths which existed before keep theirs. It builds real paths in a temporary
 * folder, lets SqlitePreferenceStore, FileLogSink or GamePaths.FolderProblem work on them, and
 * reads the modes back. The tests that depend on modes return early on systems without them. The
 * last tests cover FolderProblem, which gives null for a usable folder and otherwise a reason.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>What the game creates to keep progress and its log is readable by the player alone.</summary>
public sealed class PrivateFilesTests
{
    /// <summary>
    /// Mode 0700. The execute bit is what lets the owner enter the folder.
    /// </summary>
    private const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode File600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Mode 0644, deliberately wider than what the game picks itself, so a test can see whether the
    /// game changed it.
    /// </summary>
    private const UnixFileMode Shared = File600 | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Fact]
    public void TheStoreItsJournalsAndTheFoldersItMakesAreThePlayersAlone()
    {
        // .NET's Unix file mode calls are not supported on Windows, so the test ends here and
        // counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var data = Path.Combine(folder.Path, "share", "gravesteel");
        var path = Path.Combine(data, SqlitePreferenceStore.FileName);
        using (var store = new SqlitePreferenceStore(path, new Log()))
        {
            // The write comes first and the modes are read while the store is open, because the
            // "-wal" file is gone once the store has closed.
            store.SetInt("Gold", 50);
            Assert.Equal(File600, File.GetUnixFileMode(path));
            Assert.Equal(File600, File.GetUnixFileMode(path + "-wal"));
            Assert.Equal(File600, File.GetUnixFileMode(path + "-shm"));
        }

        Assert.Equal(Folder, File.GetUnixFileMode(data));
        // Both "share" and "share/gravesteel" were missing, so the parent has to be private as
        // well as the last folder.
        Assert.Equal(Folder, File.GetUnixFileMode(Path.GetDirectoryName(data)!));
    }

    [Fact]
    public void AFreshStoreAfterADamagedOneIsThePlayersAloneToo()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        // Text in place of a database makes the store put this file aside and create a new one,
        // whose mode is the one checked below.
        File.WriteAllText(folder.StoreFile, "not a database");
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log());
        store.SetInt("Gold", 1);

        Assert.Equal(File600, File.GetUnixFileMode(folder.StoreFile));
    }

    [Fact]
    public void TheLogFileAndItsFolderAreThePlayersAlone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var state = Path.Combine(folder.Path, "state", "gravesteel");
        var path = Path.Combine(state, GamePaths.LogFileName);
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Information, "hello");
            Assert.Null(sink.OpenError);
        }

        Assert.Equal(File600, File.GetUnixFileMode(path));
        Assert.Equal(Folder, File.GetUnixFileMode(state));
        // The level is padded to five characters, hence two spaces after INFO. What stands before
        // it on the line is left unchecked.
        Assert.EndsWith("INFO  hello", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void FoldersAndFilesThePlayerMadeKeepTheirModes()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        // Mode 0755: others may list and enter the folder.
        var open = Folder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(folder.Path, open);
        var log = Path.Combine(folder.Path, GamePaths.LogFileName);
        File.WriteAllText(log, string.Empty);
        File.SetUnixFileMode(log, Shared);
        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log()))
        {
            store.SetInt("Gold", 1);
        }

        // The first store had to create the file and close it before its mode is widened. The
        // second one then meets an existing file with mode 0644.
        File.SetUnixFileMode(folder.StoreFile, Shared);

        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log()))
        using (var sink = new FileLogSink(log))
        {
            store.SetInt("Gold", 2);
            sink.Write(LogLevel.Information, "hello");
        }

        Assert.Equal(open, File.GetUnixFileMode(folder.Path));
        Assert.Equal(Shared, File.GetUnixFileMode(folder.StoreFile));
        Assert.Equal(Shared, File.GetUnixFileMode(log));
    }

    [Theory]
    [InlineData("missing folder")]
    [InlineData("existing folder")]
    public void AUsableFolderHasNoProblemAndTheProbeLeavesNothingBehind(string kind)
    {
        using var folder = new TemporaryFolder();
        var path = kind == "missing folder" ? Path.Combine(folder.Path, "a", "b") : folder.Path;

        Assert.Null(GamePaths.FolderProblem(path));
        // Listing a missing folder throws, so in the "missing folder" case this also proves that
        // FolderProblem created it. An empty list shows that no trial file was left.
        Assert.Empty(Directory.GetFileSystemEntries(path));
        if (!OperatingSystem.IsWindows() && kind == "missing folder")
        {
            Assert.Equal(Folder, File.GetUnixFileMode(path));
            Assert.Equal(Folder, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
    }

    [Fact]
    public void APathThatIsAFileIsAProblemInOneLine()
    {
        using var folder = new TemporaryFolder();
        var blocker = Path.Combine(folder.Path, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");

        // A folder cannot be made below a regular file, whatever rights the process has, so this
        // case needs no check for root.
        var problem = GamePaths.FolderProblem(Path.Combine(blocker, "data"));

        Assert.NotNull(problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void AFolderWithoutPermissionsIsAProblemForAnyoneTheModesBind()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var locked = Path.Combine(folder.Path, "locked");
        Directory.CreateDirectory(locked);
        File.SetUnixFileMode(locked, UnixFileMode.None);
        try
        {
            var problem = GamePaths.FolderProblem(locked);

            // Root is not bound by the modes and gets null, so the expected answer comes from a
            // real trial write in ModesAreIgnored.
            Assert.Equal(SqlitePreferenceStoreTests.ModesAreIgnored(folder.Path) ? null : "no permission to write files in it", problem);
        }
        finally
        {
            // Restored even when the assertion fails, since the listing below and the clean-up of
            // the temporary folder need access.
            File.SetUnixFileMode(locked, Folder);
        }

        Assert.Empty(Directory.GetFileSystemEntries(locked));
    }
}
