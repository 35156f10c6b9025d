namespace Gravesteel.Engine.Storage;

/// <summary>
/// The writes of the preference store, which the writes of one player action given to
/// <see cref="IPreferenceStore.WriteTogether"/> take as well.
/// </summary>
public interface IPreferenceWriter
{
    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>
    /// Adds <paramref name="amount"/> to the integer under the key and returns the result, in one step that no
    /// other write, of this game or of another game on the same file, can come between. A key that is absent or
    /// holds text counts as 0 (text with the warning a read gives); the sum stops at the ends of the 32-bit range
    /// instead of wrapping, and the log says so.
    /// </summary>
    int AddInt(string key, long amount);
}
