using System.Numerics;

namespace Gravesteel.Release;

/// <summary>
/// The game's icon, drawn from its own look: a gold sword with an ember guard on a night-blue rounded square. Drawn
/// at any size from distances to shapes, so every size is sharp and none is a scaled copy of another.
/// </summary>
internal static class IconArt
{
    private static readonly Vector3 Night = Colour(0x14, 0x18, 0x26);
    private static readonly Vector3 NightRim = Colour(0x28, 0x32, 0x4A);
    private static readonly Vector3 Gold = Colour(0xE2, 0xB2, 0x46);
    private static readonly Vector3 GoldLight = Colour(0xF7, 0xDA, 0x8A);
    private static readonly Vector3 Ember = Colour(0xE0, 0x6A, 0x2C);
    private static readonly Vector3 Moon = Colour(0xD8, 0xDE, 0xEA);

    /// <summary>Straight (not premultiplied) RGBA, row by row from the top.</summary>
    public static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        const int Samples = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var colour = Vector3.Zero;
                var alpha = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // In icon units: -1..1 across, y down.
                        var p = new Vector2(((x + ((sx + 0.5f) / Samples)) / size * 2f) - 1f, ((y + ((sy + 0.5f) / Samples)) / size * 2f) - 1f);
                        var (c, a) = Sample(p);
                        colour += c * a;
                        alpha += a;
                    }
                }

                var i = ((y * size) + x) * 4;
                var n = Samples * Samples;
                var straight = alpha > 0f ? colour / alpha : Vector3.Zero;
                pixels[i] = ToByte(straight.X);
                pixels[i + 1] = ToByte(straight.Y);
                pixels[i + 2] = ToByte(straight.Z);
                pixels[i + 3] = ToByte(alpha / n);
            }
        }

        return pixels;
    }

    private static (Vector3 Colour, float Alpha) Sample(Vector2 p)
    {
        // The plate: a rounded square with a lighter rim.
        var plate = RoundedSquare(p, 0.92f, 0.3f);
        if (plate > 0f)
        {
            return (Vector3.Zero, 0f);
        }

        var colour = plate > -0.05f ? NightRim : Vector3.Lerp(Night, NightRim, MathF.Max(0f, 0.35f - p.Y) * 0.4f);

        // A low moon behind the blade.
        if (Vector2.Distance(p, new Vector2(0.38f, -0.4f)) < 0.26f)
        {
            colour = Vector3.Lerp(colour, Moon, 0.35f);
        }

        // The sword, point up and to the right: blade, guard, grip, pommel.
        var axis = Vector2.Normalize(new Vector2(1f, -1f));
        var across = new Vector2(-axis.Y, axis.X);
        var along = Vector2.Dot(p - new Vector2(-0.1f, 0.1f), axis);
        var side = Vector2.Dot(p - new Vector2(-0.1f, 0.1f), across);
        var bladeHalf = 0.085f * MathF.Min(1f, (0.78f - along) / 0.16f);
        if (along > -0.02f && along < 0.78f && MathF.Abs(side) < bladeHalf)
        {
            colour = side > 0f ? GoldLight : Gold;
        }

        if (MathF.Abs(along + 0.06f) < 0.045f && MathF.Abs(side) < 0.3f)
        {
            colour = Ember;
        }

        if (along < -0.1f && along > -0.36f && MathF.Abs(side) < 0.045f)
        {
            colour = Vector3.Lerp(Gold, Night, 0.35f);
        }

        if (Vector2.Distance(p, new Vector2(-0.1f, 0.1f) + (axis * -0.42f)) < 0.075f)
        {
            colour = Ember;
        }

        return (colour, 1f);
    }

    // Negative inside; the corner radius in the same units.
    private static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(half - radius, half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector3 Colour(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
