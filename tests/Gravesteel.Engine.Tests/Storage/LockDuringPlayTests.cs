using System.Diagnostics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// Another program holds the store's write lock while the game plays: every write returns at once instead of
/// waiting out the busy timeout, reads see what was written, the log says so once, and the writes land in
/// their order on the first frame after the lock is gone.
/// </summary>
public sealed class LockDuringPlayTests
{
    // The longest a write or a frame may take while the file is locked: a short wait, then the frame goes on.
    private const int QuickMilliseconds = 300;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("rolls back")]
    [InlineData("commits")]
    public void WritesThatMeetALockWaitForLaterFramesAndLandInOrder(string other)
    {
        using var folder = new TemporaryFolder();
        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
        store.SetInt("Gold", 5);
        store.SetString("PlayerName", "Tester");
        store.SetInt("CurrentLevel", 3);
        using var host = new HeadlessHost(store: store);
        host.Step();
        using var holder = other == "commits" ? new HelperProcess("lock", folder.StoreFile, "commit") : new HelperProcess("lock", folder.StoreFile);
        Assert.True(holder.WaitForLine("locked", Patience), holder.Describe());

        var slowest = 0L;
        void Timed(Action write)
        {
            var watch = Stopwatch.StartNew();
            write();
            slowest = Math.Max(slowest, watch.ElapsedMilliseconds);
        }

        Timed(() => store.SetInt("Gold", 7));
        Timed(() => store.SetString("PlayerName", "Ash"));
        Timed(() => store.DeleteKey("CurrentLevel"));
        Timed(() => store.SetInt("Gold", 9));
        for (var frame = 0; frame < 10; frame++)
        {
            Timed(host.Step);
        }

        Assert.True(slowest < QuickMilliseconds, $"a write or a frame took {slowest} ms while the store was locked");
        Assert.Equal(9, store.GetInt("Gold"));
        Assert.Equal("Ash", store.GetString("PlayerName"));
        Assert.False(store.HasKey("CurrentLevel"));
        Assert.Equal(
            [new StoredPreference("Gold", PreferenceType.Integer, 9, null), new StoredPreference("PlayerName", PreferenceType.Text, 0, "Ash")],
            store.ReadAll());
        Assert.Equal(("5", "Tester", "3"), OnDisk(folder.StoreFile));
        var waiting = Assert.Single(capture.Entries);
        Assert.NotEqual(LogLevel.Error, waiting.Level);
        Assert.Contains(folder.StoreFile, waiting.Message, StringComparison.Ordinal);

        holder.Send("go");
        Assert.True(holder.WaitForLine("released", Patience), holder.Describe());
        Assert.True(holder.WaitForExit(Patience));
        host.Step();

        Assert.Equal(("9", "Ash", "absent"), OnDisk(folder.StoreFile));
        Assert.Equal(other == "commits", store.HasKey("OtherProgram"));
        Assert.DoesNotContain(capture.Entries, e => e.Level != LogLevel.Information);

        // Nothing waits any more: the next write is committed before it returns, as always.
        store.SetInt("Gold", 11);
        Assert.Equal(("11", "Ash", "absent"), OnDisk(folder.StoreFile));
    }

    /// <summary>"Gold", "PlayerName" and "CurrentLevel" as another connection reads them from the file.</summary>
    private static (string Gold, string Name, string Level) OnDisk(string storeFile)
    {
        using var connection = SqlitePreferenceStoreTests.OpenRaw(storeFile);
        string Read(string key, string column)
        {
            var value = SqlitePreferenceStoreTests.Scalar(connection, $"SELECT {column} FROM preferences WHERE key = '{key}'");
            return value.Length == 0 ? "absent" : value;
        }

        return (Read("Gold", "int_value"), Read("PlayerName", "text_value"), Read("CurrentLevel", "int_value"));
    }
}
