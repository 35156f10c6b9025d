using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// The writes of one player action as they are given, before a store makes them in one step. An addition
/// answers with the value the action leaves: what the store holds (as a read sees it), then the batch's own
/// earlier writes, then the amount.
/// </summary>
internal sealed class PreferenceBatch : IPreferenceWriter
{
    private readonly List<PreferenceWrite> writes = [];
    private readonly Func<string, StoredPreference?> read;
    private readonly ILog log;
    private bool closed;

    private PreferenceBatch(Func<string, StoredPreference?> read, ILog log)
    {
        this.read = read;
        this.log = log;
    }

    /// <summary>
    /// The writes the caller makes through a new batch. An exception the caller throws passes on, and nothing
    /// of the batch is made; a batch kept past the call refuses further writes.
    /// </summary>
    public static PreferenceWrite[] Collect(Action<IPreferenceWriter> writes, Func<string, StoredPreference?> read, ILog log)
    {
        var batch = new PreferenceBatch(read, log);
        try
        {
            writes(batch);
            return [.. batch.writes];
        }
        finally
        {
            batch.closed = true;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Add(PreferenceWrite.ForInt(key, value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Add(PreferenceWrite.ForText(key, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Add(PreferenceWrite.ForDelete(key));
    }

    public int AddInt(string key, long amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(closed, this);
        var stored = PreferenceText.AsStored(key);
        var current = read(key);
        foreach (var write in writes)
        {
            if (write.IsFor(stored))
            {
                current = write.ApplyTo(current);
            }
        }

        var result = PreferenceWrite.Sum(key, current, amount, log);
        writes.Add(PreferenceWrite.ForAdd(key, amount));
        return result;
    }

    private void Add(PreferenceWrite write)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        writes.Add(write);
    }
}
