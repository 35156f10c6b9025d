using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// A picture with its whole mipmap chain down to one pixel, laid out level after level the way raylib uploads an
/// image with mipmaps (each level half the one above, rounded down, at least one pixel). Made on the CPU, so a
/// picture painted on another thread reaches the GPU complete instead of having the GPU shrink it (which software
/// rendering does slowly). Its pixels live outside the managed heap and go back to the system at
/// <see cref="Dispose"/>, right after the upload: the managed heap would keep the space for good, since frames
/// allocate nothing and so never make it collect again.
/// </summary>
internal sealed unsafe class MipmappedPicture : IDisposable
{
    private Color* pixels;

    private MipmappedPicture(int width, int height, int levels, int length)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Length = length;
        pixels = (Color*)NativeMemory.AllocZeroed((nuint)length, (nuint)sizeof(Color));
    }

    ~MipmappedPicture() => Free();

    /// <summary>Width and height of the largest level of a square picture.</summary>
    public int Size => Width;

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    /// <summary>Pixels of every level together.</summary>
    public int Length { get; }

    /// <summary>Every level, largest first; the largest is the first Width x Height entries.</summary>
    public Span<Color> Pixels => new(Data, Length);

    /// <summary>Where the pixels are, for an upload; valid until <see cref="Dispose"/>.</summary>
    public Color* Data => pixels != null ? pixels : throw new ObjectDisposedException(nameof(MipmappedPicture));

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>A transparent black square picture, a power of two wide, every level present.</summary>
    public static MipmappedPicture Blank(int size)
    {
        if (size < 1 || !BitOperations.IsPow2(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A square mipmapped picture is a power of two wide.");
        }

        return Blank(size, size);
    }

    /// <summary>A transparent black picture of any size, every level present.</summary>
    public static MipmappedPicture Blank(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var levels = BitOperations.Log2((uint)Math.Max(width, height)) + 1;
        var total = 0L;
        for (var level = 0; level < levels; level++)
        {
            total += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level);
        }

        return new MipmappedPicture(width, height, levels, checked((int)total));
    }

    public int SideOf(int level) => WidthOf(level);

    public int WidthOf(int level) => Math.Max(1, Width >> level);

    public int HeightOf(int level) => Math.Max(1, Height >> level);

    /// <summary>Where the level starts in <see cref="Pixels"/>.</summary>
    public int OffsetOf(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        var offset = 0;
        for (var i = 0; i < level; i++)
        {
            offset += WidthOf(i) * HeightOf(i);
        }

        return offset;
    }

    /// <summary>
    /// Fills every smaller level from the one above: each pixel the rounded mean of the four it covers (a side of
    /// one pixel above repeats its only row or column).
    /// </summary>
    public void BuildMipmaps() => BuildMipmaps(Height);

    /// <summary>
    /// The same, for a blank picture painted only in its top rows: the rows below them stay transparent black on
    /// every level, as they already are, so only the rows the painted ones reach are worked out. The UI atlas
    /// paints its glyphs at the top of a picture mostly left for later stamps.
    /// </summary>
    public void BuildMipmaps(int paintedRows)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(paintedRows);
        var rows = Math.Min(paintedRows, Height);
        for (var level = 1; level < Levels; level++)
        {
            // A pixel reads rows 2y and 2y + 1 above: past the painted ones it reads only blank rows.
            rows = Math.Min(HeightOf(level), (rows + 1) / 2);
            var source = OffsetOf(level - 1);
            var target = OffsetOf(level);
            var sourceWidth = WidthOf(level - 1);
            var sourceHeight = HeightOf(level - 1);
            var width = WidthOf(level);
            var pixels = Data;
            Parallel.For(0, rows, y =>
            {
                var above = source + (Math.Min(2 * y, sourceHeight - 1) * sourceWidth);
                var below = source + (Math.Min((2 * y) + 1, sourceHeight - 1) * sourceWidth);
                var row = target + (y * width);
                for (var x = 0; x < width; x++)
                {
                    var left = Math.Min(2 * x, sourceWidth - 1);
                    var right = Math.Min((2 * x) + 1, sourceWidth - 1);
                    pixels[row + x] = Mean(pixels[above + left], pixels[above + right], pixels[below + left], pixels[below + right]);
                }
            });
        }
    }

    private static Color Mean(Color a, Color b, Color c, Color d) => new(
        (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
        (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
        (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
        (byte)((a.A + b.A + c.A + d.A + 2) >> 2));

    private void Free()
    {
        if (pixels != null)
        {
            NativeMemory.Free(pixels);
            pixels = null;
        }
    }
}
