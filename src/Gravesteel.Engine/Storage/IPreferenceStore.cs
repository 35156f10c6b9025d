namespace Gravesteel.Engine.Storage;

/// <summary>
/// The persistent key-value store of integer and text values. Reading a key stored with the other type
/// gives the default and logs a warning. Every write is durable when the call returns.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Every stored key with its type and value, in key order: for inspection and the print-store option.</summary>
    IReadOnlyList<StoredPreference> ReadAll();
}
