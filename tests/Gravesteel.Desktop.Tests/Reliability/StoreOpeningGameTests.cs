/*
 * Sets up a folder for each awkward store, then checks what the real game did with it.
 * StoreOpeningRuns walks Cases on first use, runs each setup in a folder of its own, records the
 * watched files' bytes and a listing of what lies outside the data folder, and then starts the
 * games. A setup that returns null leaves no result, so its test looks the case up by name, finds
 * null and reports it as not tried. The test with a lock held at start stands apart: it launches
 * and times its own game, because the lock has to be released while that game is running.
 */
using System.Diagnostics;
using System.Text;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using static Gravesteel.Desktop.Tests.Reliability.GameRun;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The real game started on a store it cannot simply open: links at the store's names and the folder probe's,
/// another program's database, a file the player may not read or write (played by user nobody), a read-only folder,
/// a full disk, a path too long for SQLite and a lock held at start. Nothing outside the game's own files changes, a
/// store that only waits for its owner or mode is left where it is, a readable store shows the player's progress,
/// and the one warning says why.
/// </summary>
[Collection(StoreOpeningCollection.Name)]
public sealed class StoreOpeningGameTests(StoreOpeningRuns runs, ITestOutputHelper output)
{
    /// <summary>
    /// Case names are built as prefix plus the text a theory's InlineData carries, for example
    /// "link: dangling". The two must match to the letter, since an unknown name yields null from
    /// the fixture, just as an untried case does.
    /// </summary>
    private const string Link = "link: ";
    private const string Permission = "permission: ";
    /// <summary>
    /// The quotes are part of the text, so a log line matches when it names the panel in quotes.
    /// </summary>
    private const string PrivacyPanel = "\"Privacy Panel\"";
    /// <summary>
    /// Mode 600: the owner reads and writes, nobody else has access.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Mode 700: the execute bit is what lets the owner reach files inside the folder.
    /// </summary>
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;

    /// <summary>The store's own permission cases: its mode, and the user it belongs to (nobody, who plays, or root).</summary>
    private static readonly (string Name, UnixFileMode Mode, int Owner)[] ModeCases =
    [
        ("the store's mode is 000", UnixFileMode.None, LaunchedGame.Nobody),
        ("the store is root's, mode 600", Private, 0),
        ("the store is root's, mode 644", Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead, 0),
    ];

