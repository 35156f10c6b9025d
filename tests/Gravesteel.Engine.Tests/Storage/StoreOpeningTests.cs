/*
 * Puts the store's file name into an awkward state on disk, opens a SqlitePreferenceStore on it,
 * and checks whether it is persistent, what values it serves, what it logs and what the folder
 * looks like afterwards. Tests that expect the disk to stay as it was take a Listing after the
 * setup and compare it once the store is disposed. The lock tests depend on order: a first store
 * seeds the file and closes, a raw connection takes the lock, the store under test opens against
 * it, and the holder is disposed before the retry is expected to succeed. Those tests sleep past
 * RetryMilliseconds so that the next call falls due for a retry. The folder probe test has no
 * store and calls GamePaths.FolderProblem instead.
 */
using System.Diagnostics;
using System.Text;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;
using static Gravesteel.Engine.Tests.Storage.SqlitePreferenceStoreTests;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// How the store opens when the file is not simply there and free: links at its names, another program's database,
/// a lock held at start, a path too long for SQLite, and the folder probe beside it. Nothing outside the game's own
/// files is ever created or changed.
/// </summary>
public sealed class StoreOpeningTests
{
    [Fact]
    public void ALinkToThePlayersOwnStoreIsFollowedAndItsJournalsLiveBesideTheFile()
    {
        // Creating symbolic links on Windows normally needs a special privilege, so the test
        // returns early there and counts as passed, not as skipped.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var synced = Path.Combine(folder.Path, "synced");
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(synced);
        Directory.CreateDirectory(data);
        var real = Path.Combine(synced, "gravesteel.db");
        // Seeds the real file by its own name and closes it, so the 777 read through the link
        // below can come from nowhere but that file.
        using (var first = new SqlitePreferenceStore(real, new Log()))
        {
            first.SetInt("Gold", 777);
        }

        var link = Path.Combine(data, SqlitePreferenceStore.FileName);
        File.CreateSymbolicLink(link, real);
        var capture = new CaptureLogSink();
        using (var store = new SqlitePreferenceStore(link, new Log(capture)))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(777, store.GetInt("Gold"));
            store.SetInt("Gold", 778);
            // Checked while the store is open, because SQLite normally removes its journals when
            // the last connection closes. A journal named after the link would show up here as a
            // second entry in the data folder.
            Assert.Equal([SqlitePreferenceStore.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
            Assert.True(File.Exists(real + "-wal"), "the journal sits beside the file the link ends at");
        }

        // Following a link is an ordinary opening, so it logs nothing. The link must also still be
        // a link afterwards, and opening the real file directly proves that 778 went through to
        // it.
        Assert.Empty(capture.Entries);
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        using var reopened = new SqlitePreferenceStore(real, new Log());
        Assert.Equal(778, reopened.GetInt("Gold"));
    }

    [Fact]
    public void ADamagedFileBehindALinkStaysWhereItIsAndTheLinkIsWhatMovesAside()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var synced = Path.Combine(folder.Path, "synced");
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(synced);
        Directory.CreateDirectory(data);
        var real = Path.Combine(synced, "gravesteel.db");
        // Plain text has no SQLite header, so the file is rejected as a database although it
        // exists and can be read.
        File.WriteAllText(real, "not a database");
        var link = Path.Combine(data, SqlitePreferenceStore.FileName);
        File.CreateSymbolicLink(link, real);

        var capture = new CaptureLogSink();
        using (var store = new SqlitePreferenceStore(link, new Log(capture)))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("Gold", 50);
        }

