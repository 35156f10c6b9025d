namespace Gravesteel.Engine.Storage;

/// <summary>
/// Writes that met another program's lock on the file: whole calls, in the order they were made, until a later
/// frame finds the file free. Reads lay them over what the file holds, so the game sees its own changes at once.
/// </summary>
internal sealed class HeldWrites
{
    private readonly Queue<PreferenceWrite[]> calls = new();

    /// <summary>The calls waiting.</summary>
    public int Count => calls.Count;

    /// <summary>The writes waiting, across all calls.</summary>
    public int Writes { get; private set; }

    /// <summary>The writes that landed since the file was last found locked.</summary>
    public int Landed { get; private set; }

    public void Add(PreferenceWrite[] call)
    {
        if (calls.Count == 0)
        {
            Landed = 0;
        }

        calls.Enqueue(call);
        Writes += call.Length;
    }

    public bool TryPeek(out PreferenceWrite[] call) => calls.TryPeek(out call!);

    /// <summary>The oldest call is done with: it landed, or failed for good (and was logged).</summary>
    public void RemoveOldest(bool landed)
    {
        var call = calls.Dequeue();
        Writes -= call.Length;
        if (landed)
        {
            Landed += call.Length;
        }
    }

    /// <summary>What the key holds once the waiting writes land on what the file holds (null: absent).</summary>
    public StoredPreference? Over(string key, StoredPreference? fromFile, out bool touched)
    {
        touched = false;
        var stored = PreferenceText.AsStored(key);
        var entry = fromFile;
        foreach (var call in calls)
        {
            foreach (var write in call)
            {
                if (write.IsFor(stored))
                {
                    entry = write.ApplyTo(entry);
                    touched = true;
                }
            }
        }

        return entry;
    }

    /// <summary>Every key as it stands once the waiting writes land on what the file holds, in key order.</summary>
    public IReadOnlyList<StoredPreference> Over(IReadOnlyList<StoredPreference> fromFile)
    {
        var entries = new Dictionary<string, StoredPreference>(StringComparer.Ordinal);
        foreach (var entry in fromFile)
        {
            entries[entry.Key] = entry;
        }

        foreach (var call in calls)
        {
            foreach (var write in call)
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

        return PreferenceKeyOrder.Sorted(entries.Values);
    }
}
