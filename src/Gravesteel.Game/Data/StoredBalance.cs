using Gravesteel.Engine.Storage;

namespace Gravesteel.Game.Data;

/// <summary>
/// Changes a stored count (a coin or gem balance, the launch count) in one step of the store, so that neither a
/// crash nor a second game on the same folder can lose a change or make it twice. The sum stops at the ends of
/// the 32-bit range instead of wrapping, so a huge balance plus a reward never turns negative; when it stops
/// there the log says so.
/// </summary>
public static class StoredBalance
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held inside the 32-bit range.</summary>
    public static int Add(int value, int amount) => Clamp((long)value + amount);

    /// <summary><paramref name="value"/> − <paramref name="amount"/>, held inside the 32-bit range.</summary>
    public static int Subtract(int value, int amount) => Clamp((long)value - amount);

    /// <summary>Adds to the stored value (absent or text counts as 0) and returns the result.</summary>
    public static int Credit(IPreferenceWriter store, string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.AddInt(key, amount);
    }

    /// <summary>Takes the price off the stored value, which the caller has checked covers it, and returns the result.</summary>
    public static int Debit(IPreferenceWriter store, string key, int price)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.AddInt(key, -(long)price);
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
