using System.Globalization;

namespace Gravesteel.Game.Platform;

/// <summary>Decimal texts of small whole numbers, made once: numbers shown every hit should not build strings.</summary>
public static class WholeNumberText
{
    public const int CachedMax = 9999;

    private static readonly string?[] Cache = new string?[CachedMax + 1];

    public static string Of(int value)
    {
        if (value < 0 || value > CachedMax)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
