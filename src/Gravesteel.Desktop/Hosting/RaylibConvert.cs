/*
 * Turns the engine's Colour into raylib's byte Color, or into a Vector4 with each channel divided
 * by 255.
 */
using System.Numerics;
using Gravesteel.Engine.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Hosting;

/// <summary>Conversions between the engine's types and raylib's.</summary>
internal static class RaylibConvert
{
    public static Color ToRaylib(this Colour colour) => new(colour.R, colour.G, colour.B, colour.A);

    /// <summary>
    /// Scales alpha only; clamping before the cast keeps large results at 255, and fractions are
    /// dropped: 255 * 0.5 gives 127.
    /// </summary>
    public static Color ToRaylib(this Colour colour, float alphaScale) =>
        new(colour.R, colour.G, colour.B, (byte)Math.Clamp(colour.A * alphaScale, 0f, 255f));

    public static Vector4 ToVector4(this Colour colour) => new(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
}
