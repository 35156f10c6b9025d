/*
 * Keeps preferences in one dictionary guarded by one lock. Keys and text values given to its
 * methods first pass through PreferenceText.AsStored, so a lone surrogate becomes U+FFFD here as
 * it does in the SQLite file. Plain sets and deletes change the dictionary directly, while AddInt
 * and WriteTogether build PreferenceWrite values and land them through Apply, sharing their
 * arithmetic with the file store. Reads take the entry out under the lock, then check its type and
 * warn on a mismatch.
 */
using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// A preference store that lives only as long as the process: for tests, and the fallback when the file store
/// cannot be opened. It answers every call exactly as <see cref="SqlitePreferenceStore"/> does, warnings included.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Must stay re-entrant: AddInt and WriteTogether hold it while Find takes it again on the same
    /// thread.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Dictionary<string, StoredPreference> entries = new(StringComparer.Ordinal);
    private readonly ILog log;

    public MemoryPreferenceStore(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>A store that starts with the given entries, e.g. the readable contents of a read-only file.</summary>
    internal MemoryPreferenceStore(ILog log, IEnumerable<StoredPreference> initial)
        : this(log)
    {
        foreach (var entry in initial)
        {
            // Seed keys are used as given, without AsStored, so they must already be in stored
            // form or lookups will miss them. When a key repeats, the last entry wins.
            entries[entry.Key] = entry;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.ContainsKey(PreferenceText.AsStored(key));
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        StoredPreference entry;
        lock (gate)
        {
            if (!entries.TryGetValue(PreferenceText.AsStored(key), out entry))
            {
                return defaultValue;
            }
        }

        // Checked after the lock is released, so writing the log does not hold up other callers.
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
        StoredPreference entry;
        lock (gate)
        {
            if (!entries.TryGetValue(PreferenceText.AsStored(key), out entry))
            {
                return defaultValue;
            }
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
        var stored = PreferenceText.AsStored(key);
        lock (gate)
        {
            entries[stored] = new StoredPreference(stored, PreferenceType.Integer, value, null);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var stored = PreferenceText.AsStored(key);
        lock (gate)
        {
            entries[stored] = new StoredPreference(stored, PreferenceType.Text, 0, PreferenceText.AsStored(value));
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries.Remove(PreferenceText.AsStored(key));
        }
    }

    public int AddInt(string key, long amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        var write = PreferenceWrite.ForAdd(key, amount);
        lock (gate)
        {
            // Gives the answer and logs any warning; Apply then repeats the same sum silently.
            // With 2147483640 stored and 10 added, both reach 2147483647. One lock spans the two
            // steps, so the value returned is the value stored.
            var result = PreferenceWrite.Sum(key, Find(key), amount, log);
            Apply(write);
            return result;
        }
    }

    public void WriteTogether(Action<IPreferenceWriter> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // Held while the caller's code runs, so no other thread can change a value between an
        // addition's answer and the moment the batch lands.
        lock (gate)
        {
            // Nothing is applied until the caller's writes are all given, so a throw among them leaves the store as it was.
            foreach (var write in PreferenceBatch.Collect(writes, Find, log))
            {
                Apply(write);
            }
        }
    }

    /// <summary>Nothing ever waits in memory.</summary>
    public void RetryWaitingWrites()
    {
    }

    public IReadOnlyList<StoredPreference> ReadAll()
    {
        lock (gate)
        {
            // Sorted copies the entries into an array under the lock, so later writes do not alter
            // the list returned.
            return PreferenceKeyOrder.Sorted(entries.Values);
        }
    }

    private StoredPreference? Find(string key)
    {
        lock (gate)
        {
            return entries.TryGetValue(PreferenceText.AsStored(key), out var entry) ? entry : null;
        }
    }

    /// <summary>
    /// The caller must hold the lock. ApplyTo answers null only for a delete, which removes the
    /// key; otherwise its entry replaces the old one.
    /// </summary>
    private void Apply(PreferenceWrite write)
    {
        var key = PreferenceText.AsStored(write.Key);
        if (write.ApplyTo(entries.TryGetValue(key, out var before) ? before : null) is { } after)
        {
            entries[key] = after;
        }
        else
        {
            entries.Remove(key);
        }
    }
}
