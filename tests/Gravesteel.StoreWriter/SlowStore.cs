using Gravesteel.Engine.Storage;

namespace Gravesteel.StoreWriter;

/// <summary>
/// A store whose every write call takes a while longer to return, as on a slow disk, so that a kill lands
/// between the writes of one player action as often as it would there.
/// </summary>
internal sealed class SlowStore(IPreferenceStore inner, int milliseconds) : IPreferenceStore
{
    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public IReadOnlyList<StoredPreference> ReadAll() => inner.ReadAll();

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        Wait();
    }

    public void SetString(string key, string value)
    {
        inner.SetString(key, value);
        Wait();
    }

    public void DeleteKey(string key)
    {
        inner.DeleteKey(key);
        Wait();
    }

    public int AddInt(string key, long amount)
    {
        var result = inner.AddInt(key, amount);
        Wait();
        return result;
    }

    public void WriteTogether(Action<IPreferenceWriter> writes)
    {
        inner.WriteTogether(writes);
        Wait();
    }

    public void RetryWaitingWrites() => inner.RetryWaitingWrites();

    private void Wait() => Thread.Sleep(milliseconds);
}
