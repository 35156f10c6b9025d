using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// One write as both stores make it: a value set, a key deleted, or an amount added to an integer. An addition
/// stays an amount until it lands, so it adds to whatever the file holds then, another game's writes included.
/// </summary>
internal readonly record struct PreferenceWrite(PreferenceWriteKind Kind, string Key, long Number, string? Text)
{
    // Any amount beyond this leaves the sum at an end of the 32-bit range, whatever the value was.
    private const long Reach = 1L << 32;

    public static PreferenceWrite ForInt(string key, int value) => new(PreferenceWriteKind.SetInt, key, value, null);

    public static PreferenceWrite ForText(string key, string value) => new(PreferenceWriteKind.SetText, key, 0, value);

    public static PreferenceWrite ForDelete(string key) => new(PreferenceWriteKind.Delete, key, 0, null);

    public static PreferenceWrite ForAdd(string key, long amount) => new(PreferenceWriteKind.Add, key, Math.Clamp(amount, -Reach, Reach), null);

    /// <summary>The value plus the amount, held inside the 32-bit range.</summary>
    public static int Sum(int value, long amount) => (int)Math.Clamp(value + Math.Clamp(amount, -Reach, Reach), int.MinValue, int.MaxValue);

    /// <summary>
    /// What adding the amount leaves, from what the key holds (null: absent). Text counts as 0 and the sum stops at
    /// an end of the range; the log says so in either case, in the words a read and a count use.
    /// </summary>
    public static int Sum(string key, StoredPreference? current, long amount, ILog log)
    {
        var before = 0;
        if (current is { } entry)
        {
            if (entry.Type == PreferenceType.Integer)
            {
                before = entry.IntValue;
            }
            else
            {
                log.Warning(PreferenceMessages.NotAnInteger(key, 0));
            }
        }

        var result = Sum(before, amount);
        if (before + Math.Clamp(amount, -Reach, Reach) != result)
        {
            log.Warning(PreferenceMessages.Capped(key, before, amount, result));
        }

        return result;
    }

    /// <summary>Whether this write is to the key, compared as the stores keep keys.</summary>
    public bool IsFor(string storedKey) => string.Equals(PreferenceText.AsStored(Key), storedKey, StringComparison.Ordinal);

    /// <summary>What the key holds after this write, from what it held before (null: absent).</summary>
    public StoredPreference? ApplyTo(StoredPreference? before)
    {
        var key = PreferenceText.AsStored(Key);
        return Kind switch
        {
            PreferenceWriteKind.SetInt => new StoredPreference(key, PreferenceType.Integer, (int)Number, null),
            PreferenceWriteKind.SetText => new StoredPreference(key, PreferenceType.Text, 0, PreferenceText.AsStored(Text ?? string.Empty)),
            PreferenceWriteKind.Delete => null,
            _ => new StoredPreference(key, PreferenceType.Integer, Sum(before is { Type: PreferenceType.Integer } entry ? entry.IntValue : 0, Number), null),
        };
    }
}
