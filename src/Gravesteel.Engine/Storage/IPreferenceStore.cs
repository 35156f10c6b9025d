namespace Gravesteel.Engine.Storage;

/// <summary>
/// The persistent key-value store of integer and text values. Reading a key stored with the other type
/// gives the default and logs a warning. Every write is durable when the call returns, unless another program
/// holds the file's lock: then, after a short wait, it is kept in order and tried again every frame
/// (<see cref="RetryWaitingWrites"/>), and reads see it meanwhile.
/// </summary>
public interface IPreferenceStore : IPreferenceWriter
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    /// <summary>
    /// The writes of one player action, made through the writer handed to <paramref name="writes"/>: they land
    /// together or not at all. A crash, a failed write or an exception thrown by <paramref name="writes"/> leaves
    /// none of them; an addition among them returns the value the action leaves.
    /// </summary>
    void WriteTogether(Action<IPreferenceWriter> writes);

    /// <summary>Tries once more, without waiting, the writes that met another program's lock. The engine calls it once a frame.</summary>
    void RetryWaitingWrites();

    /// <summary>Every stored key with its type and value, in key order: for inspection and the print-store option.</summary>
    IReadOnlyList<StoredPreference> ReadAll();
}
