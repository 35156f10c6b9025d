/*
 * Runs the same expectations against two kinds of preference store, picked by the "memory" or
 * "sqlite" string that a case hands to StoreUnderTest. A test writes through subject.Store, in
 * some cases calls Reopen, and then compares what GetInt, GetString, HasKey and ReadAll return.
 * The Capture of the same subject holds the log entries, so a test can also demand silence or
 * exact warnings. Cross feeds the two value-driven tests by pairing each value with both kinds.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>The behaviour both stores share; every case runs against the memory store and the SQLite file store.</summary>
public sealed class PreferenceStoreBehaviourTests
{
    /// <summary>
    /// Both ends of the 32-bit range with their neighbours, and the values around zero. Cross turns
    /// these 8 values into 16 cases.
    /// </summary>
    public static TheoryData<string, int> Integers => Cross(int.MinValue, int.MinValue + 1, -1, 0, 1, 42, int.MaxValue - 1, int.MaxValue);

    /// <summary>
    /// Each text is used both as a value and as a key, so quotes, SQL fragments, a parameter-like
    /// name, wildcards, an embedded NUL and 100,000 characters have to pass through both columns
    /// unchanged. None of them may equal "Name", the other key the test writes.
    /// </summary>
    public static TheoryData<string, string> Texts => Cross(
        string.Empty,
        " ",
        "O'Brien",
        "say \"hi\"",
        "'); DROP TABLE preferences; --",
        "Robert'); DELETE FROM preferences WHERE ('1'='1",
        "$key",
        "%_*?",
        "⚔️ Gravesteel 🗡️🛡️",
        "line one\nline two\r\n\ttabbed",
        "nul\0inside",
        "ümlaut ß 日本語 𝄞",
        new string('x', 100_000));

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void MissingKeysGiveTheirDefaultsWithoutLogging(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;

        Assert.False(store.HasKey("Gold"));
        Assert.Equal(0, store.GetInt("Gold"));
        Assert.Equal(-7, store.GetInt("Gold", -7));
        Assert.Equal(string.Empty, store.GetString("Name"));
        Assert.Equal("Ash", store.GetString("Name", "Ash"));
        Assert.Empty(store.ReadAll());
        // An absent key is a normal case and stays silent, unlike a key that holds the other type,
        // which logs a warning.
        Assert.Empty(subject.Capture.Entries);
    }

    [Theory]
    [MemberData(nameof(Integers))]
    public void IntegersRoundTripExactly(string kind, int value)
    {
        using var subject = new StoreUnderTest(kind);

        subject.Store.SetInt("Gold", value);
        // From here on the test asks subject.Store again instead of holding a reference taken
        // before Reopen.
        subject.Reopen();

        Assert.True(subject.Store.HasKey("Gold"));
        // The default is chosen to differ from the value: 1 when the value is 0, otherwise 0. A
        // lost value that fell back to its default would therefore fail.
        Assert.Equal(value, subject.Store.GetInt("Gold", value == 0 ? 1 : 0));
        Assert.Equal([new StoredPreference("Gold", PreferenceType.Integer, value, null)], subject.Store.ReadAll());
        Assert.Empty(subject.Capture.Entries);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextRoundTripsExactlyAsValueAndAsKey(string kind, string text)
    {
        using var subject = new StoreUnderTest(kind);

        subject.Store.SetString("Name", text);
        // The awkward text now serves as the key, next to the plain key "Name".
        subject.Store.SetInt(text, 5);
        subject.Reopen();

        Assert.Equal(text, subject.Store.GetString("Name", "default"));
        Assert.Equal(5, subject.Store.GetInt(text));
        Assert.True(subject.Store.HasKey(text));
        // Two entries show that the text neither merged with "Name" nor ran as SQL that dropped or
        // deleted rows.
        Assert.Equal(2, subject.Store.ReadAll().Count);
        Assert.Empty(subject.Capture.Entries);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AWriteReplacesTheKeyWhateverItsOldType(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;

        store.SetInt("Gold", 5);
        store.SetString("Gold", "five");
        Assert.Equal("five", store.GetString("Gold"));
        // The half of the entry that its type does not use is reset: IntValue is 0 for text, and
        // the text is null for an integer. A leftover 5 from the first write would break this
        // equality.
        Assert.Equal([new StoredPreference("Gold", PreferenceType.Text, 0, "five")], store.ReadAll());

        store.SetInt("Gold", 6);
        Assert.Equal(6, store.GetInt("Gold"));
        Assert.Equal([new StoredPreference("Gold", PreferenceType.Integer, 6, null)], store.ReadAll());

        // Here the type stays the same, and the single entry below shows that the row was
        // replaced, not added to.
        store.SetInt("Gold", 7);
        Assert.Equal(7, store.GetInt("Gold"));
        Assert.Single(store.ReadAll());
        Assert.Empty(subject.Capture.Entries);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void ReadingTheOtherTypeGivesTheDefaultAndWarnsOnce(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.SetString("Gold", "lots");
        store.SetInt("Name", 12);

        Assert.Equal(0, store.GetInt("Gold"));
        Assert.Equal(-3, store.GetInt("Gold", -3));
        Assert.Equal(string.Empty, store.GetString("Name"));
        Assert.Equal("Ash", store.GetString("Name", "Ash"));

        // Four wrong-type reads give four entries, so "once" counts per call and not per key. The
        // message names the default that the call returned, which is why the two entries for one
        // key differ.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "Preference \"Gold\" holds text, not an integer; using the default 0"),
                new LogEntry(LogLevel.Warning, "Preference \"Gold\" holds text, not an integer; using the default -3"),
                new LogEntry(LogLevel.Warning, "Preference \"Name\" holds an integer, not text; using the default \"\""),
                new LogEntry(LogLevel.Warning, "Preference \"Name\" holds an integer, not text; using the default \"Ash\""),
            ],
            subject.Capture.Entries);

        // The wrong-type read changed nothing.
        Assert.Equal("lots", store.GetString("Gold"));
        Assert.Equal(12, store.GetInt("Name"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void DeleteRemovesOnlyThatKeyAndAnAbsentKeyIsFine(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        store.SetInt("Gold", 5);
        store.SetString("Name", "Ash");

        store.DeleteKey("Gold");
        // The second delete meets a key that is already gone and the third one a key that was not
        // written at all. Both must pass without an exception or a log entry.
        store.DeleteKey("Gold");
        store.DeleteKey("NeverWritten");
        subject.Reopen();

        Assert.False(subject.Store.HasKey("Gold"));
        Assert.Equal(9, subject.Store.GetInt("Gold", 9));
        Assert.Equal("Ash", subject.Store.GetString("Name"));
        Assert.Equal([new StoredPreference("Name", PreferenceType.Text, 0, "Ash")], subject.Store.ReadAll());
        Assert.Empty(subject.Capture.Entries);

        // Deleting leaves no mark that would block the key: it can be written again.
        subject.Store.SetInt("Gold", 1);
        Assert.Equal(1, subject.Store.GetInt("Gold"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void ReadAllListsEveryKeyInCodePointOrder(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;
        // The keys must be distinct, because the loop at the end finds each value again by the
        // key's index. The "a" family pins the byte order: the shorter key first, then the space,
        // and "a10" before "a2" because '1' sorts before '2'.
        string[] written = ["b", "𝄞", "a10", "", "é", "B", "\uE000", "a", "a2", "a "];
        for (var i = 0; i < written.Length; i++)
        {
            if (i % 2 == 0)
            {
                store.SetInt(written[i], i);
            }
            else
            {
                store.SetString(written[i], "v" + i);
            }
        }

        var listed = store.ReadAll();

        // Byte order of UTF-8: U+E000 comes before U+1D11E, which UTF-16 ordinal order would put first.
        Assert.Equal(["", "B", "a", "a ", "a10", "a2", "b", "é", "\uE000", "𝄞"], listed.Select(p => p.Key));
        foreach (var entry in listed)
        {
            // The index in the written list tells type and value: "a10" at index 2 must be the
            // integer 2, and "B" at index 5 the text "v5".
            var i = Array.IndexOf(written, entry.Key);
            var expected = i % 2 == 0
                ? new StoredPreference(entry.Key, PreferenceType.Integer, i, null)
                : new StoredPreference(entry.Key, PreferenceType.Text, 0, "v" + i);
            Assert.Equal(expected, entry);
        }
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void TextUtf8CannotHoldIsStoredAsTheReplacementCharacter(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;

        store.SetString("lone\uD800", "value\uDC00");

        Assert.True(store.HasKey("lone\uFFFD"));
        // A different lone surrogate finds the same row, since each unpaired surrogate becomes
        // U+FFFD. Malformed keys that differ only in this way therefore share one entry.
        Assert.True(store.HasKey("lone\uDBFF"));
        Assert.Equal("value\uFFFD", store.GetString("lone\uD800"));
        Assert.Equal([new StoredPreference("lone\uFFFD", PreferenceType.Text, 0, "value\uFFFD")], store.ReadAll());
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void CallsFromManyThreadsAllLand(string kind)
    {
        using var subject = new StoreUnderTest(kind);
        var store = subject.Store;

        // Each iteration has keys of its own, such as "t2-7" and "t2-7-name", so the read straight
        // after the write has one right answer even while other threads write. ReadAll runs in
        // between to mix listing with writing; its result is not checked because it depends on
        // timing.
        Parallel.For(0, 4, thread =>
        {
            for (var i = 0; i < 25; i++)
            {
                var key = $"t{thread}-{i}";
                store.SetInt(key, i);
                Assert.Equal(i, store.GetInt(key, -1));
                store.SetString(key + "-name", key);
                _ = store.ReadAll();
            }
        });

        // 4 outer runs of 25 iterations with 2 keys each make 200 entries.
        Assert.Equal(200, store.ReadAll().Count);
        Assert.Empty(subject.Capture.Entries);
    }

    /// <summary>
    /// Lists all values for "memory" first and then all for "sqlite", each as a (kind, value) row
    /// in the parameter order of the theories that use it.
    /// </summary>
    private static TheoryData<string, T> Cross<T>(params T[] values)
    {
        var data = new TheoryData<string, T>();
        foreach (var kind in new[] { "memory", "sqlite" })
        {
            foreach (var value in values)
            {
                data.Add(kind, value);
            }
        }

        return data;
    }
}
