using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Game.Data;

/// <summary>
/// Changes a stored count (a coin or gem balance, the launch count) in one step: read, change, write. The sum
/// stops at the ends of the 32-bit range instead of wrapping, so a huge balance plus a reward never turns
/// negative; when it stops there the log says so.
/// </summary>
public static class StoredBalance
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held inside the 32-bit range.</summary>
    public static int Add(int value, int amount) => Clamp((long)value + amount);

    /// <summary><paramref name="value"/> − <paramref name="amount"/>, held inside the 32-bit range.</summary>
    public static int Subtract(int value, int amount) => Clamp((long)value - amount);

    /// <summary>Adds to the stored value (default 0), writes the result and returns it.</summary>
    public static int Credit(IPreferenceStore store, ILog log, string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var balance = store.GetInt(key);
        var result = Add(balance, amount);
        Note(log, key, balance, amount, result);
        store.SetInt(key, result);
        return result;
    }

    /// <summary>Writes <paramref name="balance"/> (as read by the caller's check) less the price, and returns it.</summary>
    public static int Debit(IPreferenceStore store, ILog log, string key, int balance, int price)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var result = Subtract(balance, price);
        Note(log, key, balance, -(long)price, result);
        store.SetInt(key, result);
        return result;
    }

    private static void Note(ILog log, string key, int balance, long amount, int result)
    {
        if (balance + amount != result)
        {
            log.Warning(string.Format(CultureInfo.InvariantCulture, "\"{0}\" {1} changed by {2} is past what a 32-bit count holds; it stays at {3}.", key, balance, amount, result));
        }
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
