using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// The preference store kept in one SQLite file. Every write is its own committed transaction, synced to disk
/// before the call returns (WAL journal, synchronous FULL), so killing the process at any moment loses nothing
/// already written; a busy timeout lets two processes share the file. A damaged file is moved aside and replaced
/// by an empty store; when no file can be used at all the store keeps its values in memory for the run.
/// A file or folder the store creates is readable by the player alone (0600, 0700), its journals too.
/// Storage failures are logged, never thrown: reads then give their default.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "preferences.db";

    public const string TableName = "preferences";

    internal const int DefaultBusyTimeoutMilliseconds = 5000;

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

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly Lock gate = new();
    private readonly ILog log;
    private readonly int busyTimeoutMilliseconds;
    private readonly MemoryPreferenceStore? fallback;
    private Database? database;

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
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used and values live in memory for this run only.</summary>
    public bool IsPersistent => fallback is null;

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

        lock (gate)
        {
            if (!IsOpen(key, out var open))
            {
                return;
            }

            try
            {
                open.WriteIntKey.Value = key;
                open.WriteIntValue.Value = value;
                open.WriteInt.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                log.Error(PreferenceMessages.WriteFailed(key, e.Message));
            }
        }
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

        lock (gate)
        {
            if (!IsOpen(key, out var open))
            {
                return;
            }

            try
            {
                open.WriteTextKey.Value = key;
                open.WriteTextValue.Value = value;
                open.WriteText.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                log.Error(PreferenceMessages.WriteFailed(key, e.Message));
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (fallback is not null)
        {
            fallback.DeleteKey(key);
            return;
        }

        lock (gate)
        {
            if (!IsOpen(key, out var open))
            {
                return;
            }

            try
            {
                open.DeleteKey.Value = key;
                open.Delete.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                log.Error(PreferenceMessages.DeleteFailed(key, e.Message));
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
                return ReadRows(open.List, log);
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
            database?.Dispose();
            database = null;
        }
    }

    private static List<StoredPreference> ReadRows(SqliteCommand command, ILog log)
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

    private static bool IsDamage(SqliteException e, string path)
    {
        switch (e.SqliteErrorCode)
        {
            case raw.SQLITE_CORRUPT:
            case raw.SQLITE_NOTADB:
            case raw.SQLITE_FORMAT:
                return true;
            case raw.SQLITE_CANTOPEN:
                // Only a file nobody may read is damaged; a folder that refuses the journal is not the file's fault.
                return File.Exists(path) && !CanRead(path);
            default:
                return false;
        }
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Why the file's table cannot be used, or null when it is absent (to be created) or as expected.</summary>
    private static string? SchemaProblem(SqliteConnection connection)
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

    /// <summary>Opens the file, moving a damaged one aside; returns the memory store to use when no file can be.</summary>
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

        var outcome = TryOpen(out var problem, out var readOnlyContents);
        if (outcome == OpenOutcome.Damaged)
        {
            if (!TryMoveAside(out var keptPath, out var moveError))
            {
                log.Warning(PreferenceMessages.NotMovedAside(FilePath, problem, moveError));
                return new MemoryPreferenceStore(log);
            }

            log.Warning(PreferenceMessages.KeptAside(FilePath, problem, keptPath));
            outcome = TryOpen(out problem, out readOnlyContents);
        }

        switch (outcome)
        {
            case OpenOutcome.Opened:
                return null;
            case OpenOutcome.ReadOnly:
                log.Warning(PreferenceMessages.ReadOnly(FilePath));
                return new MemoryPreferenceStore(log, readOnlyContents);
            default:
                log.Warning(PreferenceMessages.InMemoryOnly(FilePath, problem));
                return new MemoryPreferenceStore(log);
        }
    }

    private OpenOutcome TryOpen(out string problem, out IReadOnlyList<StoredPreference> readOnlyContents)
    {
        problem = string.Empty;
        readOnlyContents = [];
        CreatePrivateFile();
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, closing the store really closes the file, so it can be moved, copied or reopened.
            Pooling = false,
            DefaultTimeout = CommandTimeoutSeconds(),
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            SingleText(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {busyTimeoutMilliseconds}"));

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
            database = new Database(connection, CommandTimeoutSeconds());
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            problem = Reason(e.Message);
            return IsDamage(e, FilePath) ? OpenOutcome.Damaged : OpenOutcome.Unavailable;
        }
        finally
        {
            if (database?.Connection != connection)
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

    private IReadOnlyList<StoredPreference> ReadOnlyContents(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $name COLLATE NOCASE";
        exists.Parameters.AddWithValue("$name", TableName);
        if (exists.ExecuteScalar() is null)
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

    /// <summary>The open connection with its prepared statements, reused for every call.</summary>
    private sealed class Database : IDisposable
    {
        public const string ListSql = $"SELECT key, type, int_value, text_value FROM {TableName} ORDER BY key COLLATE BINARY";

        public Database(SqliteConnection connection, int timeoutSeconds)
        {
            Connection = connection;
            HasKey = Prepare($"SELECT 1 FROM {TableName} WHERE key = $key", timeoutSeconds);
            HasKeyKey = HasKey.Parameters.Add("$key", SqliteType.Text);
            Read = Prepare($"SELECT type, int_value, text_value FROM {TableName} WHERE key = $key", timeoutSeconds);
            ReadKey = Read.Parameters.Add("$key", SqliteType.Text);
            WriteInt = Prepare(
                $"INSERT OR REPLACE INTO {TableName} (key, type, int_value, text_value) VALUES ($key, '{IntegerType}', $value, NULL)",
                timeoutSeconds);
            WriteIntKey = WriteInt.Parameters.Add("$key", SqliteType.Text);
            WriteIntValue = WriteInt.Parameters.Add("$value", SqliteType.Integer);
            WriteText = Prepare(
                $"INSERT OR REPLACE INTO {TableName} (key, type, int_value, text_value) VALUES ($key, '{TextType}', NULL, $value)",
                timeoutSeconds);
            WriteTextKey = WriteText.Parameters.Add("$key", SqliteType.Text);
            WriteTextValue = WriteText.Parameters.Add("$value", SqliteType.Text);
            Delete = Prepare($"DELETE FROM {TableName} WHERE key = $key", timeoutSeconds);
            DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
            List = Prepare(ListSql, timeoutSeconds);
        }

        public SqliteConnection Connection { get; }

        public SqliteCommand HasKey { get; }

        public SqliteParameter HasKeyKey { get; }

        public SqliteCommand Read { get; }

        public SqliteParameter ReadKey { get; }

        public SqliteCommand WriteInt { get; }

        public SqliteParameter WriteIntKey { get; }

        public SqliteParameter WriteIntValue { get; }

        public SqliteCommand WriteText { get; }

        public SqliteParameter WriteTextKey { get; }

        public SqliteParameter WriteTextValue { get; }

        public SqliteCommand Delete { get; }

        public SqliteParameter DeleteKey { get; }

        public SqliteCommand List { get; }

        public void Dispose()
        {
            HasKey.Dispose();
            Read.Dispose();
            WriteInt.Dispose();
            WriteText.Dispose();
            Delete.Dispose();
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
