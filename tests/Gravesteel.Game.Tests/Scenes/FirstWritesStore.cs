using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Game.Tests.Scenes;

/// <summary>A memory store that notes each key in the order it first comes into being.</summary>
internal sealed class FirstWritesStore(ILog log) : IPreferenceStore
{
    private readonly MemoryPreferenceStore inner = new(log);

    public List<string> Created { get; } = [];

    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Note(key);
        inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Note(key);
        inner.SetString(key, value);
    }

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public int AddInt(string key, long amount)
    {
        Note(key);
        return inner.AddInt(key, amount);
    }

    // One write after another through this store, so that each key is noted as it comes into being.
    public void WriteTogether(Action<IPreferenceWriter> writes) => writes(this);

    public void RetryWaitingWrites() => inner.RetryWaitingWrites();

    public IReadOnlyList<StoredPreference> ReadAll() => inner.ReadAll();

    private void Note(string key)
    {
        if (!inner.HasKey(key))
        {
            Created.Add(key);
        }
    }
}
