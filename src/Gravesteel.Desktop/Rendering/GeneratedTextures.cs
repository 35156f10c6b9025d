using System.Numerics;
using Gravesteel.Engine.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>Textures the renderer paints itself at load: the graveyard ground and a soft round dot.</summary>
internal static unsafe class GeneratedTextures
{
    /// <summary>About the mean colour of the ground's grass, for ground beyond the texture.</summary>
    public static readonly Colour GroundAverage = new(34, 48, 32);

    /// <summary>
    /// Dark mossy grass with patches and speckles, worn dirt paths crossing it and a trodden clearing in the
    /// middle, where the fighting happens. The texture spans the whole ground once.
    /// </summary>
    public static Texture2D Ground(int size)
    {
        using var picture = PaintGround(size);
        return Ground(picture);
    }

    /// <summary>Uploads a painted ground (<see cref="PaintGround"/>) with its mipmaps; needs the window.</summary>
    public static Texture2D Ground(MipmappedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var image = new Image { Data = picture.Data, Width = picture.Width, Height = picture.Height, Mipmaps = picture.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>
    /// The ground's pixels and their mipmaps, row by row on every core. Plain arithmetic, no window: it may run
    /// on any thread, so the host paints while the window opens. Every pixel depends on its place alone, so the
    /// picture is the same however the rows are shared out.
    /// </summary>
    public static MipmappedPicture PaintGround(int size)
    {
        var picture = MipmappedPicture.Blank(size);
        var pixels = (nint)picture.Data;
        Parallel.For(0, size, y => PaintGroundRow(new Span<Color>((void*)pixels, size * size), size, y));
        picture.BuildMipmaps();
        return picture;
    }

    /// <summary>One row of the ground, into a picture of the given size.</summary>
    internal static void PaintGroundRow(Span<Color> pixels, int size, int y)
    {
        var grassDark = new Vector3(24f, 38f, 26f);
        var grassLight = new Vector3(52f, 72f, 40f);
        var moss = new Vector3(40f, 62f, 36f);
        var dirt = new Vector3(74f, 60f, 44f);
        var dirtDark = new Vector3(48f, 40f, 32f);
        var v = y / (float)size;
        for (var x = 0; x < size; x++)
        {
            var u = x / (float)size;
            var broad = Fbm(u * 6f, v * 6f, 4, 11u);
            var fine = Fbm(u * 70f, v * 70f, 2, 23u);
            var grass = Vector3.Lerp(grassDark, grassLight, Math.Clamp((broad * 1.3f) - 0.15f, 0f, 1f));
            grass = Vector3.Lerp(grass, moss, Math.Clamp((Fbm(u * 14f, v * 14f, 2, 5u) - 0.55f) * 3f, 0f, 1f));
            grass *= 0.8f + (0.4f * fine);

            var wear = PathWear(u, v) + ((broad - 0.5f) * 0.35f);
            var soil = Vector3.Lerp(dirtDark, dirt, fine) * (0.85f + (0.3f * broad));
            var colour = Vector3.Lerp(grass, soil, Smooth(0.45f, 0.7f, wear));

            var speck = Hash((uint)x, (uint)y, 7u);
            if (speck > 0.985f)
            {
                colour *= 1.35f;
            }
            else if (speck < 0.02f)
            {
                colour *= 0.6f;
            }

            pixels[(y * size) + x] = new Color((byte)Math.Clamp(colour.X, 0f, 255f), (byte)Math.Clamp(colour.Y, 0f, 255f), (byte)Math.Clamp(colour.Z, 0f, 255f), (byte)255);
        }
    }

    /// <summary>White, its alpha falling off smoothly from the centre; for shadows, particles and glows.</summary>
    public static Texture2D SoftDot(int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        var pixels = (Color*)image.Data;
        var half = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - half) * (x - half)) + ((y - half) * (y - half))) / half;
                var a = Math.Clamp(1f - d, 0f, 1f);
                pixels[(y * size) + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * a * (3f - (2f * a)) * 255f));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    // How worn the ground is: 1 on the paths and in the clearing, 0 in the grass.
    private static float PathWear(float u, float v)
    {
        var clearing = 1f - (Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.52f)) / 0.11f);
        var along = 1f - (MathF.Abs(u - (0.5f + (0.05f * MathF.Sin(v * 9f)) + (0.02f * MathF.Sin(v * 23f)))) / 0.022f);
        var across = 1f - (MathF.Abs(v - (0.58f + (0.04f * MathF.Sin(u * 7f)))) / 0.018f);
        var branch = 1f - (MathF.Abs((u - 0.5f) + (v - 0.52f) * 0.9f) / 0.014f);
        branch *= v < 0.52f ? 1f : 0f;
        return MathF.Max(MathF.Max(clearing, along), MathF.Max(across, branch));
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Fbm(float x, float y, int octaves, uint seed)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += ValueNoise(x, y, seed + (uint)o) * amplitude;
            total += amplitude;
            x *= 2.03f;
            y *= 2.03f;
            amplitude *= 0.5f;
        }

        return sum / total;
    }

    private static float ValueNoise(float x, float y, uint seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        var a = Hash((uint)x0, (uint)y0, seed);
        var b = Hash((uint)(x0 + 1), (uint)y0, seed);
        var c = Hash((uint)x0, (uint)(y0 + 1), seed);
        var d = Hash((uint)(x0 + 1), (uint)(y0 + 1), seed);
        return (a + ((b - a) * fx)) + (((c + ((d - c) * fx)) - (a + ((b - a) * fx))) * fy);
    }

    private static float Hash(uint x, uint y, uint seed)
    {
        var h = (x * 374761393u) + (y * 668265263u) + (seed * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFFu) / 16777216f;
    }
}