    /// <summary>
    /// The setups run one after another before any game starts, and the watched files are read as
    /// soon as each returns, so a setup must leave its files finished and closed. An exception in
    /// one is kept by the fixture's Lazy and thrown again to each test that asks for a result.
    /// </summary>
    internal static IEnumerable<StoreCase> Cases =>
    [
        new(Link + "another program's database", folder =>
        {
            var data = Folder(folder, "data");
            var theirs = Path.Combine(Folder(folder, "other-program"), "library.db");
            Execute(theirs, "CREATE TABLE books (title TEXT); INSERT INTO books VALUES ('keep me')");
            File.CreateSymbolicLink(StoreIn(data), theirs);
            return new StoreCase.Plan(data, Watched: theirs);
        }),
        new("another program's database in the store's place", folder =>
        {
            var data = Folder(folder, "data");
            // The table must not be called "preferences", because the expected warning turns on
            // that table being absent.
            Execute(StoreIn(data), "CREATE TABLE saves (slot INTEGER, data TEXT); INSERT INTO saves VALUES (1, 'keep me')");
            return new StoreCase.Plan(data, Watched: StoreIn(data));
        }),
        new(Link + "dangling", folder =>
        {
            var data = Folder(folder, "data");
            // The folder "elsewhere" exists but their.db does not, so a game that created a file
            // through the link would succeed, and the outside listing would show it.
            File.CreateSymbolicLink(StoreIn(data), Path.Combine(Folder(folder, "elsewhere"), "their.db"));
            return new StoreCase.Plan(data);
        }),
        new(Link + "the player's store in a synced folder", folder =>
        {
            var data = Folder(folder, "data");
            var synced = Path.Combine(Folder(folder, "synced"), "gravesteel.db");
            // The store is written at its real place before the link exists; the launch count of 3
            // set here is what the test later expects to find as 4.
            MakeProgress(synced);
            File.CreateSymbolicLink(StoreIn(data), synced);
            return new StoreCase.Plan(data);
        }),
        new(Link + "the store's journal", folder =>
        {
            var data = Folder(folder, "data");
            MakeProgress(StoreIn(data));
            var victim = Victim(folder);
            // SQLite names its write-ahead log by adding "-wal" to the store's name. The store is
            // finished first, so the setup's own writes do not meet this link.
            File.CreateSymbolicLink(StoreIn(data) + "-wal", victim);
            return new StoreCase.Plan(data, PrintStore: true, Watched: [victim, StoreIn(data)]);
        }),
        new(Link + "the folder probe's name", folder =>
        {
            // Tries the namespace with a harmless command first. The fork matters because unshare
            // itself stays in the old process-id namespace, and its first child becomes process 1.
            if (!CanRun(["unshare", "--pid", "--fork", "--kill-child", "--", "true"]))
            {
                return null;
            }

            var data = Folder(folder, "data");
            MakeProgress(StoreIn(data));
            var victim = Victim(folder);

            // The name the probe had when it was named after the process: the game runs as process 1 here.
            File.CreateSymbolicLink(Path.Combine(data, ".gravesteel-probe-1"), victim);
            return new StoreCase.Plan(data, StoreCase.Launcher.ProcessIdOne, Watched: victim);
        }),
        .. ModeCases.Select(c => new StoreCase(Permission + c.Name, folder =>
        {
            // AsNobodyPossible already demands Linux; the Windows test in front is the form the
            // platform analyzer understands for the Unix mode calls below.
            if (OperatingSystem.IsWindows() || !AsNobodyPossible())
            {
                return null;
            }

            var data = Folder(folder, "data");
            MakeProgress(StoreIn(data));
            // The folder belongs to the player with mode 700, which leaves the store's own owner
            // and mode as the one obstacle.
            Chown(data, LaunchedGame.Nobody);
            Chown(StoreIn(data), c.Owner);
            File.SetUnixFileMode(data, PrivateFolder);
            // With mode 600 and owner root, nobody can neither read nor write; with 644 the
            // "other" read bit lets the game show the progress but not change it. Root can still
            // read the bytes for the later comparison.
            File.SetUnixFileMode(StoreIn(data), c.Mode);
            return new StoreCase.Plan(data, StoreCase.Launcher.AsNobody, PrintStore: true, Watched: StoreIn(data));
        })),
        new(Permission + "the data folder is read-only", folder =>
        {
            if (OperatingSystem.IsWindows() || !AsNobodyPossible())
            {
                return null;
            }

            var data = Folder(folder, "data");
            MakeProgress(StoreIn(data));
            Chown(data, LaunchedGame.Nobody);
            Chown(StoreIn(data), LaunchedGame.Nobody);
            File.SetUnixFileMode(StoreIn(data), Private);
            // Mode 500 on the folder: the store itself stays writable by its owner, but no
            // journal, log or other file can be created beside it.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new StoreCase.Plan(data, StoreCase.Launcher.AsNobody, PrintStore: true, Watched: StoreIn(data));
        }),
        new("the disk is full", folder =>
        {
            // Mounting needs root, and even root may be refused a mount namespace in some
            // containers, so both are tested.
            if (!Environment.IsPrivilegedProcess || !CanRun(["unshare", "--mount", "--", "true"]))
            {
                return null;
            }

            var data = Folder(folder, "data");
            var staged = Folder(folder, "staged");
            Folder(folder, "after");
            // The progress goes into "staged" and not into the data folder; the test compares
            // these bytes with the store found in "after" once the game has ended.
            MakeProgress(StoreIn(staged));
            return new StoreCase.Plan(data, StoreCase.Launcher.FullDisk, PrintStore: true, Watched: StoreIn(staged));
        }),
        new("a data folder too long for SQLite", folder =>
        {
            var data = folder;
            // Counts bytes, not characters, because the limit is in bytes. Each turn adds 61: a
            // separator and 60 letters. A store path of 100 bytes grows to 466 after six turns,
            // still within 504, and to 527 after the seventh, where the loop stops. The folders
            // are merely named here, not created.
            while (Encoding.UTF8.GetByteCount(StoreIn(data)) <= StoreLimit)
            {
                data = Path.Combine(data, new string('d', 60));
            }

            return new StoreCase.Plan(data);
        }),
    ];

