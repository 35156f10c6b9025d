using System.Numerics;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// A square picture, a power of two wide, with its whole mipmap chain down to one pixel, laid out level after
/// level the way raylib uploads an image with mipmaps. Made on the CPU, so a picture painted on another thread
/// reaches the GPU complete instead of having the GPU shrink it (which software rendering does slowly).
/// </summary>
internal sealed class MipmappedPicture
{
    private MipmappedPicture(int size, int levels, Color[] pixels)
    {
        Size = size;
        Levels = levels;
        Pixels = pixels;
    }

    /// <summary>Width and height of the largest level.</summary>
    public int Size { get; }

    public int Levels { get; }

    /// <summary>Every level, largest first; the largest is the first Size x Size entries.</summary>
    public Color[] Pixels { get; }

    /// <summary>A transparent black picture of the given size, every level present.</summary>
    public static MipmappedPicture Blank(int size)
    {
        if (size < 1 || !BitOperations.IsPow2(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A mipmapped picture is a power of two wide.");
        }

        var levels = BitOperations.Log2((uint)size) + 1;
        var total = 0;
        for (var level = 0; level < levels; level++)
        {
            var side = size >> level;
            total += side * side;
        }

        return new MipmappedPicture(size, levels, new Color[total]);
    }

    public int SideOf(int level) => Size >> level;

    /// <summary>Where the level starts in <see cref="Pixels"/>.</summary>
    public int OffsetOf(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        var offset = 0;
        for (var i = 0; i < level; i++)
        {
            var side = Size >> i;
            offset += side * side;
        }

        return offset;
    }

    /// <summary>Fills every smaller level from the one above: each pixel the rounded mean of the four it covers.</summary>
    public void BuildMipmaps()
    {
        for (var level = 1; level < Levels; level++)
        {
            var source = OffsetOf(level - 1);
            var target = OffsetOf(level);
            var sourceSide = SideOf(level - 1);
            var side = SideOf(level);
            var pixels = Pixels;
            Parallel.For(0, side, y =>
            {
                var above = source + (2 * y * sourceSide);
                var below = above + sourceSide;
                var row = target + (y * side);
                for (var x = 0; x < side; x++)
                {
                    pixels[row + x] = Mean(pixels[above + (2 * x)], pixels[above + (2 * x) + 1], pixels[below + (2 * x)], pixels[below + (2 * x) + 1]);
                }
            });
        }
    }

    private static Color Mean(Color a, Color b, Color c, Color d) => new(
        (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
        (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
        (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
        (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
}
