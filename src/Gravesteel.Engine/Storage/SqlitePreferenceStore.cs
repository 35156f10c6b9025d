using System.Diagnostics;
using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// The preference store kept in one SQLite file. The writes of each call (one value, or every write of one
/// player action) are one committed transaction, synced to disk before the call returns (WAL journal, synchronous
/// FULL), so killing the process at any moment loses nothing already written and never half an action; an
/// addition is made by the file itself, so two games on one file never lose each other's. A write that meets
/// another program's lock waits a few tens of milliseconds, then waits in order for a later frame. A damaged file is moved aside and replaced
/// by an empty store; a file that is readable but cannot be written (a read-only folder, a full disk, the player's
/// permissions) is shown as it is, with changes kept in memory for the run; a file locked by another program at
/// start is retried as the game runs, and the run's changes are written once it opens. Nothing is created or
/// changed outside the game's own files: see <see cref="StoreLinks"/> for links, and a database of another
/// program's (other tables, no preferences table) is left alone.
/// A file or folder the store creates is readable by the player alone (0600, 0700), its journals too.
/// Storage failures are logged, never thrown: reads then give their default.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "preferences.db";

    public const string TableName = "preferences";

    internal const int DefaultBusyTimeoutMilliseconds = 5000;

    /// <summary>How long a write during play waits for another program's lock before it is left for a later frame.</summary>
    internal const int LockWaitMilliseconds = 40;

    /// <summary>How long the first open waits for another program's lock: the window is opening meanwhile.</summary>
    internal const int StartWaitMilliseconds = 1000;

    /// <summary>How often a store locked at start is tried again, at the next call after this long.</summary>
    internal const int RetryMilliseconds = 500;

    private const string CreateTableSql = $"""
        CREATE TABLE IF NOT EXISTS {TableName} (
            key TEXT PRIMARY KEY NOT NULL,
            type TEXT NOT NULL CHECK (type IN ('int', 'text')),
            int_value INTEGER CHECK (int_value IS NULL OR (typeof(int_value) = 'integer' AND int_value BETWEEN -2147483648 AND 2147483647)),
            text_value TEXT CHECK (text_value IS NULL OR typeof(text_value) = 'text'),
            CHECK ((type = 'int' AND int_value IS NOT NULL AND text_value IS NULL) OR (type = 'text' AND text_value IS NOT NULL AND int_value IS NULL))
        )
        """;

    private const string IntegerType = "int";
    private const string TextType = "text";

    /// <summary>The columns the table must have, in order: name, declared type, whether it is the primary key.</summary>
    private static readonly (string Name, string Type, bool Key)[] ExpectedColumns =
    [
        ("key", "TEXT", true),
        ("type", "TEXT", false),
        ("int_value", "INTEGER", false),
        ("text_value", "TEXT", false),
    ];

    private static readonly string[] CompanionSuffixes = StoreLinks.CompanionSuffixes;

    private readonly Lock gate = new();
    private readonly ILog log;
    private readonly int busyTimeoutMilliseconds;

    // Writes that met another program's lock during play, for a later frame; reads see them meanwhile.
    private readonly HeldWrites held = new();
    private readonly MemoryPreferenceStore? fallback;
    private Database? database;

    // True while the values live in an in-memory database: while the file is locked, or for good once it failed.
    private bool databaseInMemory;
    private LockedStart? waiting;

    // The file SQLite really opens: the store's path, or the end of the player's link at it.
    private string storeFile;

    public SqlitePreferenceStore(string filePath, ILog log)
        : this(filePath, log, DefaultBusyTimeoutMilliseconds)
    {
    }

    internal SqlitePreferenceStore(string filePath, ILog log, int busyTimeoutMilliseconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegative(busyTimeoutMilliseconds);
        FilePath = Path.GetFullPath(filePath);
        storeFile = FilePath;
        this.log = log;
        this.busyTimeoutMilliseconds = busyTimeoutMilliseconds;
        try
        {
            fallback = Open();
        }
        catch (Exception e)
        {
            // Whatever went wrong (even a missing native SQLite library), the game runs on without saving.
            database?.Dispose();
            database = null;
            log.Warning(PreferenceMessages.InMemoryOnly(FilePath, Reason(e.Message)));
            fallback = new MemoryPreferenceStore(log);
        }
    }

    private enum OpenOutcome
    {
        Opened,
        Damaged,
        ReadOnly,
        Unavailable,
        Locked,
        NotOurs,
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used and values live in memory for this run only.</summary>
    public bool IsPersistent => fallback is null && !databaseInMemory;

    /// <summary>
    /// What the store file at <paramref name="filePath"/> holds, read without writing anything (no journal, no lock),
    /// for a data folder the game cannot write in: a run that shows the player's progress and keeps its changes in
    /// memory. Empty when there is no healthy store of the game's to read there. Logs nothing of its own.
    /// </summary>
    public static MemoryPreferenceStore ReadOnlyCopy(string filePath, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        var (file, problem) = StoreLinks.Resolve(Path.GetFullPath(filePath));
        var rows = file is null ? null : StoreSnapshot.Read(file, log, lockFree: problem is not null);
        return new MemoryPreferenceStore(log, rows ?? []);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (fallback is not null)
        {
            return fallback.HasKey(key);
        }

        lock (gate)
        {
            if (!IsOpen(key, out var open))
            {
                return false;
            }

            if (held.Count > 0)
            {
                // A write that waits for the lock decides, as it will once it lands.
                var after = held.Over(key, null, out var touched);
                if (touched)
                {
                    return after is not null;
                }
            }

            try
            {
                open.HasKeyKey.Value = key;
                return open.HasKey.ExecuteScalar() is not null;
            }
            catch (SqliteException e)
            {
                log.Error(PreferenceMessages.ReadFailed(key, e.Message));
                return false;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (fallback is not null)
        {
            return fallback.GetInt(key, defaultValue);
        }

        if (!TryRead(key, out var entry))
        {
            return defaultValue;
        }

        if (entry.Type != PreferenceType.Integer)
        {
            log.Warning(PreferenceMessages.NotAnInteger(key, defaultValue));
            return defaultValue;
        }

        return entry.IntValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(defaultValue);
        if (fallback is not null)
        {
            return fallback.GetString(key, defaultValue);
        }

        if (!TryRead(key, out var entry))
        {
            return defaultValue;
        }

        if (entry.Type != PreferenceType.Text || entry.TextValue is null)
        {
            log.Warning(PreferenceMessages.NotText(key, defaultValue));
            return defaultValue;
        }

        return entry.TextValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (fallback is not null)
        {
            fallback.SetInt(key, value);
            return;
        }

        Write([PreferenceWrite.ForInt(key, value)]);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (fallback is not null)
        {
            fallback.SetString(key, value);
            return;
        }

        Write([PreferenceWrite.ForText(key, value)]);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (fallback is not null)
        {
            fallback.DeleteKey(key);
            return;
        }

        Write([PreferenceWrite.ForDelete(key)]);
    }

    public int AddInt(string key, long amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (fallback is not null)
        {
            return fallback.AddInt(key, amount);
        }

        lock (gate)
        {
            // Counted from what reads see; the file adds the amount to whatever it holds when the write lands.
            var result = PreferenceWrite.Sum(key, Current(key), amount, log);
            Write([PreferenceWrite.ForAdd(key, amount)]);
            return result;
        }
    }

    public void WriteTogether(Action<IPreferenceWriter> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (fallback is not null)
        {
            fallback.WriteTogether(writes);
            return;
        }

        lock (gate)
        {
            Write(PreferenceBatch.Collect(writes, Current, log));
        }
    }

    public void RetryWaitingWrites()
    {
        lock (gate)
        {
            if (held.Count > 0 && database is not null)
            {
                SaveHeld(database, 0);
            }
        }
    }

    public IReadOnlyList<StoredPreference> ReadAll()
    {
        if (fallback is not null)
        {
            return fallback.ReadAll();
        }

        lock (gate)
        {
            if (!IsOpen("*", out var open))
            {
                return [];
            }

            try
            {
                var rows = ReadRows(open.List, log);
                return held.Count == 0 ? rows : held.Over(rows);
            }
            catch (SqliteException e)
            {
                log.Error(PreferenceMessages.ListFailed(e.Message));
                return [];
            }
        }
    }

    /// <summary>Closes the file; the WAL is folded back into it when this was the last connection.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            FinishWaitingAtExit();
            SaveHeldAtExit();
            database?.Dispose();
            database = null;
        }
    }

    internal static List<StoredPreference> ReadRows(SqliteCommand command, ILog log)
    {
        var rows = new List<StoredPreference>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (ToEntry(key, reader.GetValue(1), reader.GetValue(2), reader.GetValue(3), log) is { } entry)
            {
                rows.Add(entry);
            }
        }

        return rows;
    }

    /// <summary>Turns one row into an entry; a row this store could not have written is logged and skipped.</summary>
    private static StoredPreference? ToEntry(string key, object type, object intValue, object textValue, ILog log)
    {
        switch (type as string)
        {
            case IntegerType when intValue is long number:
                if (number is < int.MinValue or > int.MaxValue)
                {
                    log.Warning(PreferenceMessages.OutOfRange(key, number));
                    return null;
                }

                return new StoredPreference(key, PreferenceType.Integer, (int)number, null);
            case TextType when textValue is string text:
                return new StoredPreference(key, PreferenceType.Text, 0, text);
            case IntegerType or TextType:
                log.Warning(PreferenceMessages.Malformed(key, (string)type));
                return null;
            default:
                log.Warning(PreferenceMessages.UnknownType(key, Convert.ToString(type, CultureInfo.InvariantCulture) ?? "null"));
                return null;
        }
    }

    private static string SingleText(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>A message shaped to sit inside parentheses in a longer sentence.</summary>
    private static string Reason(string message) => message.Trim().TrimEnd('.');

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    /// <summary>
    /// Only a file that opened and proved damaged is damaged: one the player may not read, a folder that refuses a
    /// journal or a full disk leave the file as it is.
    /// </summary>
    private static OpenOutcome Classify(SqliteException e) => e.SqliteErrorCode switch
    {
        raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB or raw.SQLITE_FORMAT => OpenOutcome.Damaged,
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => OpenOutcome.Locked,
        _ => OpenOutcome.Unavailable,
    };

    /// <summary>What the file holds besides the game's table, as "the tables a, b", or null when nothing.</summary>
    private static string? OtherContents(SqliteConnection connection)
    {
        using var others = connection.CreateCommand();
        // The game's own table is never "other": another game may have made it a moment after the look for it.
        others.CommandText = $"SELECT type, name FROM sqlite_master WHERE name NOT LIKE 'sqlite!_%' ESCAPE '!' AND name <> '{TableName}' ORDER BY type DESC, name";
        using var reader = others.ExecuteReader();
        var found = new List<(string Type, string Name)>();
        while (reader.Read())
        {
            found.Add((reader.GetString(0), reader.GetString(1)));
        }

        if (found.Count == 0)
        {
            return null;
        }

        return string.Join(
            ", ",
            found.GroupBy(f => f.Type).Select(g => $"the {g.Key}{(g.Count() > 1 ? "s" : string.Empty)} {string.Join(", ", g.Select(f => $"\"{f.Name}\""))}"));
    }

    /// <summary>
    /// True when nobody holds a lock that keeps readers out: asked with SQLite's own calls, which answer at once,
    /// where a command of the connection would retry for a whole second.
    /// </summary>
    private static bool FileIsFree(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, 0);
            return raw.sqlite3_exec(connection.Handle, "SELECT count(*) FROM sqlite_master") is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED);
        }
        catch (SqliteException e)
        {
            // Anything but a lock is for the full open to meet and tell.
            return Classify(e) != OpenOutcome.Locked;
        }
    }

    /// <summary>Why the file's table cannot be used, or null when it is absent (to be created) or as expected.</summary>
    internal static string? SchemaProblem(SqliteConnection connection)
    {
        using (var kind = connection.CreateCommand())
        {
            kind.CommandText = "SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE";
            kind.Parameters.AddWithValue("$name", TableName);
            var objectType = kind.ExecuteScalar() as string;
            if (objectType is null)
            {
                return null;
            }

            if (objectType != "table")
            {
                return $"\"{TableName}\" is a {objectType}, not a table";
            }
        }

        var columns = new List<(string Name, string Type, bool Key)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = $"PRAGMA table_info({TableName})";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt64(5) != 0));
            }
        }

        var matches = columns.Count == ExpectedColumns.Length;
        for (var i = 0; matches && i < columns.Count; i++)
        {
            matches = string.Equals(columns[i].Name, ExpectedColumns[i].Name, StringComparison.OrdinalIgnoreCase)
                && string.Equals(columns[i].Type, ExpectedColumns[i].Type, StringComparison.OrdinalIgnoreCase)
                && columns[i].Key == ExpectedColumns[i].Key;
        }

        if (matches)
        {
            return null;
        }

        static string Describe(IEnumerable<(string Name, string Type, bool Key)> list) =>
            string.Join(", ", list.Select(c => $"{c.Name} {c.Type}{(c.Key ? " PRIMARY KEY" : string.Empty)}".TrimEnd()));

        return $"its {TableName} table has the columns ({Describe(columns)}), not ({Describe(ExpectedColumns)})";
    }

    /// <summary>
    /// Opens the file, moving a damaged one aside; returns the memory store to use when no file can be (seeded with
    /// what the file holds when it can be read). A file locked by another program opens an in-memory database
    /// instead, and is tried again as the game runs.
    /// </summary>
    private MemoryPreferenceStore? Open()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            try
            {
                GamePaths.CreatePrivateFolder(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning(PreferenceMessages.InMemoryOnly(FilePath, Reason(e.Message)));
                return new MemoryPreferenceStore(log);
            }
        }

        var (resolved, linkProblem) = StoreLinks.Resolve(FilePath);
        if (linkProblem is not null)
        {
            // Read as it lies, so that nothing beside it (a journal behind a link) is opened.
            var saved = resolved is null ? null : StoreSnapshot.Read(resolved, log, lockFree: true);
            log.Warning(saved is { Count: > 0 } ? PreferenceMessages.RefusedButShown(FilePath, linkProblem) : PreferenceMessages.Refused(FilePath, linkProblem));
            return new MemoryPreferenceStore(log, saved ?? []);
        }

        storeFile = resolved ?? FilePath;

        // A file the player may not write is read as it lies, before SQLite would make journals beside it.
        if (StoreObstacles.Refused(storeFile) is not null)
        {
            return Unusable(OpenOutcome.Unavailable, string.Empty, []);
        }

        var outcome = TryOpen(Math.Min(StartWaitMilliseconds, busyTimeoutMilliseconds), out var opened, out var problem, out var readOnlyContents);
        if (outcome == OpenOutcome.Damaged)
        {
            if (!TryMoveAside(out var keptPath, out var moveError))
            {
                log.Warning(PreferenceMessages.NotMovedAside(FilePath, problem, moveError));
                return new MemoryPreferenceStore(log);
            }

            log.Warning(PreferenceMessages.KeptAside(FilePath, problem, keptPath));

            // A link is moved aside as the link it is: the fresh store is a file of the game's own, here.
            storeFile = FilePath;
            outcome = TryOpen(Math.Min(StartWaitMilliseconds, busyTimeoutMilliseconds), out opened, out problem, out readOnlyContents);
        }

        switch (outcome)
        {
            case OpenOutcome.Opened:
                database = opened;
                return null;
            case OpenOutcome.Locked:
                WaitForFile(problem);
                return null;
            case OpenOutcome.NotOurs:
                log.Warning(PreferenceMessages.NotOurs(FilePath, problem));
                return new MemoryPreferenceStore(log);
            default:
                return Unusable(outcome, problem, readOnlyContents);
        }
    }

    /// <summary>The memory store for a file that is there but cannot be written, with the one warning that says why.</summary>
    private MemoryPreferenceStore Unusable(OpenOutcome outcome, string problem, IReadOnlyList<StoredPreference> readOnlyContents)
    {
        if (StoreObstacles.Refused(storeFile) is { } refused)
        {
            if (!refused.CanRead && refused.Path == storeFile)
            {
                log.Warning(PreferenceMessages.NoPermission(FilePath, refused.Path, StoreObstacles.Fix(refused.Path)));
                return new MemoryPreferenceStore(log);
            }

            var shown = StoreSnapshot.Read(storeFile, log, lockFree: true) ?? [];
            log.Warning(PreferenceMessages.NotWritable(FilePath, refused.Path, StoreObstacles.Fix(refused.Path)));
            return new MemoryPreferenceStore(log, shown);
        }

        if (outcome == OpenOutcome.ReadOnly)
        {
            log.Warning(PreferenceMessages.ReadOnly(FilePath));
            return new MemoryPreferenceStore(log, readOnlyContents);
        }

        var reason = StoreObstacles.Explain(storeFile, problem);
        var saved = StoreSnapshot.Read(storeFile, log, lockFree: false);
        if (saved is { Count: > 0 })
        {
            log.Warning(PreferenceMessages.ShownNotSaved(FilePath, reason));
            return new MemoryPreferenceStore(log, saved);
        }

        log.Warning(PreferenceMessages.InMemoryOnly(FilePath, reason));
        return new MemoryPreferenceStore(log);
    }

    /// <summary>
    /// Another program keeps readers out: the run goes on in an in-memory database that starts from what the file
    /// holds on disk, and the file is tried again at later calls.
    /// </summary>
    private void WaitForFile(string problem)
    {
        var start = StoreSnapshot.Read(storeFile, log, lockFree: true) ?? [];
        database = MemoryDatabase(start);
        databaseInMemory = true;
        waiting = new LockedStart(start);
        log.Warning(PreferenceMessages.Locked(FilePath, problem, start.Count > 0));
    }

    private Database MemoryDatabase(IReadOnlyList<StoredPreference> rows)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        try
        {
            connection.Open();
            SingleText(connection, CreateTableSql);
            StoreMerge.Apply(connection, [.. rows.Select(r => (r.Key, (StoredPreference?)r))], 0, 0);
            return new Database(connection, CommandTimeoutSeconds());
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>At a call while the file is locked, and at most every <see cref="RetryMilliseconds"/>: tries again, never waiting.</summary>
    private void RetryWhileWaiting()
    {
        if (waiting is null || Stopwatch.GetTimestamp() < waiting.NextTry)
        {
            return;
        }

        waiting.NextTry = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * RetryMilliseconds / 1000);
        if (FileIsFree(FilePath))
        {
            FinishWaiting(0);
        }
    }

    /// <summary>The last try, as the store closes: this one may wait a little, since no frame waits on it.</summary>
    private void FinishWaitingAtExit()
    {
        if (waiting is null || database is null)
        {
            return;
        }

        var changed = !ReadRows(database.List, log).SequenceEqual(waiting.Start);
        if (!FinishWaiting(Math.Min(StartWaitMilliseconds, busyTimeoutMilliseconds)) && changed)
        {
            log.Warning(PreferenceMessages.StillLocked(FilePath));
        }
    }

    /// <summary>
    /// Opens the file and writes into it what the run changed while it was locked; false while it stays locked. A
    /// file that turned out unusable leaves the run in memory, with its warning.
    /// </summary>
    private bool FinishWaiting(int waitMilliseconds)
    {
        var outcome = TryOpen(waitMilliseconds, out var opened, out var problem, out _);
        if (outcome == OpenOutcome.Locked)
        {
            return false;
        }

        if (outcome != OpenOutcome.Opened || opened is null || database is null || waiting is null)
        {
            waiting = null;
            log.Warning(PreferenceMessages.InMemoryOnly(FilePath, problem.Length > 0 ? problem : "it can no longer be written"));
            return true;
        }

        var (writes, kept) = StoreMerge.Changes(waiting.Start, ReadRows(database.List, log), ReadRows(opened.List, log), waiting.Added);
        if (!StoreMerge.Apply(opened.Connection, writes, waiting.Added, waitMilliseconds, busyTimeoutMilliseconds))
        {
            opened.Dispose();
            return false;
        }

        var added = waiting.Added.Count;
        database.Dispose();
        database = opened;
        databaseInMemory = false;
        waiting = null;
        log.Info(PreferenceMessages.OpenedLate(FilePath, writes.Count + added, kept));
        return true;
    }

    private OpenOutcome TryOpen(int waitMilliseconds, out Database? opened, out string problem, out IReadOnlyList<StoredPreference> readOnlyContents)
    {
        opened = null;
        problem = string.Empty;
        readOnlyContents = [];
        CreatePrivateFile();
        var journalWasThere = File.Exists(storeFile + "-wal");
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, closing the store really closes the file, so it can be moved, copied or reopened.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (waitMilliseconds + 999) / 1000),
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            SingleText(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {waitMilliseconds}"));

            // Until the file has passed its checks, closing must not fold (and then delete) a journal found beside it.
            SetCheckpointOnClose(connection, false);

            // Check before anything writes to the file, so a damaged one is kept aside as it was found.
            var check = SingleText(connection, "PRAGMA quick_check(1)");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                problem = $"integrity check failed: {check.ReplaceLineEndings(" ")}";
                return OpenOutcome.Damaged;
            }

            if (SchemaProblem(connection) is { } schemaProblem)
            {
                problem = schemaProblem;
                return OpenOutcome.Damaged;
            }

            // A database with things of its own and no table of the game's belongs to someone else: no table is
            // added to it and its journal mode stays as it is.
            if (!HasGameTable(connection) && OtherContents(connection) is { } others)
            {
                // A WAL journal this look made goes again as it closes; one that was there stays as it was.
                SetCheckpointOnClose(connection, !journalWasThere);
                problem = others;
                return OpenOutcome.NotOurs;
            }

            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                readOnlyContents = ReadOnlyContents(connection);
                return OpenOutcome.ReadOnly;
            }

            if (!string.Equals(SingleText(connection, "PRAGMA journal_mode = WAL"), "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Some file systems cannot share WAL memory; a rollback journal synced in full is as durable.
                SingleText(connection, "PRAGMA journal_mode = DELETE");
            }

            SingleText(connection, "PRAGMA synchronous = FULL");
            SetCheckpointOnClose(connection, true);
            SingleText(connection, CreateTableSql);
            SingleText(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {busyTimeoutMilliseconds}"));
            opened = new Database(connection, CommandTimeoutSeconds());
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            problem = Reason(e.Message);
            return Classify(e);
        }
        finally
        {
            if (opened?.Connection != connection)
            {
                connection.Dispose();
            }
        }
    }

    /// <summary>
    /// Makes a missing file empty with the player-only mode before SQLite opens it, since SQLite would create it
    /// readable by everyone and gives its journals the file's mode. An empty file is an empty database.
    /// </summary>
    private void CreatePrivateFile()
    {
        if (OperatingSystem.IsWindows() || File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using (GamePaths.OpenPrivate(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another game made it first, or the folder refuses it: opening tells which, in its own words.
        }
    }

    private static bool HasGameTable(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $name COLLATE NOCASE";
        exists.Parameters.AddWithValue("$name", TableName);
        return exists.ExecuteScalar() is not null;
    }

    private IReadOnlyList<StoredPreference> ReadOnlyContents(SqliteConnection connection)
    {
        if (!HasGameTable(connection))
        {
            return [];
        }

        using var list = connection.CreateCommand();
        list.CommandText = Database.ListSql;
        return ReadRows(list, log);
    }

    private bool TryMoveAside(out string keptPath, out string error)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        keptPath = $"{FilePath}.broken-{stamp}";
        for (var n = 2; File.Exists(keptPath) || Directory.Exists(keptPath); n++)
        {
            keptPath = string.Create(CultureInfo.InvariantCulture, $"{FilePath}.broken-{stamp}-{n}");
        }

        try
        {
            File.Move(FilePath, keptPath);
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(FilePath + suffix))
                {
                    File.Move(FilePath + suffix, keptPath + suffix, overwrite: true);
                }
            }

            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Reason(e.Message);
            return false;
        }
    }

    private int CommandTimeoutSeconds() => Math.Max(1, (busyTimeoutMilliseconds + 999) / 1000);

    private bool IsOpen(string key, out Database open)
    {
        RetryWhileWaiting();
        open = database!;
        if (database is not null)
        {
            return true;
        }

        log.Error(PreferenceMessages.Closed(FilePath, key));
        return false;
    }

    private bool TryRead(string key, out StoredPreference entry)
    {
        lock (gate)
        {
            var found = TryReadFile(key, out entry);
            if (held.Count == 0)
            {
                return found;
            }

            // Writes that wait for the lock count already: the game reads what it wrote.
            var after = held.Over(key, found ? entry : null, out _);
            entry = after ?? default;
            return after is not null;
        }
    }

    /// <summary>What the key holds as a read sees it: the held writes laid over the file, or null when absent.</summary>
    private StoredPreference? Current(string key) => TryRead(key, out var entry) ? entry : null;

    /// <summary>Makes the writes of one call in one transaction, or holds them for a later frame when the file is locked.</summary>
    private void Write(PreferenceWrite[] writes)
    {
        if (writes.Length == 0)
        {
            return;
        }

        lock (gate)
        {
            if (!IsOpen(writes[0].Key, out var open))
            {
                return;
            }

            // Still locked since the start: the writes go to memory, and the additions among them are noted for the file.
            waiting?.Record(writes);

            if (held.Count > 0)
            {
                // Behind what already waits, so that the file gets the writes in the order they were made.
                held.Add(writes);
                return;
            }

            if (Commit(open, writes, Math.Min(LockWaitMilliseconds, busyTimeoutMilliseconds)) == SqliteWriteStatements.Outcome.Locked)
            {
                held.Add(writes);
                log.Info(PreferenceMessages.WritesWait(FilePath));
            }
        }
    }

    /// <summary>One try at the writes; a failure other than a lock is logged, naming the write it met, and the writes are dropped.</summary>
    private SqliteWriteStatements.Outcome Commit(Database open, PreferenceWrite[] writes, int waitMilliseconds)
    {
        SqliteWriteStatements.Outcome outcome;
        var failedAt = 0;
        string error;
        try
        {
            outcome = open.Writes.TryCommit(writes, waitMilliseconds, busyTimeoutMilliseconds, out failedAt, out error);
        }
        catch (SqliteException e)
        {
            // The statements could not be prepared: the file's table is gone or cannot be used.
            outcome = SqliteWriteStatements.Outcome.Failed;
            error = e.Message;
        }

        if (outcome == SqliteWriteStatements.Outcome.Failed)
        {
            var write = writes[failedAt];
            log.Error(write.Kind == PreferenceWriteKind.Delete ? PreferenceMessages.DeleteFailed(write.Key, error) : PreferenceMessages.WriteFailed(write.Key, error));
        }

        return outcome;
    }

    /// <summary>Writes what waits, oldest first, until the file is found locked again.</summary>
    private void SaveHeld(Database open, int waitMilliseconds)
    {
        while (held.TryPeek(out var writes))
        {
            var outcome = Commit(open, writes, waitMilliseconds);
            if (outcome == SqliteWriteStatements.Outcome.Locked)
            {
                return;
            }

            held.RemoveOldest(landed: outcome == SqliteWriteStatements.Outcome.Committed);
        }

        log.Info(PreferenceMessages.WaitingWritesSaved(FilePath, held.Landed));
    }

    /// <summary>As the store closes, what still waits may wait out the busy timeout: no frame is held up by it any more.</summary>
    private void SaveHeldAtExit()
    {
        if (held.Count == 0 || database is null)
        {
            return;
        }

        SaveHeld(database, busyTimeoutMilliseconds);
        if (held.Count > 0)
        {
            log.Warning(PreferenceMessages.WaitingWritesLost(FilePath, held.Writes));
        }
    }

    private bool TryReadFile(string key, out StoredPreference entry)
    {
        entry = default;
        lock (gate)
        {
            if (!IsOpen(key, out var open))
            {
                return false;
            }

            try
            {
                open.ReadKey.Value = key;
                using var reader = open.Read.ExecuteReader();
                if (!reader.Read())
                {
                    return false;
                }

                if (ToEntry(key, reader.GetValue(0), reader.GetValue(1), reader.GetValue(2), log) is not { } found)
                {
                    return false;
                }

                entry = found;
                return true;
            }
            catch (SqliteException e)
            {
                log.Error(PreferenceMessages.ReadFailed(key, e.Message));
                return false;
            }
        }
    }

    /// <summary>A store locked by another program at start: what the file held then, and when to try again.</summary>
    private sealed class LockedStart(IReadOnlyList<StoredPreference> start)
    {
        private readonly HashSet<string> replaced = new(StringComparer.Ordinal);

        public IReadOnlyList<StoredPreference> Start { get; } = start;

        /// <summary>Per stored key the run only added to, the sum of its additions: added again to the file's own value.</summary>
        public Dictionary<string, long> Added { get; } = new(StringComparer.Ordinal);

        public void Record(PreferenceWrite[] writes)
        {
            foreach (var write in writes)
            {
                var key = PreferenceText.AsStored(write.Key);
                if (write.Kind == PreferenceWriteKind.Add && !replaced.Contains(key))
                {
                    Added[key] = Added.GetValueOrDefault(key) + write.Number;
                }
                else
                {
                    replaced.Add(key);
                    Added.Remove(key);
                }
            }
        }

        public long NextTry { get; set; } = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * RetryMilliseconds / 1000);
    }

    /// <summary>The open connection with its prepared statements, reused for every call.</summary>
    private sealed class Database : IDisposable
    {
        public const string ListSql = $"SELECT key, type, int_value, text_value FROM {TableName} ORDER BY key COLLATE BINARY";

        private SqliteWriteStatements? writes;

        public Database(SqliteConnection connection, int timeoutSeconds)
        {
            Connection = connection;
            HasKey = Prepare($"SELECT 1 FROM {TableName} WHERE key = $key", timeoutSeconds);
            HasKeyKey = HasKey.Parameters.Add("$key", SqliteType.Text);
            Read = Prepare($"SELECT type, int_value, text_value FROM {TableName} WHERE key = $key", timeoutSeconds);
            ReadKey = Read.Parameters.Add("$key", SqliteType.Text);
            List = Prepare(ListSql, timeoutSeconds);
        }

        public SqliteConnection Connection { get; }

        public SqliteCommand HasKey { get; }

        public SqliteParameter HasKeyKey { get; }

        public SqliteCommand Read { get; }

        public SqliteParameter ReadKey { get; }

        public SqliteCommand List { get; }

        /// <summary>The write statements, stepped through SQLite itself; prepared at the first write.</summary>
        public SqliteWriteStatements Writes => writes ??= new SqliteWriteStatements(Connection);

        public void Dispose()
        {
            HasKey.Dispose();
            Read.Dispose();
            writes?.Dispose();
            List.Dispose();
            Connection.Dispose();
        }

        private SqliteCommand Prepare(string sql, int timeoutSeconds)
        {
            var command = Connection.CreateCommand();
            command.CommandText = sql;
            command.CommandTimeout = timeoutSeconds;
            return command;
        }
    }
}