    /// <summary>SQLite's longest store path: 512 bytes, less the "-journal" its journal adds.</summary>
    private static int StoreLimit => 512 - "-journal".Length;

    /// <summary>
    /// Runs once for each link and checks two things: nothing outside the data folder changed, and
    /// the log says what that link calls for. The bytes and listing to compare with were taken
    /// before the game started.
    /// </summary>
    [DisplayTheory]
    [InlineData("another program's database")]
    [InlineData("dangling")]
    [InlineData("the store's journal")]
    [InlineData("the folder probe's name")]
    public void ALinkAtOneOfTheGamesNamesNeverLeadsItToWriteElsewhere(string link)
    {
        // Of these four cases, the probe's is the one whose setup can return null, which is why
        // the message speaks of process ids.
        if (runs[Link + link] is not { } result)
        {
            output.WriteLine("Not tried: this machine gives no process a process-id namespace of its own, where the game's process id is known.");
            return;
        }

        var data = result.Plan.DataFolder;
        var store = StoreIn(data);
        result.Run.AssertRanToTheEnd();
        // The listing holds a line for each path with its size or link target, so a new file such
        // as "library.db-wal" beside the other program's database makes the two differ.
        Assert.Equal(result.OutsideBefore, OutsideListing(result.Folder, data));
        // Compares contents too, since a rewrite of the same length would leave the listing
        // unchanged.
        foreach (var (path, bytes) in result.WatchedBefore)
        {
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }

        var complaints = result.Run.Complaints("Preference store");
        switch (link)
        {
            case "another program's database":
                // A switch block is a single scope, so the later cases assign this same variable
                // instead of declaring their own.
                var warning = OnlyOne(complaints);
                output.WriteLine(warning);
                Assert.Equal(
                    $"WARN  Preference store \"{store}\" is another program's database (it holds the table \"books\" and no \"preferences\" table); " +
                    "it is left as it is, and preferences are kept in memory for this run and will not be saved",
                    warning);
                break;
            case "dangling":
                warning = OnlyOne(complaints);
                output.WriteLine(warning);
                Assert.Equal(
                    $"WARN  Preference store \"{store}\" is not used (it is a symbolic link to \"{Path.Combine(result.Folder, "elsewhere", "their.db")}\", " +
                    "where there is no file; the game makes no file through a link); preferences are kept in memory for this run and will not be saved",
                    warning);
                break;
            case "the store's journal":
                warning = OnlyOne(complaints);
                output.WriteLine(warning);
                // The start of the message is enough here; the link's target that follows is left
                // open.
                Assert.StartsWith($"WARN  Preference store \"{store}\" is not opened for writing (its journal \"{store}-wal\" is a symbolic link", warning, StringComparison.Ordinal);
                AssertProgressShown(result);
                break;
            default:
                // The probe's link is no obstacle to the store, so neither the store nor the data
                // folder may be complained about.
                Assert.Empty(complaints);
                Assert.Empty(result.Run.Complaints(data));
                // The link must still point at the victim file, which shows that the game neither
                // removed nor replaced it.
                Assert.Equal(Path.Combine(result.Folder, "victim.txt"), new FileInfo(Path.Combine(data, ".gravesteel-probe-1")).LinkTarget);
                break;
        }
    }

    /// <summary>
    /// Here the foreign database is the store file itself, with no link between, so the data folder
    /// must also stay free of journals and copies set aside.
    /// </summary>
    [DisplayFact]
    public void AnotherProgramsDatabaseInTheStoresPlaceIsLeftAsItIs()
    {
        // This setup has no path that returns null, so the result is there whenever the batch ran.
        var result = runs["another program's database in the store's place"]!;
        var store = StoreIn(result.Plan.DataFolder);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Preference store"));
        output.WriteLine(warning);
        Assert.StartsWith($"WARN  Preference store \"{store}\" is another program's database (it holds the table \"saves\" and no \"preferences\" table)", warning, StringComparison.Ordinal);
        Assert.Equal(result.WatchedBefore[store], File.ReadAllBytes(store));
        Assert.Empty(BesideTheStore(result.Plan.DataFolder));
    }

