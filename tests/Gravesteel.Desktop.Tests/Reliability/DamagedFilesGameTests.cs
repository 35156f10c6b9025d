/*
 * Checks how the game copes with damaged stores, broken settings files and unusable data folders,
 * by what it logged, set aside and saved. Cases describes the runs: each setup creates its
 * obstacle in the folder it is given and returns a plan, or null where the obstacle cannot be
 * tried. The tests do not start the game themselves; they fetch a result from the shared runs by
 * case name and examine its log lines and data folder. The names in the InlineData attributes must
 * therefore match those in Pairs and Cases. Two tests may read the same run, one looking at the
 * store and the other at the settings.
 */
using System.Text.RegularExpressions;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using static Gravesteel.Desktop.Tests.Reliability.GameRun;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The real game started on a damaged store, a broken settings file or a data folder it cannot use: one warning
/// per damaged file, the file kept beside the original for the player, and a game that starts and runs on a fresh
/// store and the default settings (or in memory). A damaged store and a broken settings file share a run.
/// </summary>
[Collection(ReliabilityCollection.Name)]
public sealed partial class DamagedFilesGameTests(ReliabilityRuns runs, ITestOutputHelper output)
{
    /// <summary>
    /// Begins the name of each case here, and has to be put in front again when a test looks its
    /// run up.
    /// </summary>
    private const string Prefix = "files: ";

    /// <summary>Each damaged store, and the broken settings file that goes with it in the same run.</summary>
    private static readonly (string Store, string? Settings)[] Pairs =
    [
        ("truncated database", "random bytes"),
        ("random bytes", "cut off mid-way"),
        ("table lacks columns", "zero length"),
        ("zero length", null),
    ];

    /// <summary>
    /// One run for each pair, then three for the data folder. Pairing lets four stores and three
    /// settings files share four runs instead of taking seven.
    /// </summary>
    internal static IEnumerable<GameCase> Cases =>
    [
        .. Pairs.Select(pair => new GameCase(Prefix + pair.Store, folder =>
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            var store = Path.Combine(data, SqlitePreferenceStore.FileName);
            MakeStore(store, pair.Store);
            // The empty store runs without a broken settings file because its test demands that no
            // ".broken-" file of any kind is left.
            if (pair.Settings is null)
            {
                return new GameCase.Plan(data, Watched: store);
            }

            var settings = Path.Combine(data, DesktopSettings.FileName);
            File.WriteAllBytes(settings, SettingsDamageTests.Damage(pair.Settings));
            // Both files are watched so that the tests can compare the copies set aside with the
            // bytes from before the run.
            return new GameCase.Plan(data, Watched: [store, settings]);
        })),
        new(Prefix + "data folder is a file", folder =>
        {
            var data = Path.Combine(folder, "data");
            // A file already holds the path, so no folder can be made there.
            File.WriteAllText(data, "a file where the folder should be");
            return new GameCase.Plan(data);
        }),

        // Nobody, root included, makes folders in /proc.
        new(Prefix + "data folder cannot be created", _ => new GameCase.Plan(Path.Combine("/proc", "gravesteel-" + Guid.NewGuid().ToString("N"), "data"))),

