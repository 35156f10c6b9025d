using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravesteel.Game.Tests.Reliability;

/// <summary>
/// A fresh folder with the game's SQLite store in it, for scenarios that need the real file (its transactions,
/// another program's lock, a write it refuses); deleted with everything in it on dispose.
/// </summary>
internal sealed class FileStoreFolder : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "gravesteel-tests", Guid.NewGuid().ToString("N"));

    public FileStoreFolder()
    {
        Directory.CreateDirectory(path);
        Store = new SqlitePreferenceStore(StoreFile, new Log(Capture));
    }

    public string StoreFile => Path.Combine(path, SqlitePreferenceStore.FileName);

    /// <summary>What the store itself logged (the game's own lines go to the host's log).</summary>
    public CaptureLogSink Capture { get; } = new();

    public SqlitePreferenceStore Store { get; }

    /// <summary>A second connection to the file, as another program would have.</summary>
    public SqliteConnection OpenOther()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The integer under the key as another connection reads it from the file; null when absent.</summary>
    public int? OnDisk(string key)
    {
        using var connection = OpenOther();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT int_value FROM preferences WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? (int)value : null;
    }

    public void Dispose()
    {
        Store.Dispose();
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