    /// <summary>
    /// The counterpart to the link tests above: a link to a real store of the game is used for
    /// reading and writing, without a warning.
    /// </summary>
    [DisplayFact]
    public void ALinkToThePlayersStoreInASyncedFolderIsFollowed()
    {
        var result = runs[Link + "the player's store in a synced folder"]!;
        var synced = Path.Combine(result.Folder, "synced", "gravesteel.db");

        result.Run.AssertRanToTheEnd();
        Assert.Empty(result.Run.Complaints("Preference store"));
        Assert.DoesNotContain(result.Run.Lines, l => l.Contains(PrivacyPanel, StringComparison.Ordinal));
        // Shows that the link is still a link to the same file and was not swapped for a fresh
        // store.
        Assert.Equal(synced, new FileInfo(StoreIn(result.Plan.DataFolder)).LinkTarget);
        Assert.Empty(BesideTheStore(result.Plan.DataFolder));
        // Opens the target directly and not through the link, so the values read must have reached
        // the synced file.
        using var store = new SqlitePreferenceStore(synced, new Log());
        // MakeProgress stored 3 launches and this run adds one, so 4 proves that the game wrote
        // and did not just read.
        Assert.Equal(4, store.GetInt("AppOpened"));
        Assert.Equal(777, store.GetInt("Gold"));
    }

    /// <summary>
    /// Covers the three store modes and the read-only folder. Each obstacle has its own wording,
    /// and the progress must be shown wherever the player can still read the store.
    /// </summary>
    [DisplayTheory]
    [InlineData("the store's mode is 000")]
    [InlineData("the store is root's, mode 600")]
    [InlineData("the store is root's, mode 644")]
    [InlineData("the data folder is read-only")]
    public void AStoreThePlayerMayNotUseIsLeftAsItIsAndTheWarningSaysWhatToDo(string obstacle)
    {
        if (runs[Permission + obstacle] is not { } result)
        {
            output.WriteLine("Not tried: file modes bind only a normal user, and this process cannot run the game as user nobody (it is not root, or setpriv or the game's build is out of nobody's reach).");
            return;
        }

        // No result exists on Windows, so this return is not reached there; it tells the platform
        // analyzer that the mode calls below are allowed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var data = result.Plan.DataFolder;
        var store = StoreIn(data);
        var mode = File.GetUnixFileMode(store);
        result.Run.AssertRanToTheEnd();

        // Left as it was, where it was, and whole: nothing kept aside, no fresh store in its place.
        Assert.Empty(BesideTheStore(data));
        Assert.Equal(result.WatchedBefore[store], File.ReadAllBytes(store));
        Assert.Equal(mode, File.GetUnixFileMode(store));
        // Expected at the end of the warnings about the store's own owner or mode. The read-only
        // folder's warning carries no such advice.
        var fix = $"to let the game save again, give it back to you: sudo chown nobody \"{store}\"; chmod 600 \"{store}\"";
        switch (obstacle)
        {
            case "the data folder is read-only":
                // Searches by the folder's path, because this warning is about the folder and does
                // not begin with "Preference store".
                var warning = OnlyOne(result.Run.Complaints(data));
                output.WriteLine(warning);
                Assert.Equal(
                    $"WARN  The data folder \"{data}\" cannot be used (no permission to write files in it); the progress saved in it is shown, " +
                    "but changes are kept in memory for this run and will not be saved, and the log goes to the console only.",
                    warning);
                AssertProgressShown(result);
                break;
            case "the store is root's, mode 644":
                warning = OnlyOne(result.Run.Complaints("Preference store"));
                output.WriteLine(warning);
                Assert.Equal(
                    $"WARN  Preference store \"{store}\" cannot be written: this user may not write \"{store}\"; the progress it holds is shown, " +
                    $"but changes are kept in memory for this run and will not be saved; {fix}",
                    warning);
                AssertProgressShown(result);
                break;
            // Mode 000 and root's 600 both end here: the player cannot read either store, so the
            // wording is the same and there is no progress to show.
            default:
                warning = OnlyOne(result.Run.Complaints("Preference store"));
                output.WriteLine(warning);
                Assert.Equal(
                    $"WARN  Preference store \"{store}\" could not be opened: this user may not read \"{store}\"; it is left as it is, " +
                    $"and preferences are kept in memory for this run and will not be saved; {fix}",
                    warning);
                break;
        }

        // Once its owner and mode are mended, the progress is all there.
        File.SetUnixFileMode(data, PrivateFolder);
        File.SetUnixFileMode(store, Private);
        // Comes after the checks above because it opens the very store they compare. These cases
        // belong to this test alone, so changing the modes disturbs no other. The games were run
        // from root, so this process can open the store without a change of owner.
        using var mended = new SqlitePreferenceStore(store, new Log());
        Assert.Equal(777, mended.GetInt("Gold"));

    }