        // Root reads and writes whatever the modes say, so there a locked folder is no obstacle to try.
        new(Prefix + "data folder without permissions", folder =>
        {
            // Windows has no Unix modes to set, and a process that ignores them would find the
            // folder usable.
            if (OperatingSystem.IsWindows() || ModesAreIgnored())
            {
                return null;
            }

            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            File.SetUnixFileMode(data, UnixFileMode.None);
            return new GameCase.Plan(data);
        }),
    ];

    [DisplayTheory]
    [InlineData("truncated database")]
    [InlineData("random bytes")]
    [InlineData("table lacks columns")]
    public void ADamagedStoreIsKeptAsideAndTheGameStartsFresh(string damage)
    {
        var result = Result(damage);
        var data = result.Plan.DataFolder;
        var store = Path.Combine(data, SqlitePreferenceStore.FileName);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Preference store"));
        output.WriteLine(warning);

        // Journals found beside the damaged file go with it, under its name plus their own suffix.
        var kept = Assert.Single(Directory.GetFiles(data, "preferences.db.broken-*"), p => StoreKeptName().IsMatch(Path.GetFileName(p)));
        // Journals share the kept file's full name as their beginning, for example with "-wal"
        // added. The pattern above does not match such a name, so Single still finds just the
        // database.
        Assert.All(Directory.GetFiles(data, "preferences.db.broken-*"), p => Assert.StartsWith(kept, p, StringComparison.Ordinal));
        // The start and the end of the warning are checked apart, which leaves the reason between
        // the brackets free to vary.
        Assert.StartsWith($"WARN  Preference store \"{store}\" could not be used (", warning, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as \"{kept}\" and started with an empty store", warning, StringComparison.Ordinal);
        // The kept file must be the damaged one byte for byte, not a repaired or partly read copy.
        Assert.Equal(result.WatchedBefore[store], File.ReadAllBytes(kept));
        AssertLoggedOnce(data, warning);
        AssertFreshStartWasSaved(store);
    }

    [DisplayTheory]
    [InlineData("random bytes")]
    [InlineData("cut off mid-way")]
    [InlineData("zero length")]
    public void ABrokenSettingsFileIsKeptAsideAndTheGameStartsWithTheDefaults(string damage)
    {
        // The argument names the damage to the settings, while runs are named after the store, so
        // the pair leads from one to the other: "cut off mid-way" is found in the run "random
        // bytes". Single also throws if two pairs ever use the same settings damage.
        var result = Result(Pairs.Single(p => p.Settings == damage).Store);
        var data = result.Plan.DataFolder;
        var settings = Path.Combine(data, DesktopSettings.FileName);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Settings file"));
        output.WriteLine(warning);
        var kept = Assert.Single(Directory.GetFiles(data, "settings.json.broken-*"));
        Assert.Matches(SettingsKeptName(), Path.GetFileName(kept));
        Assert.StartsWith($"WARN  Settings file \"{settings}\" could not be read (", warning, StringComparison.Ordinal);
        Assert.EndsWith($"); kept it as \"{kept}\" and using the default settings.", warning, StringComparison.Ordinal);
        Assert.Equal(result.WatchedBefore[settings], File.ReadAllBytes(kept));
        // The game runs on the defaults without writing them out, so nothing takes the old file's
        // place.
        Assert.False(File.Exists(settings));
        AssertLoggedOnce(data, warning);
    }

    // A database with other tables only is another program's, left as it is: StoreOpeningGameTests.
    [DisplayTheory]
    [InlineData("zero length")]
    public void AnEmptyStoreIsUsedAsItIs(string content)
    {
        var result = Result(content);
        var store = Path.Combine(result.Plan.DataFolder, SqlitePreferenceStore.FileName);

        result.Run.AssertRanToTheEnd();
        Assert.Empty(result.Run.Complaints("Preference store"));
        // The wide pattern covers the store, its journals and the settings file alike.
        Assert.Empty(Directory.GetFiles(result.Plan.DataFolder, "*.broken-*"));
        AssertFreshStartWasSaved(store);
    }

    [DisplayTheory]
    [InlineData("data folder is a file")]
    [InlineData("data folder cannot be created")]
    [InlineData("data folder without permissions")]
    public void ADataFolderTheGameCannotUseGivesOneWarningAndAGameThatKeepsProgressInMemory(string obstacle)
    {
        // A null result means the setup declined the case, which only the one about permissions
        // can do.
        if (runs[Prefix + obstacle] is not { } result)
        {
            output.WriteLine("Not tried: this process ignores folder modes (it runs as root); the other obstacles stand in for it.");
            return;
        }

        var data = result.Plan.DataFolder;
        result.Run.AssertRanToTheEnd();
        // Filters by the folder's path, so a second complaint naming anything inside the folder
        // would fail the test too.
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
            // With no permissions even the owner cannot list the folder, so they are given back
            // before checking that the game left nothing in it.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.Empty(Directory.GetFileSystemEntries(data));
        }
    }

    /// <summary>
    /// Lines in the log file carry a prefix before the level that the console lines lack, so the
    /// match is on the end of the line, with the level cut from the expected text.
    /// </summary>
    private static void AssertLoggedOnce(string data, string warning) =>
        Assert.Single(File.ReadAllLines(Path.Combine(data, "gravesteel.log")), l => l.EndsWith(warning["WARN  ".Length..], StringComparison.Ordinal));

    /// <summary>
    /// Opens the store at its usual path again, as a later start would, and expects values the game
    /// saved. The fallback of -1 differs from both expected values, so a missing key cannot pass
    /// for a stored 0 or 1. The empty capture shows that reopening logged nothing.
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
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool ModesAreIgnored()
    {
        // Tries a real write instead of asking who the user is, so the answer rests on what the
        // system actually allows.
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
            // Permissions must return before the delete, which has to list the folder; finally
            // covers both outcomes.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }

    private static void MakeStore(string path, string content)
    {
        switch (content)
        {
            case "truncated database":
                // The store class itself writes the file, so the layout is the one the game
                // expects. 200 values of 300 characters, some 60,000 in all, spread it over many
                // pages. The block ends before the cut, so the store is disposed by then.
                using (var store = new SqlitePreferenceStore(path, new Log()))
                {
                    for (var i = 0; i < 200; i++)
                    {
                        store.SetString($"key{i}", new string((char)('a' + (i % 26)), 300));
                    }
                }

                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // Keeps the first half: the SQLite header survives, but pages the database
                    // relies on are gone.
                    file.SetLength(file.Length / 2);
                }

                break;
            case "random bytes":
                File.WriteAllBytes(path, SettingsDamageTests.RandomBytes(16384, 4321));
                break;
            case "table lacks columns":
                // This is a well-formed database with a table of the expected name, so the damage
                // lies in the columns alone and not in the file format.
                Execute(path, "CREATE TABLE preferences (key TEXT PRIMARY KEY, type TEXT); INSERT INTO preferences VALUES ('Gold', 'int')");
                break;
            case "zero length":
                // SQLite takes a file of zero length for a new, empty database, which is why this
                // case expects no warning.
                File.WriteAllBytes(path, []);
                break;
            default:
                // A name in Pairs without a branch here stops the setup instead of running the
                // game on no store at all.
                throw new ArgumentOutOfRangeException(nameof(content), content, "unknown store content");
        }
    }

    private static SqliteConnection Open(string path)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open while the game runs.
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

    /// <summary>
    /// Eight digits, "T", six digits and "Z", then perhaps a hyphen and a number: an ending of "-2"
    /// matches, "-wal" does not.
    /// </summary>
    [GeneratedRegex(@"^preferences\.db\.broken-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex StoreKeptName();

    [GeneratedRegex(@"^settings\.json\.broken-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex SettingsKeptName();

    /// <summary>
    /// For tests whose setup never returns null, so a missing run is an error here and not a case
    /// to pass over.
    /// </summary>
    private GameCaseResult Result(string store) => runs[Prefix + store] ?? throw new InvalidOperationException($"no run for \"{store}\"");
}
