/*
 * Prepares unusable stores and data folders, then checks what the game made of them. Cases
 * describes each setup, and the theories fetch the finished run from the shared ReliabilityRuns by
 * the case's name. Three outcomes are told apart: a damaged store is set aside and replaced, an
 * empty or foreign database is used in place, and an unusable folder leaves the game running in
 * memory. The SQLite helpers at the end build the stores and read them back.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Gravesteel.Desktop.Tests.Reliability.GameRun;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The real game started on a damaged store or a data folder it cannot use: one warning, the damaged file kept
/// beside the original for the player, and a game that starts and runs on a fresh store (or in memory).
/// </summary>
[Collection(ReliabilityCollection.Name)]
public sealed partial class StoreDamageGameTests(ReliabilityRuns runs, ITestOutputHelper output)
{
    /// <summary>
    /// Goes before the name both in Cases and in every lookup, so an InlineData text must match its
    /// case's name exactly.
    /// </summary>
    private const string Prefix = "store: ";

    internal static IEnumerable<GameCase> Cases =>
    [
        Damaged("truncated database", path =>
        {
            // The store is closed before the file is cut, so its content is written out and the
            // handle released.
            using (var store = new SqlitePreferenceStore(path, new Log()))
            {
                // 200 values of 300 characters make about 60,000 characters, enough for many
                // database pages. Halving the file then leaves a valid header whose later pages
                // are missing, unlike the random bytes below.
                for (var i = 0; i < 200; i++)
                {
                    store.SetString($"key{i}", new string((char)('a' + (i % 26)), 300));
                }
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
            file.SetLength(file.Length / 2);
        }),
        Damaged("random bytes", path => File.WriteAllBytes(path, SettingsDamageTests.RandomBytes(16384, 4321))),
        Damaged("table lacks columns", path => Execute(path, "CREATE TABLE preferences (key TEXT PRIMARY KEY, type TEXT); INSERT INTO preferences VALUES ('Gold', 'int')")),
        Damaged("zero length", path => File.WriteAllBytes(path, [])),
        Damaged("other tables only", path => Execute(path, "CREATE TABLE saves (slot INTEGER, data TEXT); INSERT INTO saves VALUES (1, 'keep me')")),
        new(Prefix + "data folder is a file", folder =>
        {
            var data = Path.Combine(folder, "data");
            File.WriteAllText(data, "a file where the folder should be");
            return new GameCase.Plan(data);
        }),

        // Nobody, root included, makes folders in /proc.
        new(Prefix + "data folder cannot be created", _ => new GameCase.Plan(Path.Combine("/proc", "gravesteel-" + Guid.NewGuid().ToString("N"), "data"))),
        new(Prefix + "data folder without permissions", folder =>
        {
            // The mode is taken away only after the folder exists, and only off Windows; there the
            // folder stays an ordinary writable one.
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(data, UnixFileMode.None);
            }

            return new GameCase.Plan(data);
        }),
    ];

    [DisplayTheory]
    [InlineData("truncated database")]
    [InlineData("random bytes")]
    [InlineData("table lacks columns")]
    public void ADamagedStoreIsKeptAsideAndTheGameStartsFresh(string damage)
    {
        var result = runs[Prefix + damage];
        var data = result.Plan.DataFolder;
        var store = Path.Combine(data, SqlitePreferenceStore.FileName);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Preference store"));
        output.WriteLine(warning);
        // Journals found beside the damaged file go with it, under its name plus their own suffix.
        var kept = Assert.Single(Directory.GetFiles(data, "preferences.db.broken-*"), p => KeptName().IsMatch(Path.GetFileName(p)));
        // The pattern also finds journals, so each name must begin with the kept file's full path,
        // such as that path plus "-wal".
        Assert.All(Directory.GetFiles(data, "preferences.db.broken-*"), p => Assert.StartsWith(kept, p, StringComparison.Ordinal));
        Assert.StartsWith($"WARN  Preference store \"{store}\" could not be used (", warning, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as \"{kept}\" and started with an empty store", warning, StringComparison.Ordinal);
        // The bytes noted before the run must match, which shows the damaged file was set aside
        // without being altered.
        Assert.Equal(result.WatchedBefore, File.ReadAllBytes(kept));
        // The level and its two spaces (6 characters) are cut off and only the line's end is
        // compared, so whatever the log file puts before the message does not matter. Exactly one
        // line may match.
        Assert.Single(File.ReadAllLines(Path.Combine(data, "gravesteel.log")), l => l.EndsWith(warning["WARN  ".Length..], StringComparison.Ordinal));
        AssertFreshStartWasSaved(store);
    }

    [DisplayTheory]
    [InlineData("zero length")]
    [InlineData("other tables only")]
    public void AnEmptyStoreOrOneWithOtherTablesIsUsedAsItIs(string content)
    {
        var result = runs[Prefix + content];
        var store = Path.Combine(result.Plan.DataFolder, SqlitePreferenceStore.FileName);

        result.Run.AssertRanToTheEnd();
        Assert.Empty(result.Run.Complaints("Preference store"));
        Assert.Empty(Directory.GetFiles(result.Plan.DataFolder, "*.broken-*"));
        AssertFreshStartWasSaved(store);
        if (content == "other tables only")
        {
            // The row put in before the run must still be there: the game adds its own data beside
            // a foreign table and does not replace the file.
            Assert.Equal("keep me", Scalar(store, "SELECT data FROM saves WHERE slot = 1"));
        }
    }

    [DisplayTheory]
    [InlineData("data folder is a file")]
    [InlineData("data folder cannot be created")]
    [InlineData("data folder without permissions")]
    public void ADataFolderTheGameCannotUseGivesOneWarningAndAGameThatKeepsProgressInMemory(string obstacle)
    {
        var result = runs[Prefix + obstacle];
        var data = result.Plan.DataFolder;

        result.Run.AssertRanToTheEnd();
        // Where modes do not bind this process, the folder is usable after all, so the expectation
        // turns round: no complaint and a saved store.
        if (obstacle == "data folder without permissions" && ModesAreIgnored())
        {
            // Root reads and writes whatever the modes say: the game saves as usual.
            Assert.Empty(result.Run.Complaints(data));
            AssertFreshStartWasSaved(Path.Combine(data, SqlitePreferenceStore.FileName));
            return;
        }

        var warning = OnlyOne(result.Run.Complaints(data));

        output.WriteLine(warning);
        Assert.StartsWith($"WARN  The data folder \"{data}\" cannot be used (", warning, StringComparison.Ordinal);
        Assert.EndsWith("); progress is kept in memory for this run and will not be saved, and the log goes to the console only.", warning, StringComparison.Ordinal);
        if (obstacle == "data folder is a file")
        {
            Assert.Equal("a file where the folder should be", File.ReadAllText(data));
        }
        else if (obstacle == "data folder without permissions" && !OperatingSystem.IsWindows())
        {
            // The folder cannot be listed until its owner has rights again. Being empty then shows
            // that the game left nothing inside, and the restored mode also lets the folder be
            // deleted later.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.Empty(Directory.GetFileSystemEntries(data));
        }
    }

    /// <summary>
    /// Builds a case whose data folder already holds a store spoiled by the given action, which
    /// receives the store's path. Watching that path keeps its bytes from before the run for the
    /// comparison with the kept file.
    /// </summary>
    private static GameCase Damaged(string damage, Action<string> make) => new(Prefix + damage, folder =>
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, SqlitePreferenceStore.FileName);
        make(store);
        return new GameCase.Plan(data, Watched: store);
    });

    /// <summary>
    /// Reopens the store after the game has ended. The default of -1 tells a missing key from a
    /// saved one: 1 for AppOpened and 0 for PrivacyPolicy can only come from the file. The captured
    /// log must stay empty, so the store opened without a complaint.
    /// </summary>
    private static void AssertFreshStartWasSaved(string store)
    {
        var capture = new CaptureLogSink();
        using var reopened = new SqlitePreferenceStore(store, new Log(capture));
        Assert.True(reopened.IsPersistent);
        Assert.Equal(1, reopened.GetInt("AppOpened", -1));
        Assert.Equal(0, reopened.GetInt("PrivacyPolicy", -1));
        Assert.Empty(capture.Entries);
    }

    /// <summary>True when this process may write into a folder whose mode forbids it (it runs as root).</summary>
    private static bool ModesAreIgnored()
    {
        // The setup changes no mode on Windows, so the folder stays writable there and the answer
        // matches that.
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        // Tries a real write in a folder with no permissions instead of asking who the user is, so
        // the answer reflects what the system actually enforces.
        var probe = Directory.CreateTempSubdirectory("gravesteel-mode-probe-").FullName;
        File.SetUnixFileMode(probe, UnixFileMode.None);
        try
        {
            File.WriteAllText(Path.Combine(probe, "x"), "x");
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            // Rights come back before the delete, since a recursive delete has to list the folder
            // first.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }

    private static SqliteConnection Open(string path)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open while the game or a later check uses it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Scalar(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Gives null when there is no row, or when the value is NULL or not text, so a lost row
        // fails the comparison instead of throwing here.
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Matches eight digits, T, six digits and Z, with an optional number such as "-1" at the end.
    /// A journal's "-wal" is not digits, so it does not match, and only the database itself counts
    /// as the single kept file.
    /// </summary>
    [GeneratedRegex(@"^preferences\.db\.broken-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex KeptName();
}