    /// <summary>
    /// The game runs on a small file system with no room left, where it can read the store but not
    /// write to it.
    /// </summary>
    [DisplayFact]
    public void AStoreOnAFullDiskIsShownAndLeftAsItWas()
    {
        if (runs["the disk is full"] is not { } result)
        {
            output.WriteLine("Not tried: a full disk is made as a small memory file system in a mount namespace, which only root may make.");
            return;
        }

        var store = StoreIn(result.Plan.DataFolder);
        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Preference store"));
        output.WriteLine(warning);
        Assert.StartsWith($"WARN  Preference store \"{store}\" could not be opened for writing (SQLite Error ", warning, StringComparison.Ordinal);
        // Start and end are matched separately, which leaves SQLite's error number and text open
        // while fixing the cause and the 0 bytes free.
        Assert.EndsWith(
            ": the disk is full (0 bytes free)); the progress it holds is shown, but changes are kept in memory for this run and will not be saved",
            warning,
            StringComparison.Ordinal);
        AssertProgressShown(result);
        // This path is also the key under which the setup's watched bytes were recorded, so both
        // must be spelled the same way.
        var staged = StoreIn(LaunchedGame.Staged(result.Plan.DataFolder));
        // A mount inside the game's namespace is out of this process's reach, so the comparison
        // uses the store left in the "after" folder.
        Assert.Equal(result.WatchedBefore[staged], File.ReadAllBytes(StoreIn(LaunchedGame.After(result.Plan.DataFolder))));
    }

