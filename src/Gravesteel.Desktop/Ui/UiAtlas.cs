using System.Numerics;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Engine.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// One texture holding the font's glyphs, a white patch for plain shapes, and stamps rendered on first use:
/// icons, discs (for round corners and circles) and rings (for round borders). Everything the UI draws then
/// samples this one texture, so raylib batches a whole frame into a few draw calls, which is what keeps the UI
/// cheap on software rendering. Stamps are drawn at twice their size and scaled down, which smooths their edges.
/// The glyphs sit in the top left corner; the stamps fill the rest, beside and below them, and the atlas is only
/// as tall as the glyphs and <see cref="StampArea"/> need.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int Width = 2048;

    /// <summary>Room for stamps, in pixels: as much as a whole 2048 x 1024 area beside the glyphs.</summary>
    public const int StampArea = Width * 1024;

    /// <summary>The tallest atlas made, for a font whose glyphs need nearly all of it.</summary>
    public const int MaxHeight = 4096;

    private const int Padding = 4;

    // GL blend constants for raylib's custom blend modes.
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Icon sizes in pixels a stamp is made for; an icon draws from the smallest one not smaller than it.</summary>
    private static readonly float[] IconSizes = [12f, 16f, 20f, 24f, 28f, 32f, 40f, 48f, 56f, 64f, 80f, 96f, 128f, 160f, 192f, 256f];

    /// <summary>Disc radii in pixels, the same way.</summary>
    private static readonly float[] DiscRadii = [2f, 3f, 4f, 6f, 8f, 10f, 12f, 16f, 20f, 24f, 32f, 48f, 64f];

    private const int MaxRings = 48;

    private readonly IconPainter icons;
    private readonly Dictionary<long, Stamp> stamps = new(128);
    private readonly List<long> pending = new(32);
    private RenderTexture2D target;
    private bool valid;

    // Stamps keep right of glyphRight wherever they reach below glyphTop (counted as stamps are drawn: from the
    // top of the render target, which is the bottom of the picture the glyphs were copied into).
    private int glyphRight;
    private int glyphTop;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;
    private int rings;
    private bool wipe;

    public UiAtlas(IconPainter icons)
    {
        this.icons = icons;
    }

    public bool IsValid => valid;

    public Texture2D Texture => target.Texture;

    /// <summary>The atlas's height in pixels, once made.</summary>
    public int Height { get; private set; } = Width;

    /// <summary>How tall an atlas holding glyphs of this size and <see cref="StampArea"/> of stamps is: a multiple of four.</summary>
    public static int HeightFor(int glyphWidth, int glyphHeight)
    {
        var needed = ((long)StampArea + ((long)(glyphWidth + Padding) * (glyphHeight + Padding)) + Width - 1) / Width;
        return (int)Math.Min(MaxHeight, (Math.Max(needed, glyphHeight + Padding + 64) + 3) & ~3L);
    }

    /// <summary>
    /// Makes the atlas with the font's glyphs at the top, every glyph where it was in the font's own texture, so
    /// the font can draw from the atlas unchanged. The picture and its mipmaps are made on the CPU and uploaded
    /// at once: software rendering makes mipmaps slowly, the first time most of all. False (and no atlas) when
    /// the render target cannot be made.
    /// </summary>
    public unsafe bool Create(Image glyphs)
    {
        if (glyphs.Width > Width - 64 || glyphs.Height > MaxHeight - 64 || glyphs.Data is null)
        {
            return false;
        }

        Height = HeightFor(glyphs.Width, glyphs.Height);
        using (var picture = MipmappedPicture.Blank(Width, Height))
        {
            CopyGlyphs(glyphs, picture.Pixels, Width);
            picture.BuildMipmaps(glyphs.Height);
            if (!Upload(picture))
            {
                return false;
            }
        }

        valid = true;
        glyphRight = (glyphs.Width + Padding + 3) & ~3;
        glyphTop = Height - glyphs.Height - Padding;
        return true;
    }

    /// <summary>Where the icon's stamp for this many pixels is; false until it has been rendered (it is then queued).</summary>
    public bool TryIcon(int index, float pixels, out Rectangle source)
    {
        var bucket = Bucket(IconSizes, pixels);
        return TryStamp(((long)StampKind.Icon << 40) | ((long)index << 8) | (uint)bucket, 2f * IconSizes[bucket], out source);
    }

    public bool TryDisc(float radius, out Rectangle source)
    {
        var bucket = Bucket(DiscRadii, radius);
        return TryStamp(((long)StampKind.Disc << 40) | (uint)bucket, 4f * DiscRadii[bucket], out source);
    }

    /// <summary>A ring of exactly this outer radius and thickness (in quarter pixels), for round borders.</summary>
    public bool TryRing(float radius, float thickness, out Rectangle source)
    {
        source = default;
        var r = (int)MathF.Round(radius * 4f);
        var t = (int)MathF.Round(thickness * 4f);
        if (r <= 0 || t <= 0 || r > 64 * 4 || t >= r)
        {
            return false;
        }

        var key = ((long)StampKind.Ring << 40) | ((long)r << 16) | (uint)t;
        if (!stamps.ContainsKey(key) && rings >= MaxRings)
        {
            return false;
        }

        return TryStamp(key, r * 2f / 4f * 2f, out source);
    }

    /// <summary>Renders the stamps queued since the last call. Call outside any scissor, before the frame's UI is drawn.</summary>
    public void RenderPending()
    {
        if (!valid || pending.Count == 0)
        {
            return;
        }

        var shapesTexture = Raylib.GetShapesTexture();
        var shapesRectangle = Raylib.GetShapesTextureRectangle();

        // Shapes must not sample the texture being drawn into: they use raylib's plain white texture meanwhile.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(white, new Rectangle(0f, 0f, 1f, 1f));
        Raylib.BeginTextureMode(target);
        if (wipe)
        {
            wipe = false;
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawRectangle(0, 0, Width, glyphTop, new Color(0, 0, 0, 0));
            Raylib.DrawRectangle(glyphRight, glyphTop, Width - glyphRight, Height - glyphTop, new Color(0, 0, 0, 0));
            Raylib.EndBlendMode();
        }

        // Colour blends as usual; alpha adds up towards opaque, so stamps keep full alpha where parts overlap.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (var i = 0; i < pending.Count; i++)
        {
            var key = pending[i];
            var stamp = stamps[key];
            Render(key, stamp.Area);
            stamps[key] = stamp with { Ready = true };
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        pending.Clear();
        Raylib.GenTextureMipmaps(ref target.Texture);
        Raylib.SetShapesTexture(shapesTexture, shapesRectangle);
    }

    public void Dispose()
    {
        // After the window closed there is no GL context left to free anything in.
        if (valid && Raylib.IsWindowReady())
        {
            Raylib.UnloadRenderTexture(target);
        }

        valid = false;
    }

    /// <summary>
    /// The glyphs into the top left of the atlas's rows as a GPU copy would sample them: grey and alpha become
    /// grey in every colour channel. Fonts come as grey and alpha; any other format is converted by raylib.
    /// </summary>
    private static unsafe void CopyGlyphs(Image glyphs, Span<Color> atlas, int atlasWidth)
    {
        var width = glyphs.Width;
        if (glyphs.Format == PixelFormat.UncompressedGrayAlpha)
        {
            // Byte by byte: a call per pixel (raylib's colour constructor, which ReadyToRun code does not inline
            // across assemblies) made this copy a visible part of the start.
            var bytes = (byte*)glyphs.Data;
            fixed (Color* pixels = atlas)
            {
                for (var y = 0; y < glyphs.Height; y++)
                {
                    var from = bytes + (2 * y * width);
                    var to = (byte*)(pixels + (y * atlasWidth));
                    for (var x = 0; x < width; x++)
                    {
                        var grey = from[2 * x];
                        to[4 * x] = grey;
                        to[(4 * x) + 1] = grey;
                        to[(4 * x) + 2] = grey;
                        to[(4 * x) + 3] = from[(2 * x) + 1];
                    }
                }
            }

            return;
        }

        var rgba = Raylib.ImageCopy(glyphs);
        Raylib.ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
        var source = new ReadOnlySpan<Color>(rgba.Data, rgba.Width * rgba.Height);
        for (var y = 0; y < rgba.Height; y++)
        {
            source.Slice(y * width, width).CopyTo(atlas.Slice(y * atlasWidth, width));
        }

        Raylib.UnloadImage(rgba);
    }

    /// <summary>
    /// The picture as the colour of a render target of its own. It has no depth buffer: stamps are flat shapes
    /// drawn without a depth test, and one as big as the atlas would cost more memory than the glyphs.
    /// </summary>
    private unsafe bool Upload(MipmappedPicture picture)
    {
        var image = new Image { Data = picture.Data, Width = picture.Width, Height = picture.Height, Mipmaps = picture.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);

        var framebuffer = Rlgl.LoadFramebuffer();
        if (texture.Id == 0 || framebuffer == 0)
        {
            Raylib.UnloadTexture(texture);
            return false;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D { Id = framebuffer, Texture = texture };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
            return false;
        }

        Raylib.SetTextureFilter(target.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>The sampling rectangle for an area of an atlas of the given height, given right way up: render targets are stored flipped.</summary>
    public static Rectangle Flipped(Rectangle area, int height) => new(area.X, height - area.Y - area.Height, area.Width, -area.Height);

    /// <summary>The sampling rectangle for an area of this atlas given right way up.</summary>
    public Rectangle Flipped(Rectangle area) => Flipped(area, Height);

    private static int Bucket(float[] sizes, float value)
    {
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] >= value)
            {
                return i;
            }
        }

        return sizes.Length - 1;
    }

    private bool TryStamp(long key, float side, out Rectangle area)
    {
        if (stamps.TryGetValue(key, out var stamp))
        {
            area = stamp.Area;
            return stamp.Ready;
        }

        area = default;
        if (!valid || !Allocate((int)MathF.Ceiling(side), out var allocated))
        {
            return false;
        }

        stamps.Add(key, new Stamp(allocated, false));
        pending.Add(key);
        if ((StampKind)(key >> 40) == StampKind.Ring)
        {
            rings++;
        }

        return false;
    }

    /// <summary>
    /// Shelf packing: left to right, then a new shelf below; where a cell would reach down beside the glyphs it starts
    /// right of them. When full, the stamps start over.
    /// </summary>
    private bool Allocate(int side, out Rectangle area)
    {
        var cell = side + (2 * Padding);

        // Cells start on multiples of four so mipmap levels do not mix neighbours.
        cell = (cell + 3) & ~3;
        if (cell > Width - glyphRight || cell > Height)
        {
            area = default;
            return false;
        }

        if (!Place(side, cell, out area))
        {
            StartOver();
            Place(side, cell, out area);
        }

        return true;
    }

    private bool Place(int side, int cell, out Rectangle area)
    {
        while (shelfY + cell <= Height)
        {
            if (shelfY + cell > glyphTop && shelfX < glyphRight)
            {
                shelfX = glyphRight;
            }

            if (shelfX + cell <= Width)
            {
                area = new Rectangle(shelfX + Padding, shelfY + Padding, side, side);
                shelfX += cell;
                shelfHeight = Math.Max(shelfHeight, cell);
                return true;
            }

            // A shelf with nothing on it always has room beside the glyphs, so this moves down.
            shelfX = 0;
            shelfY += Math.Max(shelfHeight, 4);
            shelfHeight = 0;
        }

        area = default;
        return false;
    }

    /// <summary>Forgets every stamp; the area is wiped before the next stamps are rendered.</summary>
    private void StartOver()
    {
        stamps.Clear();
        pending.Clear();
        rings = 0;
        shelfX = 0;
        shelfY = 0;
        shelfHeight = 0;
        wipe = true;
    }

    private void Render(long key, Rectangle area)
    {
        var centre = new Vector2(area.X + (area.Width / 2f), area.Y + (area.Height / 2f));
        switch ((StampKind)(key >> 40))
        {
            case StampKind.Icon:
                icons.Draw((int)((key >> 8) & 0xFFFF), area, Colour.White, 1f);
                break;
            case StampKind.Disc:
                Shapes.Circle(centre, area.Width / 2f, Color.White);
                break;
            case StampKind.Ring:
                var outer = area.Width / 2f;
                var thickness = (key & 0xFFFF) / 4f * 2f;
                Shapes.Ring(centre, outer - thickness, outer, Color.White);
                break;
        }
    }

    private enum StampKind
    {
        Icon = 1,
        Disc = 2,
        Ring = 3,
    }

    private readonly record struct Stamp(Rectangle Area, bool Ready);
}
