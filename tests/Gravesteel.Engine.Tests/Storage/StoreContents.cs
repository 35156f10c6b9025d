/*
 * Models a preference store in memory, so that a test can compare what was read back with what its
 * writes should have left. Of takes entries read from a store, Apply and ApplyAll replay writes in
 * order, and both give each key a kind and a text value. SameAs and DifferencesFrom then compare
 * two such models. The comparison only works if write kinds use the same "int" and "text" words
 * that Of produces.
 */
using System.Globalization;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>What a store should hold, as key to ("int" or "text", value as text), built by replaying writes.</summary>
internal sealed class StoreContents
{
    private readonly SortedDictionary<string, (string Kind, string Value)> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public static StoreContents Of(IEnumerable<StoredPreference> stored)
    {
        var contents = new StoreContents();
        foreach (var entry in stored)
        {
            contents.values[entry.Key] = entry.Type == PreferenceType.Integer
                ? ("int", entry.IntValue.ToString(CultureInfo.InvariantCulture))
                : ("text", entry.TextValue ?? string.Empty);
        }

        return contents;
    }

    /// <summary>
    /// Replays the write on a copy, so this instance keeps the state before the write and both can
    /// be compared with a store.
    /// </summary>
    public StoreContents With(StoreWrite write)
    {
        var copy = new StoreContents();
        foreach (var (key, value) in values)
        {
            copy.values[key] = value;
        }

        copy.Apply(write);
        return copy;
    }

    public void Apply(StoreWrite write)
    {
        if (write.Kind == "delete")
        {
            values.Remove(write.Key);
        }
        else
        {
            values[write.Key] = (write.Kind, write.Value);
        }
    }

    public void ApplyAll(IEnumerable<StoreWrite> writes)
    {
        foreach (var write in writes)
        {
            Apply(write);
        }
    }

    /// <summary>
    /// An absent key gives null, which stays distinct from a key holding empty text.
    /// </summary>
    public (string Kind, string Value)? Get(string key) => values.TryGetValue(key, out var value) ? value : null;

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Equal counts plus a match for each pair on this side rule out extra keys in other, so no
    /// reverse pass is needed.
    /// </summary>
    public bool SameAs(StoreContents other) =>
        values.Count == other.values.Count && values.All(p => other.values.TryGetValue(p.Key, out var v) && v == p.Value);

    /// <summary>The keys whose values differ, as "key: expected ... , found ...".</summary>
    public string DifferencesFrom(StoreContents found)
    {
        var lines = new List<string>();
        foreach (var key in values.Keys.Union(found.values.Keys).Order(StringComparer.Ordinal))
        {
            var expected = Get(key);
            var actual = found.Get(key);
            if (expected != actual)
            {
                lines.Add($"\"{key}\": expected {Show(expected)}, found {Show(actual)}");
            }
        }

        return string.Join("; ", lines);
    }

    private static string Show((string Kind, string Value)? value) => value is { } v ? $"{v.Kind} \"{v.Value}\"" : "absent";
}