    /// <summary>
    /// The path is legal for the file system, with names of 60 letters, but too long for SQLite, so
    /// the game must run without saving and give the length as the reason.
    /// </summary>
    [DisplayFact]
    public void ADataFolderTooLongForSqliteSaysWhySavingIsOff()
    {
        var result = runs["a data folder too long for SQLite"]!;
        var store = StoreIn(result.Plan.DataFolder);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Preference store"));
        output.WriteLine(warning);
        // The number is computed from the path actually used, as the temporary folder's length
        // differs between machines.
        Assert.EndsWith(
            $": its path is {Encoding.UTF8.GetByteCount(store)} bytes long, and SQLite opens no store whose path passes 504 bytes (512 with \"-journal\"); " +
            "choose a shorter data folder); preferences are kept in memory for this run and will not be saved",
            warning,
            StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows a lock from start to release: the game meets it, shows the progress, keeps its
    /// changes in memory and writes them when the store opens. Both the order of the log lines and
    /// the final values are checked.
    /// </summary>
    [DisplayFact]
    public void AStoreLockedAtStartShowsTheProgressAndSavesTheRunOnceTheLockGoes()
    {
        var folder = Directory.CreateTempSubdirectory("gravesteel-locked-start-").FullName;
        try
        {
            var data = Folder(folder, "data");
            MakeProgress(StoreIn(data));
            // The run must outlast the lock, which is held for two seconds after the warning, or
            // the store could not open before the window closes.
            const int frames = 400;

            // Another program holds the file so that nobody else may even read it, for two seconds after the game meets it.
            var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreIn(data), Pooling = false }.ToString());
            // Pooling is off for this connection so that disposing it really closes the file; a
            // pooled one would stay open and keep the lock.
            holder.Open();
            // Exclusive locking mode keeps the file lock after COMMIT until the connection closes.
            // The update sets a value to itself, which makes it a real write without changing the
            // player's progress.
            Execute(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE preferences SET int_value = int_value WHERE key = 'Gold'; COMMIT");
            var lines = new List<string>();
            var met = new ManualResetEventSlim();
            var start = new ProcessStartInfo(GameProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in (string[])["exec", LaunchedGame.GameAssembly(), .. LaunchedGame.WindowArguments(data, frames)])
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["HOME"] = MakeHome(folder);
            using var game = Process.Start(start)!;
            // The handler runs on other threads while the test waits, hence the lock around the
            // list and the event to wake the test. A null line marks the end of the stream.
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    return;
                }

                lock (lines)
                {
                    lines.Add(e.Data);
                }

                if (e.Data.Contains("is locked by another program", StringComparison.Ordinal))
                {
                    met.Set();
                }
            };
            game.BeginErrorReadLine();
            // Both streams are read while the game runs; a pipe that nobody empties fills up and
            // would stall the game.
            var said = game.StandardOutput.ReadToEndAsync();
            try
            {
                var seen = met.Wait(TimeSpan.FromSeconds(60));
                // Keeps the lock for two more seconds, so the game has to go on running without
                // the store before it can open it.
                Thread.Sleep(2000);
                // Released before the assertions, so a failed one does not leave the game facing a
                // locked store.
                holder.Dispose();
                Assert.True(seen, "the game never said the store was locked: " + string.Join(" | ", lines));
                Assert.True(game.WaitForExit(120_000), "the game did not end");
                // The wait with a time limit can return before the last error lines have been
                // handed over; this one also waits for the redirected output to end.
                game.WaitForExit();
            }
            finally
            {
                // Releases the lock if something above threw; on the normal path it is a second,
                // harmless call. The game is then killed if still running, so that the folder can
                // be deleted.
                holder.Dispose();
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                }
            }

            string errors;
            lock (lines)
            {
                errors = string.Join('\n', lines);
            }

            var run = new GameRun(game.ExitCode, said.Result, errors);
            // The frame count is this test's own, so the exit code and the closing line are
            // checked here against 400.
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {errors}");
            Assert.Contains($"INFO  Window closed after {frames} frames.", run.Lines);
            var warning = OnlyOne(run.Complaints("Preference store"));
            output.WriteLine(warning);
            Assert.StartsWith($"WARN  Preference store \"{StoreIn(data)}\" is locked by another program (", warning, StringComparison.Ordinal);
            Assert.EndsWith("); the progress it holds is shown, and the game tries again as it runs and saves this run's changes once it opens", warning, StringComparison.Ordinal);
            var opened = run.Lines.ToList().FindIndex(l => l.Contains("opened once the lock was released", StringComparison.Ordinal));
            // FindIndex gives -1 when there is no such line, and -1 would pass the order check
            // that follows, so this must come first.
            Assert.True(opened >= 0, "the store never opened: " + errors);
            Assert.True(opened < run.Lines.ToList().IndexOf($"INFO  Window closed after {frames} frames."), "the store opened only as the game ended");
            Assert.DoesNotContain(run.Lines, l => l.Contains(PrivacyPanel, StringComparison.Ordinal));

