using System.Globalization;
using Gravesteel.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// Reads what a store file holds without changing it, for a run that cannot write it (a read-only folder, a full
/// disk, a file the player may read but not write, another program's lock): the player still sees their progress.
/// </summary>
internal static class StoreSnapshot
{
    private const string ListSql =
        $"SELECT key, type, int_value, text_value FROM {SqlitePreferenceStore.TableName} ORDER BY key COLLATE BINARY";

    /// <summary>
    /// The rows of the game's table in <paramref name="file"/>, or null when there is no healthy store of the game's
    /// to read. A read-only open comes first, since it sees the journal's latest writes; it cannot work in a folder
    /// without the journal's shared-memory file, or under a lock, and there the file is read as it lies on disk,
    /// taking no lock and opening nothing beside it. <paramref name="lockFree"/> goes straight to that.
    /// </summary>
    public static List<StoredPreference>? Read(string file, ILog log, bool lockFree)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        if (!lockFree && TryRead(file, log, out var rows))
        {
            return rows;
        }

        return TryRead(AsFileUri(file) + "?immutable=1", log, out rows) ? rows : null;
    }

    private static bool TryRead(string source, ILog log, out List<StoredPreference>? rows)
    {
        rows = null;
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check(1)";
                if (!string.Equals(Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture), "ok", StringComparison.Ordinal))
                {
                    return true;
                }
            }

            if (SqlitePreferenceStore.SchemaProblem(connection) is not null || !HasTable(connection))
            {
                return true;
            }

            using var list = connection.CreateCommand();
            list.CommandText = ListSql;
            rows = SqlitePreferenceStore.ReadRows(list, log);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static bool HasTable(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $name COLLATE NOCASE";
        exists.Parameters.AddWithValue("$name", SqlitePreferenceStore.TableName);
        return exists.ExecuteScalar() is not null;
    }

    // SQLite reads %HH in a file name given as a URI, and stops the name at '?' or '#'.
    private static string AsFileUri(string file) =>
        "file:" + file.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal);
}
