/*
 * Drives a preference store, picked by the name "memory" or "sqlite", through StoreUnderTest, and
 * checks what it holds afterwards, often once it has been reopened, along with what it logged.
 * Single additions come from a table of named cases, while grouped writes go through the writer
 * that WriteTogether hands to its action. Further tests cover a file that refuses one write and a
 * counter raised by several threads at once.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// Additions and the writes of one action, against the memory store and the SQLite file store alike: an addition
/// counts as a balance does, and the writes given together land together or not at all.
/// </summary>
public sealed class AtomicWritesTests
{
    private const int Max = int.MaxValue;
    private const int Min = int.MinValue;

    /// <summary>
    /// Each case gives the value of Gold before, the amount added, the value after and the warning
    /// expected, if any. A sum outside the 32-bit range stops at the nearer end: 2147483642 plus 10
    /// gives 2147483647 and a warning. The last case lands exactly on the largest value, so it must
    /// not warn.
    /// </summary>
    private static readonly Dictionary<string, Addition> Additions = new()
    {
        ["to an absent key"] = new(null, 5, 5, null),
        ["to a number"] = new(7, -10, -3, null),
        ["to text"] = new("x", 3, 3, "Preference \"Gold\" holds text, not an integer; using the default 0"),
        ["past the largest count"] = new(Max - 5, 10, Max, "\"Gold\" 2147483642 changed by 10 is past what a 32-bit count holds; it stays at 2147483647."),
        ["past the smallest count"] = new(Min, -1, Min, "\"Gold\" -2147483648 changed by -1 is past what a 32-bit count holds; it stays at -2147483648."),
        ["of the largest amount"] = new(-5, long.MaxValue, Max, "\"Gold\" -5 changed by 9223372036854775807 is past what a 32-bit count holds; it stays at 2147483647."),
        ["of a price below the smallest count"] = new(0, -(long)Min, Max, "\"Gold\" 0 changed by 2147483648 is past what a 32-bit count holds; it stays at 2147483647."),
        ["that just fits"] = new(Min, (long)Max - Min, Max, null),
    };

    /// <summary>
    /// Pairs both store kinds with the eight cases, which makes 16 rows. A row carries the name of
    /// its case and the test looks the rest up in the table.
    /// </summary>
    public static TheoryData<string, string> AdditionRows
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var kind in new[] { "memory", "sqlite" })
            {
                foreach (var name in Additions.Keys)
                {
                    rows.Add(kind, name);
                }
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(AdditionRows))]
    public void AnAdditionCountsAsABalanceDoes(string kind, string name)
    {
        var row = Additions[name];
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        // A null matches neither case, so Gold stays absent.
        switch (row.Before)
        {
            case int number:
                store.SetInt("Gold", number);
                break;
            case string text:
                store.SetString("Gold", text);
                break;
        }

        // A second key shows that the addition leaves its neighbours alone. It is expected first
        // in ReadAll, even where Gold was written before it.
        store.SetInt("Gems", 9);

        Assert.Equal(row.After, store.AddInt("Gold", row.Amount));
        subject.Reopen();

        Assert.Equal(
            [new StoredPreference("Gems", PreferenceType.Integer, 9, null), new StoredPreference("Gold", PreferenceType.Integer, row.After, null)],
            subject.Store.ReadAll());
        // The whole log is compared, so the warning must come exactly once and reopening must add
        // nothing.
        Assert.Equal(row.Warning is null ? [] : [new LogEntry(LogLevel.Warning, row.Warning)], subject.Capture.Entries);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void TheWritesOfOneActionLandTogetherInTheirOrder(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.SetInt("Gold", 100);
        store.SetInt("CurrentLevel", 4);
        var sums = new List<int>();

        // Additions inside the action see its earlier writes: 100 plus 50 gives 150, the set makes
        // it 10, and 5 more gives 15. Gems is absent and counts from 0.
        store.WriteTogether(writes =>
        {
            sums.Add(writes.AddInt("Gold", 50));
            writes.SetInt("Gold", 10);
            sums.Add(writes.AddInt("Gold", 5));
            sums.Add(writes.AddInt("Gems", 25));
            writes.SetString("LastRewardTime", "2026-12-24T10:00:00.0000000+00:00");
            writes.DeleteKey("CurrentLevel");
        });
        subject.Reopen();

        Assert.Equal([150, 15, 25], sums);
        Assert.Equal(
            [
                new StoredPreference("Gems", PreferenceType.Integer, 25, null),
                new StoredPreference("Gold", PreferenceType.Integer, 15, null),
                new StoredPreference("LastRewardTime", PreferenceType.Text, 0, "2026-12-24T10:00:00.0000000+00:00"),
            ],
            subject.Store.ReadAll());
        Assert.Empty(subject.Capture.Entries);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AnActionThatThrowsPartWayLeavesTheStoreAsItWas(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.SetInt("Gold", 1);
        store.SetString("PlayerName", "Ash");
        var before = store.ReadAll();

        // The action changes one key, adds another and deletes a third before it throws, so all
        // three kinds of write have to be undone. The exception must reach the caller with its
        // message intact.
        var thrown = Assert.Throws<InvalidOperationException>(() => store.WriteTogether(writes =>
        {
            writes.AddInt("Gold", 100);
            writes.SetInt("Player_4", 1);
            writes.DeleteKey("PlayerName");
            throw new InvalidOperationException("the action broke off");
        }));
        subject.Reopen();

        Assert.Equal("the action broke off", thrown.Message);
        Assert.Equal(before, subject.Store.ReadAll());
        Assert.Empty(subject.Capture.Entries);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AWriterKeptPastItsActionTakesNoMoreWrites(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        IPreferenceWriter? kept = null;
        // The writer is good just while its action runs. Keeping it and using it later must throw,
        // and must leave the stored 1 untouched.
        subject.Store.WriteTogether(writes =>
        {
            kept = writes;
            writes.SetInt("Gold", 1);
        });

        Assert.Throws<ObjectDisposedException>(() => kept!.SetInt("Gold", 2));
        Assert.Throws<ObjectDisposedException>(() => kept!.AddInt("Gold", 2));
        Assert.Equal(1, subject.Store.GetInt("Gold"));
    }

    [Fact]
    public void AWriteTheFileRefusesRollsBackTheWholeAction()
    {
        using var subject = new StoreUnderTest("sqlite");
        var store = subject.Store;
        store.SetInt("Gold", 100);
        store.SetInt("Gems", 10);
        // A trigger set over a separate connection makes SQLite refuse updates of Gems. Gems is
        // stored beforehand because the trigger fires on updates, not on inserts.
        using (var other = SqlitePreferenceStoreTests.OpenRaw(subject.StoreFile))
        {
            using var command = other.CreateCommand();
            command.CommandText = """
                CREATE TRIGGER no_gems BEFORE UPDATE ON preferences WHEN NEW.key = 'Gems' BEGIN SELECT RAISE(ABORT, 'no gems today'); END;
                """;
            command.ExecuteNonQuery();
        }

        // The addition to Gold comes first and would succeed alone, so finding 100 afterwards
        // proves the rollback. The refusal is logged as an error and does not throw here.
        store.WriteTogether(writes =>
        {
            writes.AddInt("Gold", 50);
            writes.AddInt("Gems", 5);
        });
        subject.Reopen();

        Assert.Equal(100, subject.Store.GetInt("Gold"));
        Assert.Equal(10, subject.Store.GetInt("Gems"));
        Assert.Equal(
            [new LogEntry(LogLevel.Error, "Preference store could not write \"Gems\": SQLite Error 19: 'no gems today'.")],
            subject.Capture.Entries);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AdditionsFromManyThreadsAndTwoStoresOnOneFileAllCount(string kind)
    {
        const int perThread = 150;
        using var subject = new StoreUnderTest(kind);
        var log = new Log(subject.Capture);
        // For SQLite a second store opens the same file, so the threads compete across stores as
        // well as within one. For memory both places in the array hold the same store.
        using var second = kind == "sqlite" ? new SqlitePreferenceStore(subject.StoreFile, log) : null;
        IPreferenceStore[] stores = second is null ? [subject.Store, subject.Store] : [subject.Store, second];

        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            var store = stores[i % 2];
            for (var n = 0; n < perThread; n++)
            {
                // Alternates between a plain addition and a grouped one, so both ways of writing
                // meet each other.
                if (n % 2 == 0)
                {
                    store.AddInt("AppOpened", 1);
                }
                else
                {
                    store.WriteTogether(writes => writes.AddInt("AppOpened", 1));
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Writes that met the other store's lock wait for a frame; the frames come here.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Keeps retrying while more messages say that changes wait than say that waiting ones were
        // saved. The deadline ends the loop if they never even out, and the checks below then
        // decide.
        while (DateTime.UtcNow < deadline && subject.Capture.Entries.Count(e => e.Message.Contains("changes wait", StringComparison.Ordinal))
            > subject.Capture.Entries.Count(e => e.Message.Contains("that waited are saved", StringComparison.Ordinal)))
        {
            foreach (var store in stores)
            {
                store.RetryWaitingWrites();
            }

            Thread.Sleep(5);
        }

        second?.Dispose();
        subject.Reopen();
        // Four threads with 150 additions each must give 600; a lost update would leave less.
        Assert.Equal(4 * perThread, subject.Store.GetInt("AppOpened"));
        // Waiting for a lock may be logged as information, but a warning or an error fails the
        // test.
        Assert.DoesNotContain(subject.Capture.Entries, e => e.Level != LogLevel.Information);
    }

    /// <summary>
    /// Before is an int, a string or null. Amount is a long because an addition may be larger than
    /// a stored count can be.
    /// </summary>
    private sealed record Addition(object? Before, long Amount, int After, string? Warning);
}
