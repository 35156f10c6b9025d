using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// The file store's writes on one connection, stepped through SQLite's own calls rather than commands: a lock
/// is met with the short wait the store asks for (a command would retry it for whole seconds), a try that finds
/// the file locked allocates nothing, and the writes of one call are one transaction.
/// </summary>
internal sealed class SqliteWriteStatements : IDisposable
{
    private const string Table = SqlitePreferenceStore.TableName;

    // An addition reads the row as a read would: anything but a 32-bit integer counts as 0.
    internal const string AddSql = $"""
        INSERT INTO {Table} (key, type, int_value, text_value) VALUES (?1, 'int', max(-2147483648, min(2147483647, ?2)), NULL)
        ON CONFLICT (key) DO UPDATE SET
            type = 'int',
            text_value = NULL,
            int_value = max(-2147483648, min(2147483647, ?2 + CASE
                WHEN type = 'int' AND typeof(int_value) = 'integer' AND int_value BETWEEN -2147483648 AND 2147483647 THEN int_value
                ELSE 0 END))
        """;

    private readonly sqlite3 db;
    private readonly List<sqlite3_stmt> prepared = [];
    private readonly sqlite3_stmt begin;
    private readonly sqlite3_stmt commit;
    private readonly sqlite3_stmt rollback;
    private readonly sqlite3_stmt writeInt;
    private readonly sqlite3_stmt writeText;
    private readonly sqlite3_stmt delete;
    private readonly sqlite3_stmt add;

    /// <summary>Prepares the statements; a file that cannot take them throws its <see cref="SqliteException"/>.</summary>
    public SqliteWriteStatements(SqliteConnection connection)
    {
        db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        try
        {
            begin = Prepare("BEGIN IMMEDIATE");
            commit = Prepare("COMMIT");
            rollback = Prepare("ROLLBACK");
            writeInt = Prepare($"INSERT OR REPLACE INTO {Table} (key, type, int_value, text_value) VALUES (?1, 'int', ?2, NULL)");
            writeText = Prepare($"INSERT OR REPLACE INTO {Table} (key, type, int_value, text_value) VALUES (?1, 'text', NULL, ?2)");
            delete = Prepare($"DELETE FROM {Table} WHERE key = ?1");
            add = Prepare(AddSql);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public enum Outcome
    {
        Committed,
        Locked,
        Failed,
    }

    /// <summary>
    /// Makes the writes in one transaction, waiting at most <paramref name="waitMilliseconds"/> for another
    /// program's lock, and leaves the connection's busy timeout at <paramref name="busyTimeoutMilliseconds"/>.
    /// Locked or failed, nothing of them stays; a failure names the write it met and what SQLite said.
    /// </summary>
    public Outcome TryCommit(PreferenceWrite[] writes, int waitMilliseconds, int busyTimeoutMilliseconds, out int failedAt, out string error)
    {
        failedAt = 0;
        error = string.Empty;
        raw.sqlite3_busy_timeout(db, waitMilliseconds);
        try
        {
            var rc = Run(begin, ref error);
            if (rc != raw.SQLITE_DONE)
            {
                return IsLock(rc) ? Outcome.Locked : Outcome.Failed;
            }

            for (var i = 0; i < writes.Length; i++)
            {
                rc = Bind(writes[i], out var statement);
                rc = rc == raw.SQLITE_OK ? Run(statement, ref error) : Failure(rc, ref error);
                if (rc != raw.SQLITE_DONE)
                {
                    failedAt = i;
                    RollBack();
                    return IsLock(rc) ? Outcome.Locked : Outcome.Failed;
                }
            }

            rc = Run(commit, ref error);
            if (rc != raw.SQLITE_DONE)
            {
                // A commit that met a reader of a rollback journal keeps its transaction open; it is tried again whole.
                RollBack();
                return IsLock(rc) ? Outcome.Locked : Outcome.Failed;
            }

            return Outcome.Committed;
        }
        finally
        {
            raw.sqlite3_busy_timeout(db, busyTimeoutMilliseconds);
        }
    }

    public void Dispose()
    {
        foreach (var statement in prepared)
        {
            statement.Dispose();
        }

        prepared.Clear();
    }

    private static bool IsLock(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private sqlite3_stmt Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement.Dispose();
            SqliteException.ThrowExceptionForRC(rc, db);
        }

        prepared.Add(statement);
        return statement;
    }

    private int Bind(PreferenceWrite write, out sqlite3_stmt statement)
    {
        statement = write.Kind switch
        {
            PreferenceWriteKind.SetInt => writeInt,
            PreferenceWriteKind.SetText => writeText,
            PreferenceWriteKind.Delete => delete,
            _ => add,
        };
        var rc = raw.sqlite3_bind_text(statement, 1, write.Key);
        if (rc == raw.SQLITE_OK && write.Kind != PreferenceWriteKind.Delete)
        {
            rc = write.Kind == PreferenceWriteKind.SetText
                ? raw.sqlite3_bind_text(statement, 2, write.Text ?? string.Empty)
                : raw.sqlite3_bind_int64(statement, 2, write.Number);
        }

        return rc;
    }

    /// <summary>One step of the statement, then reset for the next use; the words of an error other than a lock go to <paramref name="error"/>.</summary>
    private int Run(sqlite3_stmt statement, ref string error)
    {
        var rc = raw.sqlite3_step(statement);
        if (rc != raw.SQLITE_DONE && !IsLock(rc))
        {
            Failure(rc, ref error);
        }

        raw.sqlite3_reset(statement);
        return rc;
    }

    /// <summary>The error in the words the store's commands use (the message of a <see cref="SqliteException"/>).</summary>
    private int Failure(int rc, ref string error)
    {
        try
        {
            SqliteException.ThrowExceptionForRC(rc, db);
            error = $"SQLite Error {rc}";
        }
        catch (SqliteException e)
        {
            error = e.Message;
        }

        return rc;
    }

    private void RollBack()
    {
        // Some failures end the transaction themselves; then there is nothing left to roll back.
        if (raw.sqlite3_get_autocommit(db) == 0)
        {
            raw.sqlite3_step(rollback);
            raw.sqlite3_reset(rollback);
        }
    }
}
