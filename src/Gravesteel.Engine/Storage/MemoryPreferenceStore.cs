using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// A preference store that lives only as long as the process: for tests, and the fallback when the file store
/// cannot be opened. It answers every call exactly as <see cref="SqlitePreferenceStore"/> does, warnings included.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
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

    public IReadOnlyList<StoredPreference> ReadAll()
    {
        lock (gate)
        {
            return PreferenceKeyOrder.Sorted(entries.Values);
        }
    }
}
