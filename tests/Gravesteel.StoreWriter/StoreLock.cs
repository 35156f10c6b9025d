using Microsoft.Data.Sqlite;

namespace Gravesteel.StoreWriter;

/// <summary>
/// Another program holding the store's write lock: it begins a write transaction, makes a write of its own
/// inside it, says "locked", and keeps the lock until a line arrives on standard input; then it rolls back (or
/// commits, when asked), says "released" and ends.
/// </summary>
internal static class StoreLock
{
    public static int Run(string path, bool commit)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using (var begin = connection.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE; INSERT OR REPLACE INTO preferences VALUES ('OtherProgram', 'int', 1, NULL)";
            begin.ExecuteNonQuery();
        }

        Say("locked");
        Console.In.ReadLine();
        using (var end = connection.CreateCommand())
        {
            end.CommandText = commit ? "COMMIT" : "ROLLBACK";
            end.ExecuteNonQuery();
        }

        Say("released");
        return 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