        Assert.Equal("not a database", File.ReadAllText(real));
        Assert.Equal([Path.GetFileName(real)], Directory.GetFileSystemEntries(synced).Select(Path.GetFileName));
        // Comparing full paths works because the data folder was given as a full path. Besides the
        // new store there must be exactly one entry, and its target shows that it is the old link
        // under a new name.
        var kept = Assert.Single(Directory.GetFileSystemEntries(data), p => p != link);
        Assert.Equal(real, new FileInfo(kept).LinkTarget);
        // LinkTarget is null for an ordinary file: the store's name now holds a database of its
        // own, so the 50 written above did not go through to the damaged file.
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.EndsWith($"; kept it as \"{kept}\" and started with an empty store", Assert.Single(capture.Entries).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("dangling link")]
    [InlineData("link to a missing file in a missing folder")]
    [InlineData("link to a folder")]
    [InlineData("link to a link that ends nowhere")]
    [InlineData("links in a loop")]
    [InlineData("named pipe")]
    public void AStoreNameThatLeadsNowhereMakesNoFileAndKeepsValuesInMemory(string kind)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var data = Path.Combine(folder.Path, "data");
        // Most of the links point into this second folder. It lies under the same root as the data
        // folder, so one Listing of the root would reveal a file created at either end of a link.
        var elsewhere = Path.Combine(folder.Path, "elsewhere");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(elsewhere);
        var path = Path.Combine(data, SqlitePreferenceStore.FileName);
        switch (kind)
        {
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(elsewhere, "their.db"));
                break;
            case "link to a missing file in a missing folder":
                // The parent folder "new" is missing too, so this case also catches a store that
                // creates folders on the way to a link's target.
                File.CreateSymbolicLink(path, Path.Combine(elsewhere, "new", "their.db"));
                break;
            case "link to a folder":
                File.CreateSymbolicLink(path, elsewhere);
                break;
            case "link to a link that ends nowhere":
                // Two hops: the store's name leads to "hop", which leads to a missing file.
                // Looking at the first target alone would find an existing entry and miss that the
                // chain ends nowhere.
                File.CreateSymbolicLink(Path.Combine(elsewhere, "hop"), Path.Combine(elsewhere, "their.db"));
                File.CreateSymbolicLink(path, Path.Combine(elsewhere, "hop"));
                break;
            case "links in a loop":
                // A link may be made before its target exists, so "hop" can point at the store's
                // name first and the second link then closes the loop.
                File.CreateSymbolicLink(Path.Combine(elsewhere, "hop"), path);
                File.CreateSymbolicLink(path, Path.Combine(elsewhere, "hop"));
                break;
            case "named pipe":
                // Opening a named pipe can block until another process opens its other end, so a
                // store that simply tried it could hang here instead of failing.
                MakePipe(path);
                break;
        }

        // Taken after the setup and before the store opens. The comparison comes after the store
        // is disposed, so a journal or probe file left behind at closing would count as a change
        // too.
        var before = Listing(folder.Path);
        var capture = new CaptureLogSink();
        using (var store = new SqlitePreferenceStore(path, new Log(capture)))
        {
            Assert.False(store.IsPersistent);
            store.SetInt("Gold", 9);
            Assert.Equal(9, store.GetInt("Gold"));
        }

        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The reason in the brackets differs from case to case, so the test pins the text before
        // and after it and leaves the middle open.
        Assert.StartsWith($"Preference store \"{path}\" is not used (it is ", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("); preferences are kept in memory for this run and will not be saved", warning.Message, StringComparison.Ordinal);
        Assert.Equal(before, Listing(folder.Path));
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    [InlineData("-journal")]
    public void AJournalNameThatIsALinkIsNeverWrittenThroughButTheProgressIsShown(string suffix)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        // This store must be closed before the link is planted: while it is open, SQLite's own
        // journal could hold the name, and creating a link at a taken name throws.
        using (var first = new SqlitePreferenceStore(folder.StoreFile, new Log()))
        {
            first.SetInt("Gold", 777);
        }

        var victim = Path.Combine(folder.Path, "someone-else.txt");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(folder.StoreFile + suffix, victim);
        // Listing records sizes and link targets, not contents. A page rewritten in place would
        // keep the file's size, so the bytes are compared as well.
        var storeBytes = File.ReadAllBytes(folder.StoreFile);
        var before = Listing(folder.Path);

        var capture = new CaptureLogSink();
        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            // Not persistent does not mean empty here: the 777 already in the file is still
            // served, while the 778 written next lives in memory, as the unchanged bytes below
            // confirm.
            Assert.False(store.IsPersistent);
            Assert.Equal(777, store.GetInt("Gold"));
            store.SetInt("Gold", 778);
            Assert.Equal(778, store.GetInt("Gold"));
        }

        var warning = Assert.Single(capture.Entries);
        Assert.Equal(
            $"Preference store \"{folder.StoreFile}\" is not opened for writing (its journal \"{folder.StoreFile + suffix}\" is a symbolic link to \"{victim}\"; " +
            "the game writes its journals only as files of their own); the progress it holds is shown, but changes are kept in memory for this run and will not be saved",
            warning.Message);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(storeBytes, File.ReadAllBytes(folder.StoreFile));
        Assert.Equal(before, Listing(folder.Path));
    }

    [Theory]
    [InlineData("a table, rollback journal", false)]
    [InlineData("a table, WAL journal", false)]
    [InlineData("only views", false)]
    [InlineData("a table, rollback journal", true)]
    [InlineData("a table, WAL journal", true)]
    public void AnotherProgramsDatabaseIsLeftAsItIsAndValuesStayInMemory(string contents, bool throughLink)
    {
        // Just the cases that go through a link need symbolic links, so the direct ones run on
        // Windows as well.
        if (throughLink && OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var theirs = throughLink ? Path.Combine(folder.Path, "other-program", "library.db") : folder.StoreFile;
        Directory.CreateDirectory(Path.GetDirectoryName(theirs)!);
        using (var connection = OpenRaw(theirs))
        {
            // WAL mode is recorded in the database file itself, so in that case even a careless
            // read could create journals beside it, which Listing would show. The views case holds
            // no table at all, so a check that looked for tables alone would take the file for an
            // empty one.
            Execute(connection, contents switch
            {
                "a table, rollback journal" => "CREATE TABLE saves (slot INTEGER, data TEXT); INSERT INTO saves VALUES (1, 'keep me')",
                "a table, WAL journal" => "PRAGMA journal_mode = WAL; CREATE TABLE saves (slot INTEGER, data TEXT); INSERT INTO saves VALUES (1, 'keep me')",
                _ => "CREATE VIEW v AS SELECT 1 AS a; CREATE VIEW w AS SELECT 2 AS b",
            });
        }

        if (throughLink)
        {
            File.CreateSymbolicLink(folder.StoreFile, theirs);
        }

        var bytes = File.ReadAllBytes(theirs);
        var before = Listing(folder.Path);
        var capture = new CaptureLogSink();
        using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
        {
            Assert.False(store.IsPersistent);
            // A missing key reads as 0. The store starts empty here, unlike the cases where a file
            // of the game's own cannot be written and its progress is still shown.
            Assert.Equal(0, store.GetInt("Gold"));
            store.SetInt("Gold", 50);
            Assert.Equal(50, store.GetInt("Gold"));
        }

        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // What the database is said to hold depends on the case, so the middle of the message is
        // left open.
        Assert.StartsWith($"Preference store \"{folder.StoreFile}\" is another program's database (it holds the ", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith(
            " and no \"preferences\" table); it is left as it is, and preferences are kept in memory for this run and will not be saved",
            warning.Message,
            StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(theirs));
        Assert.Equal(before, Listing(folder.Path));
    }

    [Theory]
    [InlineData("a link to another file")]
    [InlineData("a file of someone else's")]
    public void TheFolderProbeNeverOpensWhatIsAlreadyAtItsName(string planted)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TemporaryFolder();
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        var victim = Path.Combine(folder.Path, "victim.txt");
        File.WriteAllText(victim, "precious");

        // The name the probe went by when it was named after the process.
        var oldName = Path.Combine(data, $".gravesteel-probe-{Environment.ProcessId}");
        if (planted == "a link to another file")
        {
            File.CreateSymbolicLink(oldName, victim);
        }
        else
        {
            File.WriteAllText(oldName, "precious");
        }

        var before = Listing(folder.Path);

        // Null means the folder has no problem. The probe has to succeed although this name is
        // taken, and the equal listings below mean that it also leaves no file of its own behind.
        Assert.Null(GamePaths.FolderProblem(data));

        Assert.Equal("precious", File.ReadAllText(victim));
        // In the link case this reads through the link and sees the victim's text again; in the
        // other case it is the planted file itself.
        Assert.Equal("precious", File.ReadAllText(oldName));
        Assert.Equal(before, Listing(folder.Path));
    }

    [Theory]
    [InlineData("exclusive locking mode, WAL journal")]
    [InlineData("exclusive transaction, rollback journal")]
    public void AStoreLockedAtStartShowsItsProgressAndSavesTheRunOnceTheLockGoes(string lockKind)
    {
        // The three seeded keys and the later "Name" cover the possible outcomes: "Gold" is left
        // alone during the lock, "AppOpened" is changed, "Leaving" is deleted and "Name" is new.
        // That makes the 3 changes counted in the log message further down.
        using var folder = new TemporaryFolder();
        using (var first = new SqlitePreferenceStore(folder.StoreFile, new Log()))
        {
            first.SetInt("Gold", 777);
            first.SetInt("AppOpened", 3);
            first.SetString("Leaving", "soon");
        }

        var capture = new CaptureLogSink();
        var holder = HoldLock(folder.StoreFile, lockKind);
        // Declared outside the try because the store must outlive the lock: it is opened while the
        // holder has the file and used again after the finally block has released it.
        SqlitePreferenceStore store;
        try
        {
            var opening = Stopwatch.StartNew();
            store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture), busyTimeoutMilliseconds: 50);
            // With a busy timeout of 50 ms the opening should take a fraction of this. The wide
            // limit allows for slow machines but still catches a wait as long as the SQLite
            // library's default timeout of 30 seconds.
            Assert.InRange(opening.ElapsedMilliseconds, 0, 4000);

            var warning = Assert.Single(capture.Entries);
            Assert.Equal(
                new LogEntry(
                    LogLevel.Warning,
                    $"Preference store \"{folder.StoreFile}\" is locked by another program (SQLite Error 5: 'database is locked'); the progress it holds is shown, " +
                    "and the game tries again as it runs and saves this run's changes once it opens"),
                warning);
            Assert.False(store.IsPersistent);
            Assert.Equal(777, store.GetInt("Gold"));
            store.SetInt("AppOpened", 4);
            store.SetString("Name", "Ash");
            store.DeleteKey("Leaving");

            // Calls while the lock stays answer at once: a retry never holds a frame.
            Thread.Sleep(SqlitePreferenceStore.RetryMilliseconds + 50);
            var call = Stopwatch.StartNew();
            Assert.Equal(4, store.GetInt("AppOpened"));
            Assert.InRange(call.ElapsedMilliseconds, 0, 300);
            Assert.False(store.IsPersistent);
        }
        finally
        {
            // Releases the lock. In the rollback journal case the holder's transaction was not
            // committed, so its "Other" row is undone, which is why ReadAll below does not return
            // it.
            holder.Dispose();
        }

        using (store)
        {
            // The sleep passes the retry interval, and a value is read before IsPersistent is
            // checked, so the store has had both the time and a call in which to reopen.
            Thread.Sleep(SqlitePreferenceStore.RetryMilliseconds + 50);
            Assert.Equal(777, store.GetInt("Gold"));
            Assert.True(store.IsPersistent);
            Assert.Equal(
                new LogEntry(LogLevel.Information, $"Preference store \"{folder.StoreFile}\" opened once the lock was released; 3 change(s) of this run saved"),
                capture.Entries[^1]);
            // Written after the store has recovered, so it must go to the file like any normal
            // write; the reopened store reads 778, not the seeded 777.
            store.SetInt("Gold", 778);
        }

        using var reopened = new SqlitePreferenceStore(folder.StoreFile, new Log());
        // The rows come back in key order. An integer row has null text and a text row has the
        // number 0, and "Leaving" is gone because a deletion made during the lock is saved too.
        Assert.Equal(
            [
                new StoredPreference("AppOpened", PreferenceType.Integer, 4, null),
                new StoredPreference("Gold", PreferenceType.Integer, 778, null),
                new StoredPreference("Name", PreferenceType.Text, 0, "Ash"),
            ],
            reopened.ReadAll());
        // One warning at the start and one message on recovery. The failed retry in between and
        // the closing of the store add nothing.
        Assert.Equal(2, capture.Entries.Count);
    }

    [Fact]
    public void WhatTheLockingProgramChangedMeanwhileKeepsItsValue()
    {
        using var folder = new TemporaryFolder();
        using (var first = new SqlitePreferenceStore(folder.StoreFile, new Log()))
        {
            first.SetInt("Gold", 777);
            first.SetInt("CurrentLevel", 4);
        }

        var capture = new CaptureLogSink();
        var holder = OpenRaw(folder.StoreFile);
        // In exclusive locking mode the connection keeps its lock after COMMIT, so the store meets
        // a locked file in which 900 is already a finished change and not one that could be rolled
        // back.
        Execute(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE preferences SET int_value = 900 WHERE key = 'Gold'; COMMIT");
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture), busyTimeoutMilliseconds: 50);
        try
        {
            // The run saw the file as it lay on disk, before the other program's write.
            store.SetInt("Gold", store.GetInt("Gold") + 10);
            store.SetInt("CurrentLevel", 5);
        }
        finally
        {
            holder.Dispose();
        }

        Thread.Sleep(SqlitePreferenceStore.RetryMilliseconds + 50);
        // "Gold" started at 777, the run made it 787 and the file now says 900: it changed under
        // the run, so 900 stays. "CurrentLevel" is still 4 in the file, as the run first saw it,
        // so the run's 5 is saved. Hence 1 saved and 1 left in the message.
        Assert.Equal(900, store.GetInt("Gold"));
        Assert.Equal(5, store.GetInt("CurrentLevel"));
        Assert.True(store.IsPersistent);
        Assert.Equal(
            $"Preference store \"{folder.StoreFile}\" opened once the lock was released; 1 change(s) of this run saved, 1 left as another program changed them",
            capture.Entries[^1].Message);
    }

    [Fact]
    public void AdditionsMadeWhileLockedAreAddedToWhatTheOtherProgramLeft()
    {
        using var folder = new TemporaryFolder();
        using (var first = new SqlitePreferenceStore(folder.StoreFile, new Log()))
        {
            first.SetInt("AppOpened", 3);
            first.SetInt("Gold", 777);
            first.SetInt("Gems", 10);
        }

        // Another game counts its launch and holds the file while this one starts and counts its own.
        var holder = OpenRaw(folder.StoreFile);
        // Leaves "AppOpened" at 4 and "Gems" at 5, does not touch "Gold", and keeps the lock after
        // COMMIT because of the exclusive locking mode.
        Execute(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE preferences SET int_value = int_value + 1 WHERE key = 'AppOpened'; UPDATE preferences SET int_value = 5 WHERE key = 'Gems'; COMMIT");
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(), busyTimeoutMilliseconds: 50);
        try
        {
            Assert.False(store.IsPersistent);
            // AddInt returns the new value as this run sees it: 3 as read at the start plus 1,
            // without the other program's launch.
            Assert.Equal(4, store.AddInt("AppOpened", 1));
            // The additions add up to 75 and are kept as an amount to add. Writing the same sum
            // with GetInt and SetInt would make it a chosen value, which is dropped when the other
            // program has changed the key.
            store.AddInt("Gold", 50);
            store.AddInt("Gold", 25);

            // Set and then added to: a value the run chose, which gives way to the other program's change.
            store.SetInt("Gems", 12);
            store.AddInt("Gems", 1);
        }
        finally
        {
            holder.Dispose();
        }

        Thread.Sleep(SqlitePreferenceStore.RetryMilliseconds + 50);
        Assert.Equal(5, store.GetInt("AppOpened"));
        Assert.True(store.IsPersistent);
        using var reopened = new SqlitePreferenceStore(folder.StoreFile, new Log());
        // "AppOpened" is the other program's 4 plus this run's 1, so 5. "Gold" is 777 plus 75, so
        // 852. "Gems" was set to 12 and raised to 13 here, but the other program had changed it
        // from 10 to 5, so 5 stays.
        Assert.Equal((5, 852, 5), (reopened.GetInt("AppOpened"), reopened.GetInt("Gold"), reopened.GetInt("Gems")));
    }

    [Fact]
    public void AStoreLockedUntilTheEndSaysOnceThatTheRunWasNotSaved()
    {
        using var folder = new TemporaryFolder();
        using (var first = new SqlitePreferenceStore(folder.StoreFile, new Log()))
        {
            first.SetInt("Gold", 777);
        }

        var capture = new CaptureLogSink();
        using (var holder = HoldLock(folder.StoreFile, "exclusive locking mode, WAL journal"))
        {
            // Declared inside the holder's block, so the store is disposed first, while the lock
            // is still held. With the order reversed, the lock would be gone when the store closes
            // and the final warning would not be due.
            using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture), busyTimeoutMilliseconds: 50);
            store.SetInt("Gold", 1);
            // Three waits, each longer than the retry interval, give three chances to log a failed
            // retry; the count of two entries below shows that none is logged.
            for (var i = 0; i < 3; i++)
            {
                Thread.Sleep(SqlitePreferenceStore.RetryMilliseconds + 20);
                Assert.Equal(1, store.GetInt("Gold"));
            }
        }

        Assert.Equal(
            [
                LogLevel.Warning,
                LogLevel.Warning,
            ],
            capture.Entries.Select(e => e.Level));
        Assert.Equal(
            $"Preference store \"{folder.StoreFile}\" stayed locked by another program until the game ended; this run's changes were not saved",
            capture.Entries[1].Message);
        using var reopened = new SqlitePreferenceStore(folder.StoreFile, new Log());
        Assert.Equal(777, reopened.GetInt("Gold"));
    }

    /// <summary>
    /// The limit counts bytes, not letters: 505 ASCII characters pass it by a single byte, while
    /// 300 characters pass it because each "é" takes two bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("ascii", 505)]
    [InlineData("two bytes a letter", 300)]
    public void APathTooLongForSqliteSaysWhyInItsWarning(string letters, int length)
    {
        using var folder = new TemporaryFolder();
        var letter = letters == "ascii" ? 'a' : 'é';
        var path = folder.Path;
        // Here room is the number of characters left for folder names, after two separators and
        // the file name. A full step uses 51, 50 letters and a separator: room 130 gives names of
        // 50, 50 and 28 letters. Taking up to 60 at once keeps a remainder of zero from arising,
        // and the short names stay below the usual 255-byte limit for one name.
        for (var room = length - path.Length - 2 - SqlitePreferenceStore.FileName.Length; room > 0; room -= 51)
        {
            path = Path.Combine(path, new string(letter, room > 60 ? 50 : room));
            if (room <= 60)
            {
                break;
            }
        }

        path = Path.Combine(path, SqlitePreferenceStore.FileName);
        Assert.Equal(length, path.Length);
        var bytes = Encoding.UTF8.GetByteCount(path);
        // The byte count also depends on how long the system's temp path is, so the test first
        // makes sure that the path really passes the limit.
        Assert.True(bytes > 504);

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(path, new Log(capture));
        Assert.False(store.IsPersistent);
        var warning = Assert.Single(capture.Entries);
        // The two limits in the message agree: "-journal" is 8 bytes long, and 504 + 8 = 512.
        Assert.Equal(
            $"Preference store \"{path}\" could not be opened (SQLite Error 14: 'unable to open database file': its path is {bytes} bytes long, and SQLite opens no store " +
            "whose path passes 504 bytes (512 with \"-journal\"); choose a shorter data folder); preferences are kept in memory for this run and will not be saved",
            warning.Message);
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Every entry under the folder with its size, or its link's target: what a run must leave as it found.</summary>
    internal static string[] Listing(string root) =>
        [.. new DirectoryInfo(root).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(e => $"{Path.GetRelativePath(root, e.FullName)} {(e.LinkTarget is { } target ? "-> " + target : e is FileInfo file ? file.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) : "/")}")
            .Order(StringComparer.Ordinal)];

    /// <summary>Another connection that keeps readers out until it is disposed.</summary>
    private static SqliteConnection HoldLock(string path, string kind)
    {
        var holder = OpenRaw(path);
        if (kind == "exclusive locking mode, WAL journal")
        {
            // Its first write takes the lock for as long as the connection lives; the write itself changes nothing.
            Execute(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE preferences SET int_value = int_value WHERE key = 'Gold'; COMMIT");
        }
        else
        {
            // In WAL mode readers get in even during an exclusive transaction, so the file must go
            // back to a rollback journal first. SQLite refuses that switch inside a transaction or
            // while another connection has the file open, so it precedes BEGIN and the seeding
            // store must be closed.
            Execute(holder, "PRAGMA journal_mode = DELETE");
            // Left without a COMMIT on purpose: the open transaction is what holds the lock, and
            // disposing the connection rolls the row back.
            Execute(holder, "BEGIN EXCLUSIVE; INSERT OR REPLACE INTO preferences VALUES ('Other', 'int', 1, NULL)");
        }

        return holder;
    }

    private static void MakePipe(string path)
    {
        // .NET has no call that makes a named pipe, so the system's mkfifo does it. The path is
        // passed as an argument of its own without a shell, so it needs no quoting.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
