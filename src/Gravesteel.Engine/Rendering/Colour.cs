/*
 * Holds a colour as four bytes, and makes one from hex text, by blending two colours or by
 * replacing the alpha. Lerp clamps t before it passes each channel to Mix, which keeps the rounded
 * results inside a byte.
 */
using System.Globalization;

namespace Gravesteel.Engine.Rendering;

/// <summary>An RGBA colour with 8 bits a channel.</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static Colour White => new(255, 255, 255);

    public static Colour Black => new(0, 0, 0);

    public static Colour Clear => new(0, 0, 0, 0);

    public static Colour Red => new(220, 40, 40);

    public static Colour Green => new(60, 190, 80);

    public static Colour Grey => new(128, 128, 128);

    public Colour WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Blends towards the other colour; t is clamped to 0..1.</summary>
    public Colour Lerp(Colour other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(Mix(R, other.R, t), Mix(G, other.G, t), Mix(B, other.B, t), Mix(A, other.A, t));
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Colour FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        if (digits.Length == 6)
        {
            // Six digits carry no alpha, so 255 goes into the low byte: 102030 becomes 102030FF,
            // and both forms unpack alike below.
            value = (value << 8) | 0xFF;
        }

        return new Colour((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>
    /// The subtraction is done in int, so a falling channel gets a negative step. Halves round to
    /// even: 0 to 255 at 0.5 is 127.5, which gives 128.
    /// </summary>
    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
