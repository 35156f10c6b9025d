using Gravesteel.Engine;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Game.Tests.MenuHub;

/// <summary>A memory store that notes every write, and whether the engine had already been asked to quit when it came.</summary>
internal sealed class WatchedStore(ILog log) : IPreferenceStore
{
    private readonly MemoryPreferenceStore inner = new(log);

    /// <summary>The engine whose quit request is checked at each write; set once the host has made it.</summary>
    public GameEngine? Engine { get; set; }

    public int Writes { get; private set; }

    public List<string> WrittenAfterQuit { get; } = [];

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

    public void DeleteKey(string key)
    {
        Note(key);
        inner.DeleteKey(key);
    }

    public int AddInt(string key, long amount)
    {
        Note(key);
        return inner.AddInt(key, amount);
    }

    public void WriteTogether(Action<IPreferenceWriter> writes) => writes(this);

    public void RetryWaitingWrites() => inner.RetryWaitingWrites();

    public IReadOnlyList<StoredPreference> ReadAll() => inner.ReadAll();

    private void Note(string key)
    {
        Writes++;
        if (Engine?.QuitRequested == true)
        {
            WrittenAfterQuit.Add(key);
        }
    }
}
