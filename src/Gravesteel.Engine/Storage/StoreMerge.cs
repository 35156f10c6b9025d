using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// Brings the changes a run made in memory, while another program kept the file locked, into the file once it
/// opens. Only keys the run changed are written, and only where the file still holds what the run started from:
/// a key someone else changed meanwhile keeps their value, so a run that began from defaults never overwrites
/// progress it could not see. A key the run only added to (a launch count, a reward credited) is added again to
/// whatever the file holds by then, so neither game's additions are lost.
/// </summary>
internal static class StoreMerge
{
    private const string WriteSql =
        $"INSERT OR REPLACE INTO {SqlitePreferenceStore.TableName} (key, type, int_value, text_value) VALUES ($key, $type, $int, $text)";

    private static readonly Dictionary<string, long> EmptyAdditions = [];

    // The store's own addition, with named parameters for a command.
    private static readonly string AddSql = SqliteWriteStatements.AddSql.Replace("?1", "$key", StringComparison.Ordinal).Replace("?2", "$amount", StringComparison.Ordinal);

    private const string DeleteSql = $"DELETE FROM {SqlitePreferenceStore.TableName} WHERE key = $key";

    /// <summary>The keys to write (a value, or null for a delete), and how many changes gave way to the file's own.</summary>
    public static (List<(string Key, StoredPreference? Value)> Writes, int Kept) Changes(
        IReadOnlyList<StoredPreference> start, IReadOnlyList<StoredPreference> run, IReadOnlyList<StoredPreference> file, IReadOnlyDictionary<string, long>? additions = null)
    {
        var before = ByKey(start);
        var now = ByKey(run);
        var there = ByKey(file);
        var writes = new List<(string Key, StoredPreference? Value)>();
        var kept = 0;
        foreach (var key in now.Keys.Union(before.Keys).Order(StringComparer.Ordinal))
        {
            if (additions is not null && additions.ContainsKey(key))
            {
                continue;
            }

            var from = Find(before, key);
            var to = Find(now, key);
            if (from == to)
            {
                continue;
            }

            var found = Find(there, key);
            if (found == to)
            {
                continue;
            }

            if (found == from)
            {
                writes.Add((key, to));
            }
            else
            {
                kept++;
            }
        }

        return (writes, kept);
    }

    /// <summary>
    /// Writes the changes in one transaction; false, with nothing written, when the file's write lock is taken and
    /// does not come free within <paramref name="waitMilliseconds"/>.
    /// </summary>
    public static bool Apply(SqliteConnection connection, List<(string Key, StoredPreference? Value)> writes, int waitMilliseconds, int busyTimeoutMilliseconds) =>
        Apply(connection, writes, null, waitMilliseconds, busyTimeoutMilliseconds);

    /// <summary>As above, with the additions made in the same transaction, each to what the file holds.</summary>
    public static bool Apply(SqliteConnection connection, List<(string Key, StoredPreference? Value)> writes, IReadOnlyDictionary<string, long>? additions, int waitMilliseconds, int busyTimeoutMilliseconds)
    {
        // Raw calls, so a lock answers at once instead of after the connection's retries of a whole second.
        raw.sqlite3_busy_timeout(connection.Handle, waitMilliseconds);
        try
        {
            if (raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE") != raw.SQLITE_OK)
            {
                return false;
            }

            try
            {
                foreach (var (key, value) in writes)
                {
                    using var command = connection.CreateCommand();
                    command.Parameters.AddWithValue("$key", key);
                    if (value is { } entry)
                    {
                        command.CommandText = WriteSql;
                        var isInteger = entry.Type == PreferenceType.Integer;
                        command.Parameters.AddWithValue("$type", isInteger ? "int" : "text");
                        command.Parameters.AddWithValue("$int", isInteger ? entry.IntValue : (object)DBNull.Value);
                        command.Parameters.AddWithValue("$text", isInteger ? (object)DBNull.Value : entry.TextValue ?? string.Empty);
                    }
                    else
                    {
                        command.CommandText = DeleteSql;
                    }

                    command.ExecuteNonQuery();
                }

                foreach (var (key, amount) in additions ?? EmptyAdditions)
                {
                    using var command = connection.CreateCommand();
                    command.CommandText = AddSql;
                    command.Parameters.AddWithValue("$key", key);
                    command.Parameters.AddWithValue("$amount", amount);
                    command.ExecuteNonQuery();
                }

                if (raw.sqlite3_exec(connection.Handle, "COMMIT") == raw.SQLITE_OK)
                {
                    return true;
                }
            }
            catch (SqliteException)
            {
                // Rolled back below: the run's changes stay in memory for the next try.
            }

            raw.sqlite3_exec(connection.Handle, "ROLLBACK");
            return false;
        }
        finally
        {
            raw.sqlite3_busy_timeout(connection.Handle, busyTimeoutMilliseconds);
        }
    }

    private static Dictionary<string, StoredPreference> ByKey(IReadOnlyList<StoredPreference> rows)
    {
        var byKey = new Dictionary<string, StoredPreference>(rows.Count, StringComparer.Ordinal);
        foreach (var row in rows)
        {
            byKey[row.Key] = row;
        }

        return byKey;
    }

    private static StoredPreference? Find(Dictionary<string, StoredPreference> rows, string key) =>
        rows.TryGetValue(key, out var row) ? row : null;
}