            // Disposed at the end of the try block, before the finally block deletes the folder
            // with the store in it.
            using var store = new SqlitePreferenceStore(StoreIn(data), new Log());
            // The game started while the store was locked, so 4 instead of 3 means that a change
            // made in this run was saved after the release.
            Assert.Equal(4, store.GetInt("AppOpened"));
            Assert.Equal(777, store.GetInt("Gold"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The store of a returning player: consent given, three launches, 777 coins, level 4.</summary>
    internal static void MakeProgress(string path)
    {
        // Disposed on return, so the setups can link, chown or compare the file with no connection
        // of their own still open.
        using var store = new SqlitePreferenceStore(path, new Log());
        store.SetInt("PrivacyPolicy", 1);
        store.SetInt("AppOpened", 3);
        store.SetInt("Gold", 777);
        store.SetInt("CurrentLevel", 4);
    }

    private static string StoreIn(string folder) => Path.Combine(folder, SqlitePreferenceStore.FileName);

    /// <summary>Files named after the store in the folder: journals, copies kept aside.</summary>
    private static string[] BesideTheStore(string folder) =>
        [.. Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>()
            .Where(n => n.StartsWith(SqlitePreferenceStore.FileName, StringComparison.Ordinal) && n != SqlitePreferenceStore.FileName)];

    /// <summary>
    /// Creates missing parents as well and accepts a folder that already exists.
    /// </summary>
    private static string Folder(string parent, string name)
    {
        var folder = Path.Combine(parent, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The text is plain ASCII of 28 bytes, so the outside listing shows "victim.txt 28"; a link
    /// that led the game here would change the size or the bytes.
    /// </summary>
    private static string Victim(string folder)
    {
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "precious, and someone else's");
        return victim;
    }

    // The first start of a player with no progress asks for consent; a returning player's goes straight to loading.
    private static void AssertProgressShown(StoreCaseResult result)
    {
        Assert.DoesNotContain(result.Run.Lines, l => l.Contains(PrivacyPanel, StringComparison.Ordinal));
        // Null means that the case's plan did not ask for PrintStore, which is a mistake in the
        // test and not a failure of the game.
        var printed = result.Printed ?? throw new InvalidOperationException("the case printed no store");
        // Splitting into lines makes the match cover a whole line of key, type and value, so a
        // value of 7770 would not pass for 777.
        Assert.Contains("Gold\tint\t777", printed.Output.Split('\n'));
        Assert.Contains("CurrentLevel\tint\t4", printed.Output.Split('\n'));
    }

    /// <summary>Everything under the case's folder outside the data folder, with sizes and link targets: what a run must leave as it found.</summary>
    internal static string[] OutsideListing(string folder, string data) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(p => p != data && !p.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(p => $"{Path.GetRelativePath(folder, p)} {(new FileInfo(p).LinkTarget is { } target ? "-> " + target : File.Exists(p) ? new FileInfo(p).Length.ToString(System.Globalization.CultureInfo.InvariantCulture) : "/")}")
            .Order(StringComparer.Ordinal)];

    /// <summary>
    /// Opens a connection for one script and creates the database if it is missing. Without pooling
    /// the file is closed on return, ready to be linked or read.
    /// </summary>
    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute(connection, sql);
    }

    /// <summary>
    /// Works on the caller's open connection, which the lock test needs because its lock must
    /// outlast this call.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Starts the game as nobody with "--version", which proves in one go that setpriv exists and
    /// that nobody can reach both the dotnet host and the game's build. On a system other than
    /// Linux, or without root, nothing is started.
    /// </summary>
    private static bool AsNobodyPossible() =>
        OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess
        && CanRun(["setpriv", $"--reuid={LaunchedGame.Nobody}", $"--regid={LaunchedGame.Nobody}", "--clear-groups", "--", GameProcess.DotnetHost(), "exec", LaunchedGame.GameAssembly(), "--version"]);

    /// <summary>
    /// True when the command starts and exits with 0. A program that is not installed raises
    /// Win32Exception, which counts as no; other exceptions pass through.
    /// </summary>
    private static bool CanRun(string[] command)
    {
        try
        {
            return LaunchedGame.Once(command, new Dictionary<string, string>()).ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Sets owner and group to the same number through the system's chown command. The exit code is
    /// checked because a silent failure would leave the player able to use the store and make the
    /// case meaningless.
    /// </summary>
    private static void Chown(string path, int user)
    {
        using var chown = Process.Start(new ProcessStartInfo("chown", [$"{user}:{user}", path]) { UseShellExecute = false })!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }
}
