/*
 * Exercises SqlitePreferenceStore on real files in a temporary folder, with the log captured so
 * that each message can be compared. The opening tests follow its three outcomes: the file is
 * used, a damaged file is moved aside for a new one, or values stay in memory when no file can be
 * opened. The later tests disturb a store that is already open, by a lock, a dropped table or
 * Dispose, and check results and log together. OpenRaw, Scalar and Execute act as the other
 * program: they reach the same file through a connection of their own. MakeDamagedFile prepares
 * the broken inputs, and KeptName recognises the copies set aside.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>What only the file store does: keep values across runs, survive damaged files, report storage failures.</summary>
public sealed partial class SqlitePreferenceStoreTests
{
    [Fact]
    public void ValuesSurviveClosingAndReopening()
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(folder.StoreFile, store.FilePath);
            store.SetInt("Gold", 250);
            store.SetString("Name", "Ash");
            // A deleted key and a key that changes its type are included, so the reopened store
            // must show the final state and not a trace of the steps.
            store.SetInt("Deleted", 1);
            store.DeleteKey("Deleted");
            store.SetString("Level", "one");
            store.SetInt("Level", 2);
        }

        using (var reopened = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            Assert.Equal(
                [
                    new StoredPreference("Gold", PreferenceType.Integer, 250, null),
                    new StoredPreference("Level", PreferenceType.Integer, 2, null),
                    new StoredPreference("Name", PreferenceType.Text, 0, "Ash"),
                ],
                reopened.ReadAll());
        }

        // Covers both stores, as they share one capture: neither the first creation nor the
        // reopening logs anything.
        Assert.Empty(capture.Entries);
        Assert.False(File.Exists(folder.StoreFile + "-wal"), "closing the store folds the journal back into the file");
    }

    [Fact]
    public void TheFileIsPlainSqliteInWalModeWithTheDocumentedTable()
    {
        using var folder = new TemporaryFolder();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log());
        store.SetInt("Gold", -5);
        store.SetString("Name", "it's");

        // The store is still open here. This second connection sees the two writes because they
        // were committed before the calls returned.
        using var connection = OpenRaw(folder.StoreFile);
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode"));
        // Joins the columns in table order into one string, so a changed name, type, order or
        // primary key shows up as a plain text difference.
        Assert.Equal(
            "key TEXT pk, type TEXT, int_value INTEGER, text_value TEXT",
            Scalar(connection, "SELECT group_concat(name || ' ' || type || iif(pk, ' pk', ''), ', ') FROM pragma_table_info('preferences')"));
        // The ifnull calls matter: joining NULL with || gives NULL, and group_concat would then
        // leave out the whole row. The inner query sorts the rows so that the text is predictable.
        Assert.Equal(
            "Gold|int|-5|null; Name|text|null|it's",
            Scalar(connection, "SELECT group_concat(key || '|' || type || '|' || ifnull(int_value, 'null') || '|' || ifnull(text_value, 'null'), '; ') FROM (SELECT * FROM preferences ORDER BY key)"));

        // The table itself refuses rows the store could not read back.
        Assert.Throws<SqliteException>(() => Execute(connection, "INSERT INTO preferences VALUES ('a', 'float', NULL, NULL)"));
        // 4294967296 is 2 to the power of 32. SQLite's INTEGER could hold it, but the store's
        // 32-bit values end at 2147483647.
        Assert.Throws<SqliteException>(() => Execute(connection, "INSERT INTO preferences VALUES ('b', 'int', 4294967296, NULL)"));
        // An "int" row has to carry its number, and text in the other column does not replace it.
        // The next row is the same mistake the other way round.
        Assert.Throws<SqliteException>(() => Execute(connection, "INSERT INTO preferences VALUES ('c', 'int', NULL, 'x')"));
        Assert.Throws<SqliteException>(() => Execute(connection, "INSERT INTO preferences VALUES ('d', 'text', 1, NULL)"));
    }

    [Fact]
    public void TheFolderIsCreatedWhenMissing()
    {
        using var folder = new TemporaryFolder();
        // Neither "a" nor "b" exists, so more than one level has to be created.
        var path = Path.Combine(folder.Path, "a", "b", SqlitePreferenceStore.FileName);
        var capture = new CaptureLogSink();

        using var store = new SqlitePreferenceStore(path, new Log(capture));
        store.SetInt("Gold", 3);

        Assert.True(store.IsPersistent);
        Assert.True(File.Exists(path));
        Assert.Empty(capture.Entries);
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("truncated database")]
    [InlineData("text file")]
    [InlineData("wrong columns")]
    [InlineData("view instead of table")]
    [InlineData("half a database page")]
    [InlineData("table lacks columns")]
    [InlineData("table has an extra column")]
    [InlineData("key is not the primary key")]
    public void ADamagedFileIsKeptAsideWithOneWarningAndAnEmptyStoreTakesItsPlace(string damage)
    {
        using var folder = new TemporaryFolder();
        MakeDamagedFile(folder.StoreFile, damage);
        // Read before the store opens the file, to prove below that the copy set aside is the same
        // file byte for byte.
        var original = File.ReadAllBytes(folder.StoreFile);
        var capture = new CaptureLogSink();

        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            // Checked while the new store is open, so the copy exists as soon as the constructor
            // is done. The pattern leaves out journals that were moved along.
            var kept = Assert.Single(Directory.GetFiles(folder.Path), p => KeptName().IsMatch(Path.GetFileName(p)));
            Assert.Equal(original, File.ReadAllBytes(kept));

            var warning = Assert.Single(capture.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.StartsWith($"Preference store \"{folder.StoreFile}\" could not be used (", warning.Message, StringComparison.Ordinal);
            Assert.EndsWith($"); kept it as \"{kept}\" and started with an empty store", warning.Message, StringComparison.Ordinal);

            Assert.True(store.IsPersistent);
            Assert.Empty(store.ReadAll());
            Assert.False(store.HasKey("Gold"));
            // The new store must really write to disk: this value is looked for again after
            // reopening.
            store.SetInt("Gold", 77);
            Assert.Equal(77, store.GetInt("Gold"));
        }

        // Drops the expected warning, so the last check covers the reopening alone and shows that
        // the replacement counts as a healthy file.
        capture.Clear();
        using (var reopened = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            Assert.Equal(77, reopened.GetInt("Gold"));
        }

        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void JournalFilesBesideADamagedFileMoveAsideWithIt()
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(folder.StoreFile, "not a database");
        File.WriteAllText(folder.StoreFile + "-wal", "old journal");
        File.WriteAllText(folder.StoreFile + "-shm", "old index");
        var capture = new CaptureLogSink();

        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            // A write brings the new store's own journal into play; closing the store then removes
            // it, which the exact file list below depends on.
            store.SetInt("Gold", 1);
        }

        var kept = Assert.Single(Directory.GetFiles(folder.Path), p => KeptName().IsMatch(Path.GetFileName(p)));
        Assert.Equal("not a database", File.ReadAllText(kept));
        // The journal keeps its content and takes the name of the copy plus "-wal". Left where it
        // was, it would lie beside a new database that it does not belong to.
        Assert.Equal("old journal", File.ReadAllText(kept + "-wal"));
        Assert.True(File.Exists(kept + "-shm"));
        // Exactly four files: the new store, the damaged one and its two companions. Both sides
        // are sorted because GetFiles promises no order.
        Assert.Equal(
            new[] { folder.StoreFile, kept, kept + "-shm", kept + "-wal" }.Order(StringComparer.Ordinal),
            Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal));
        Assert.Single(capture.Entries);
    }

    [Fact]
    public void AFileDamagedTwiceKeepsBothCopies()
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        for (var round = 0; round < 2; round++)
        {
            File.WriteAllText(folder.StoreFile, $"not a database, round {round}");
            // Disposed at the end of each round, so the file is closed before the next round
            // overwrites it with text.
            using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
            Assert.True(store.IsPersistent);
        }

        // Matches by prefix and not by KeptName, whose time stamp stops at whole seconds. Two
        // copies made within one second cannot both have just that stamp as their ending.
        var kept = Directory.GetFiles(folder.Path).Where(p => Path.GetFileName(p).StartsWith("preferences.db.broken-", StringComparison.Ordinal));
        Assert.Equal(
            ["not a database, round 0", "not a database, round 1"],
            kept.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(2, capture.Count(LogLevel.Warning));
    }

    // A database with tables of its own and none of the game's is another program's: StoreOpeningTests.
    [Theory]
    [InlineData("zero-length file")]
    [InlineData("empty database")]
    public void AHealthyFileWithoutTheTableJustGetsIt(string content)
    {
        using var folder = new TemporaryFolder();
        if (content == "zero-length file")
        {
            // SQLite treats a file of zero bytes as an empty database, so this is not damage.
            File.WriteAllBytes(folder.StoreFile, []);
        }
        else
        {
            using var connection = OpenRaw(folder.StoreFile);
            // Creating and dropping a table leaves a valid database file that has a header but no
            // tables.
            Execute(connection, "CREATE TABLE saves (slot INTEGER); DROP TABLE saves");
        }

        var capture = new CaptureLogSink();
        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            store.SetString("Name", "Ash");
            Assert.True(store.IsPersistent);
            Assert.Equal("Ash", store.GetString("Name"));
        }

        Assert.Empty(capture.Entries);
        // The store file is alone in the folder: nothing was set aside, and the journals went away
        // on closing.
        Assert.Equal([SqlitePreferenceStore.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("path is a folder")]
    public void WhenNoFileCanBeUsedTheStoreWarnsOnceAndKeepsValuesInMemory(string obstacle)
    {
        using var folder = new TemporaryFolder();
        string path;
        if (obstacle == "folder is a file")
        {
            File.WriteAllText(Path.Combine(folder.Path, "blocker"), "a file where the folder should be");
            path = Path.Combine(folder.Path, "blocker", SqlitePreferenceStore.FileName);
        }
        else
        {
            path = folder.StoreFile;
            // The path itself becomes a folder, and one with content, so the last check can tell
            // that it was left in place.
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(path, new Log(capture));

        Assert.False(store.IsPersistent);
        // Counted before any other call, because the wrong-type read further down adds a warning
        // of its own.
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Preference store \"{path}\" could not be opened (", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("); preferences are kept in memory for this run and will not be saved", warning.Message, StringComparison.Ordinal);

        store.SetInt("Gold", 8);
        store.SetString("Name", "Ash");
        Assert.Equal(8, store.GetInt("Gold"));
        Assert.Equal(2, store.ReadAll().Count);
        // The values in memory keep their types too, so asking for text as an integer gives the
        // default and the same warning as with a file.
        Assert.Equal(0, store.GetInt("Name"));
        Assert.True(capture.Contains(LogLevel.Warning, "Preference \"Name\" holds text, not an integer; using the default 0"));

        // Nothing that was in the way has been moved or removed.
        Assert.True(obstacle == "folder is a file" ? File.Exists(Path.GetDirectoryName(path)) : Directory.Exists(Path.Combine(path, "inside")));
    }

    [Theory]
    [InlineData("folder without permissions")]
    [InlineData("folder that cannot be created")]
    public void AFolderTheGameMayNotUseKeepsValuesInMemoryWithOneWarning(string obstacle)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        string path;
        if (obstacle == "folder without permissions")
        {
            path = Path.Combine(folder.Path, "locked", SqlitePreferenceStore.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Mode 0000 refuses listing, entering and writing to everyone whom modes bind.
            File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.None);
        }
        else
        {
            // Nobody, root included, makes folders in /proc.
            path = Path.Combine("/proc", "gravesteel-" + Guid.NewGuid().ToString("N"), SqlitePreferenceStore.FileName);
        }

        var capture = new CaptureLogSink();
        try
        {
            using var store = new SqlitePreferenceStore(path, new Log(capture));
            store.SetInt("Gold", 8);
            Assert.Equal(8, store.GetInt("Gold"));
            // What to expect depends on the user running the tests, so it is found out by a trial
            // write. The return still passes through the finally block below.
            if (obstacle == "folder without permissions" && ModesAreIgnored(folder.Path))
            {
                // Root reads and writes whatever the modes say: the store simply works.
                Assert.True(store.IsPersistent);
                Assert.Empty(capture.Entries);
                return;
            }

            Assert.False(store.IsPersistent);
            var warning = Assert.Single(capture.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.StartsWith($"Preference store \"{path}\" could not be opened (", warning.Message, StringComparison.Ordinal);
            Assert.EndsWith("); preferences are kept in memory for this run and will not be saved", warning.Message, StringComparison.Ordinal);
            // The reason from the system is put inside the message, which must still fit on one
            // log line.
            Assert.DoesNotContain('\n', warning.Message);
        }
        finally
        {
            // Runs after the store is disposed and gives the rights back so that the temporary
            // folder can be deleted. In the other case the folder was not created, and setting a
            // mode on it would throw.
            if (obstacle == "folder without permissions")
            {
                File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    /// <summary>True when this process may write into a folder whose mode forbids it (it runs as root).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    internal static bool ModesAreIgnored(string scratch)
    {
        // The random name keeps the probe away from whatever the calling test has in the folder.
        var probe = Path.Combine(scratch, "mode-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        File.SetUnixFileMode(probe, UnixFileMode.None);
        try
        {
            // The answer comes from trying and not from the user's name. A refusal gives false;
            // any other error goes on to the caller instead of being taken for an answer.
            File.WriteAllText(Path.Combine(probe, "x"), "x");
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            // The rights come back first, because a recursive delete has to list the folder.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }

    [Fact]
    public void RowsThisStoreCouldNotHaveWrittenAreIgnoredWithAWarning()
    {
        using var folder = new TemporaryFolder();
        using (var connection = OpenRaw(folder.StoreFile))
        {
            // The right columns but none of the checks, as another tool might have made it.
            Execute(connection, """
                CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, int_value INTEGER, text_value TEXT);
                INSERT INTO preferences VALUES ('Big', 'int', 5000000000, NULL), ('Odd', 'float', NULL, NULL), ('Gold', 'int', 5, NULL),
                    ('Name', 'text', NULL, NULL), ('Word', 'int', NULL, 'five');
                """);
        }

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));

        // The store accepts the table by its columns, so each bad row shows up when it is read:
        // 5000000000 is beyond 2147483647, "float" is no known type, and the other two lack the
        // value that their type calls for. In each case the caller gets its default.
        Assert.Equal(3, store.GetInt("Big", 3));
        Assert.Equal("x", store.GetString("Odd", "x"));
        Assert.Equal("x", store.GetString("Name", "x"));
        Assert.Equal(4, store.GetInt("Word", 4));
        Assert.Equal([new StoredPreference("Gold", PreferenceType.Integer, 5, null)], store.ReadAll());
        const string big = "Preference \"Big\" holds 5000000000, which does not fit a 32-bit integer; the value is ignored";
        const string odd = "Preference \"Odd\" has the unknown type \"float\"; the value is ignored";
        const string name = "Preference \"Name\" has the type \"text\" but no usable value of it; the value is ignored";
        const string word = "Preference \"Word\" has the type \"int\" but no usable value of it; the value is ignored";
        // The first four entries follow the order of the calls above. The last four come from
        // ReadAll, which goes by key and so meets "Name" before "Odd"; "Gold" is sound and causes
        // none.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, big),
                new LogEntry(LogLevel.Warning, odd),
                new LogEntry(LogLevel.Warning, name),
                new LogEntry(LogLevel.Warning, word),
                new LogEntry(LogLevel.Warning, big),
                new LogEntry(LogLevel.Warning, name),
                new LogEntry(LogLevel.Warning, odd),
                new LogEntry(LogLevel.Warning, word),
            ],
            capture.Entries);

        // A write replaces an unusable row, after which the key reads normally.
        store.SetInt("Big", 1);
        Assert.Equal(1, store.GetInt("Big"));
    }

    [Fact]
    public void AWriteThatMeetsALockWaitsBrieflyAndLandsAtALaterTry()
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        // A short timeout keeps the test quick, since calls made below run into the lock.
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture), busyTimeoutMilliseconds: 50);
        store.SetInt("Gold", 1);

        using (var other = OpenRaw(folder.StoreFile))
        {
            // A transaction that is not deferred takes the write lock at once and not at its first
            // write. It is not committed, so leaving the block rolls it back before the connection
            // closes.
            using var blocking = other.BeginTransaction(deferred: false);
            Execute(other, "INSERT INTO preferences VALUES ('Other', 'int', 1, NULL)");

            store.SetInt("Gold", 2);
            store.DeleteKey("Gold");
            // Tried while the lock is still held: the changes keep waiting, and the log at the end
            // shows no further entry for it.
            store.RetryWaitingWrites();

            // Readers are not held up by a writer in WAL mode, and they see the writes that wait.
            Assert.False(store.HasKey("Gold"));
            Assert.Equal(7, store.GetInt("Gold", 7));
            // The other connection still reads 1, which proves that the changes exist so far in
            // the store's waiting list and not in the file.
            Assert.Equal("1", Scalar(other, "SELECT int_value FROM preferences WHERE key = 'Gold'"));
        }

        // Once the lock is gone (the other writer rolled back), the next try lands the writes in their order.
        store.RetryWaitingWrites();
        // Nothing waits by now, so this write goes straight to the file and is not part of the 2
        // changes that the log counts. Had the old delete landed after it, "Gold" would be
        // missing.
        store.SetInt("Gold", 3);
        Assert.Equal(3, store.GetInt("Gold"));
        Assert.False(store.HasKey("Other"));
        using (var reader = OpenRaw(folder.StoreFile))
        {
            Assert.Equal("3", Scalar(reader, "SELECT int_value FROM preferences WHERE key = 'Gold'"));
        }

        // One entry when the waiting starts and one when it ends, however many calls met the lock.
        // The 2 are the write of 2 and the delete. Both are information, since no change was lost.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Information, $"Preference store \"{folder.StoreFile}\" is locked by another program; changes wait, in order, and are written as soon as it is free (tried every frame; reads see them meanwhile)"),
                new LogEntry(LogLevel.Information, $"Preference store \"{folder.StoreFile}\" is free again; the 2 change(s) that waited are saved"),
            ],
            capture.Entries);
    }

    [Fact]
    public void EveryCallOnABrokenDatabaseLogsAnErrorNamingTheKeyAndNoneThrows()
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
        store.SetInt("Gold", 5);
        using (var other = OpenRaw(folder.StoreFile))
        {
            // Removes the table behind the back of the open store, so the checks made at opening
            // cannot catch it and each call has to deal with the error.
            Execute(other, "DROP TABLE preferences");
        }

        // Reads fall back as if the key were absent: the caller's default, false, or an empty
        // list.
        Assert.Equal(9, store.GetInt("Gold", 9));
        Assert.Equal("none", store.GetString("Name", "none"));
        Assert.False(store.HasKey("Gold"));
        Assert.Empty(store.ReadAll());
        store.SetInt("Gold", 6);
        store.SetString("Name", "Ash");
        store.DeleteKey("Gold");

        const string reason = ": SQLite Error 1: 'no such table: preferences'.";
        // Seven calls, seven errors in call order. HasKey reports as a read, which is why "Gold"
        // appears twice with "could not read".
        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, "Preference store could not read \"Gold\"" + reason),
                new LogEntry(LogLevel.Error, "Preference store could not read \"Name\"" + reason),
                new LogEntry(LogLevel.Error, "Preference store could not read \"Gold\"" + reason),
                new LogEntry(LogLevel.Error, "Preference store could not list its keys" + reason),
                new LogEntry(LogLevel.Error, "Preference store could not write \"Gold\"" + reason),
                new LogEntry(LogLevel.Error, "Preference store could not write \"Name\"" + reason),
                new LogEntry(LogLevel.Error, "Preference store could not delete \"Gold\"" + reason),
            ],
            capture.Entries);
    }

    [Fact]
    public void CallsAfterDisposeAreLoggedAndIgnored()
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
        store.SetInt("Gold", 5);
        store.Dispose();
        // A second Dispose must do nothing, not even log: the list below has room for the two
        // calls after it and no more.
        store.Dispose();

        store.SetInt("Gold", 6);
        Assert.Equal(-1, store.GetInt("Gold", -1));

        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, $"Preference store \"{folder.StoreFile}\" is closed; ignored the call for \"Gold\""),
                new LogEntry(LogLevel.Error, $"Preference store \"{folder.StoreFile}\" is closed; ignored the call for \"Gold\""),
            ],
            capture.Entries);
        // A new store still finds 5, so the 6 written after closing did not reach the file.
        using var reopened = new SqlitePreferenceStore(folder.StoreFile, new Log());
        Assert.Equal(5, reopened.GetInt("Gold"));
    }

    /// <summary>
    /// Opens the file without any of the store's checks and creates it if it is missing, which
    /// MakeDamagedFile relies on. Pooling is off so that disposing really closes the file; a pooled
    /// connection would keep it open while the tests move, cut or delete it. The caller disposes
    /// the connection.
    /// </summary>
    internal static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Gives the first column of the first row as text, independent of the machine's culture. A
    /// query without a row and an SQL NULL both come back as an empty string, because
    /// Convert.ToString turns null and DBNull into one. A caller that must tell them apart has to
    /// do so in its SQL, as with ifnull.
    /// </summary>
    internal static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "null";
    }

    /// <summary>
    /// Runs one or more statements separated by semicolons and lets a SqliteException through,
    /// which the tests of the table's checks wait for.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Leaves a file at the path that the store must refuse, and closes every handle to it before
    /// returning, so the store under test can move it. The names must match the InlineData of the
    /// damage test.
    /// </summary>
    private static void MakeDamagedFile(string path, string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[16384];
                // The fixed seed gives the same bytes in each run.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated database":
            case "half a database page":
                using (var store = new SqlitePreferenceStore(path, new Log()))
                {
                    // The values alone make 200 times 300 = 60,000 bytes. Keys and page overhead
                    // have to lift the file above the 65,536 bytes asked for below, so fewer or
                    // shorter values could fail that check.
                    for (var i = 0; i < 200; i++)
                    {
                        store.SetString($"key{i}", new string((char)('a' + (i % 26)), 300));
                    }
                }

                // Measured after the store is disposed, when the journal has been folded back and
                // the file has its full size.
                var length = new FileInfo(path).Length;
                Assert.True(length > 16 * 4096, "the database should span many pages before it is cut");
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // Both cuts keep the start of the file, so it still looks like SQLite. Half
                    // the length loses the later pages, while 2048 bytes do not even fill one page
                    // of 4096.
                    file.SetLength(damage == "truncated database" ? length / 2 : 2048);
                }

                break;
            case "text file":
                File.WriteAllText(path, "Gold=5\nName=Ash\n", Encoding.UTF8);
                break;
            case "wrong columns":
                using (var connection = OpenRaw(path))
                {
                    Execute(connection, "CREATE TABLE preferences (name TEXT PRIMARY KEY, value BLOB); INSERT INTO preferences VALUES ('Gold', 5)");
                }

                break;
            case "table lacks columns":
                using (var connection = OpenRaw(path))
                {
                    // The two columns present are right, so looking for "key" and "type" alone
                    // would not be enough to refuse this table.
                    Execute(connection, "CREATE TABLE preferences (key TEXT PRIMARY KEY, type TEXT); INSERT INTO preferences VALUES ('Gold', 'int')");
                }

                break;
            case "table has an extra column":
                using (var connection = OpenRaw(path))
                {
                    // Has every column the store needs and one more, so the columns must match
                    // exactly and not merely be present.
                    Execute(connection, "CREATE TABLE preferences (key TEXT PRIMARY KEY, type TEXT, int_value INTEGER, text_value TEXT, real_value REAL)");
                }

                break;
            case "key is not the primary key":
                using (var connection = OpenRaw(path))
                {
                    // Without a primary key the table can hold "Gold" twice, and a read would have
                    // no single answer.
                    Execute(connection, "CREATE TABLE preferences (key TEXT, type TEXT, int_value INTEGER, text_value TEXT); INSERT INTO preferences VALUES ('Gold', 'int', 1, NULL), ('Gold', 'int', 2, NULL)");
                }

                break;
            case "view instead of table":
                using (var connection = OpenRaw(path))
                {
                    // The view offers the right column names under the right name, so a check of
                    // names alone would accept it, but SQLite does not let a plain view be written
                    // to.
                    Execute(connection, "CREATE TABLE t (key, type, int_value, text_value); CREATE VIEW preferences AS SELECT * FROM t");
                }

                break;
            default:
                // A misspelt case name stops the test here instead of letting it run without a
                // damaged file.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage");
        }
    }

    /// <summary>
    /// Eight digits, T, six digits and Z follow the fixed prefix. The closing anchor keeps out the
    /// "-wal" and "-shm" files beside a copy, so Assert.Single finds the database file itself.
    /// </summary>
    [GeneratedRegex(@"^preferences\.db\.broken-\d{8}T\d{6}Z$")]
    private static partial Regex KeptName();
}
