using Gravesteel.Engine.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>Colour arithmetic for the UI looks: tints, shades and fades.</summary>
internal static class UiColours
{
    /// <summary>The keyboard and gamepad focus: a cool near-white, never the gold of a chosen item.</summary>
    public static readonly Color FocusRing = new(236, 244, 255, 255);

    public static Color Of(Colour colour, float alpha) => new(colour.R, colour.G, colour.B, Byte(colour.A * alpha));

    /// <summary>A base colour multiplied by a tint and an alpha factor.</summary>
    public static Color Tinted(Color colour, Colour tint, float alpha) =>
        new(
            (byte)(colour.R * tint.R / 255),
            (byte)(colour.G * tint.G / 255),
            (byte)(colour.B * tint.B / 255),
            Byte(colour.A * tint.A / 255f * alpha));

    /// <summary>Scales the colour channels; above 1 brightens, clamped.</summary>
    public static Color Shade(Color colour, float factor) =>
        new(Byte(colour.R * factor), Byte(colour.G * factor), Byte(colour.B * factor), colour.A);

    /// <summary>Blends towards white by t.</summary>
    public static Color Lighten(Color colour, float t) =>
        new(Byte(colour.R + ((255 - colour.R) * t)), Byte(colour.G + ((255 - colour.G) * t)), Byte(colour.B + ((255 - colour.B) * t)), colour.A);

    /// <summary>Blends the channels towards their grey by t.</summary>
    public static Color Desaturate(Color colour, float t)
    {
        var grey = (colour.R * 0.3f) + (colour.G * 0.59f) + (colour.B * 0.11f);
        return new Color(Byte(colour.R + ((grey - colour.R) * t)), Byte(colour.G + ((grey - colour.G) * t)), Byte(colour.B + ((grey - colour.B) * t)), colour.A);
    }

    public static Color Fade(Color colour, float factor) => new(colour.R, colour.G, colour.B, Byte(colour.A * factor));

    public static Color Black(float alpha) => new((byte)0, (byte)0, (byte)0, Byte(alpha * 255f));

    public static Color White(float alpha) => new((byte)255, (byte)255, (byte)255, Byte(alpha * 255f));

    /// <summary>Perceived brightness, 0..255.</summary>
    public static float Luminance(Colour colour) => (colour.R * 0.3f) + (colour.G * 0.59f) + (colour.B * 0.11f);

    private static byte Byte(float value) => (byte)Math.Clamp(value, 0f, 255f);
}
