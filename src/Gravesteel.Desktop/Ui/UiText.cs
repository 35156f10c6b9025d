using System.Numerics;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// The UI font and each widget's prepared text. Strings are encoded and measured once per change, so drawing a
/// frame encodes nothing and allocates nothing. What the font has no glyph for is drawn as its fallback
/// (<see cref="TextShaper"/>).
/// </summary>
internal sealed unsafe class UiText : IDisposable
{
    /// <summary>Glyphs are rasterised this tall and scaled down, so large titles stay sharp.</summary>
    public const int BaseSize = 64;

    private const int SweepEveryFrames = 600;

    private readonly ILog log;
    private readonly Dictionary<Component, TextBlock> blocks = new(64, ReferenceEqualityComparer.Instance);
    private Font font;
    private string? fontPath;
    private int[] codepoints = [];
    private bool ownsFont;
    private bool loaded;
    private float spacingRatio;
    private GlyphTable glyphs = new([], BaseSize, 0f);
    private long lastSweep;
    private Rectangle whitePatch;
    private bool drawsFromAtlas;

    public UiText(ILog log)
    {
        this.log = log;
    }

    /// <summary>Text measured with the given glyphs and no font to draw with: layout alone, for tests.</summary>
    internal UiText(ILog log, GlyphTable glyphs)
    {
        this.log = log;
        this.glyphs = glyphs;
    }

    /// <summary>
    /// Loads the TrueType font at the path, or raylib's built-in one (with a warning) when it cannot, and moves
    /// its glyphs into the atlas when there is one.
    /// </summary>
    public void Load(string? path, UiAtlas atlas)
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        LoadFont(path);
        glyphs = GlyphTable.FromFont(font, spacingRatio);

        // One read of the glyphs back from the GPU serves the white patch and the atlas.
        var glyphImage = Raylib.LoadImageFromTexture(font.Texture);
        if (ownsFont)
        {
            FindWhitePatch(glyphImage);
        }

        var inAtlas = atlas.Create(glyphImage);
        Raylib.UnloadImage(glyphImage);
        if (ownsFont)
        {
            // raylib keeps every glyph's picture on the CPU for drawing text into images, which the UI never does.
            ForgetGlyphImages();
        }

        if (inAtlas)
        {
            if (ownsFont)
            {
                // The glyphs are drawn from the atlas now: a second copy of them would only take memory.
                Raylib.UnloadTexture(font.Texture);
            }

            font.Texture = atlas.Texture;
            drawsFromAtlas = true;
        }
        else if (ownsFont)
        {
            log.Warning("The UI atlas could not be made; the UI draws without it, more slowly.");

            // Mipmaps keep small text smooth when the big glyphs are scaled far down.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
    }

    private void LoadFont(string? path)
    {
        if (path is not null)
        {
            var wanted = Codepoints();
            var candidate = Raylib.LoadFontEx(path, BaseSize, wanted, wanted.Length);
            if (Raylib.IsFontValid(candidate))
            {
                font = candidate;
                fontPath = path;
                codepoints = wanted;
                ownsFont = true;
                spacingRatio = 0f;
                log.Info($"UI font: {path}.");
                return;
            }

            log.Warning($"UI font \"{path}\" could not be loaded; using the built-in font.");
        }
        else
        {
            log.Warning("No TrueType font was found for the UI; using the built-in font.");
        }

        font = Raylib.GetFontDefault();
        ownsFont = false;

        // raylib points its shapes at a white spot of the built-in font already.
        whitePatch = Raylib.GetShapesTexture().Id == font.Texture.Id ? Raylib.GetShapesTextureRectangle() : default;

        // raylib's own text functions space the built-in font by a tenth of the size.
        spacingRatio = 0.1f;
    }

    /// <summary>
    /// Lets shapes sample the atlas's white patch, so shapes and text share one texture and raylib batches them
    /// into few draw calls (each draw call is costly on software rendering). The caller restores the old texture.
    /// </summary>
    public void ShareTextureWithShapes()
    {
        if (whitePatch.Width > 0f)
        {
            Raylib.SetShapesTexture(font.Texture, whitePatch);
            DrawRecorder.Current?.ShapesTexture(font.Texture.Id, whitePatch);
        }
    }

    /// <summary>Tells a recorded frame which font the UI's text is in.</summary>
    public void Describe(DrawRecorder recorder) => recorder.Font(fontPath, BaseSize, codepoints);

    /// <summary>Code points read by every layout so far: the text work, which only a change makes.</summary>
    public long LayoutWork { get; private set; }

    /// <summary>
    /// A label's prepared text: what a box of the given width (base-size pixels, <see cref="TextLayout.BaseWidth"/>)
    /// and lines shows, laid out again only when the text or the box changed since last time.
    /// </summary>
    public TextBlock Get(Component owner, string text, float width, int lines, long frame)
    {
        var block = Find(owner, text, (width, lines, -1, 0f), out var changed);
        if (changed)
        {
            LayoutWork += TextShaper.Fill(block, text, glyphs, width, lines);
        }

        block.LastUsedFrame = frame;
        return block;
    }

    /// <summary>
    /// A text field's prepared line: the stretch around the caret its box shows while editing (a caret of -1 when
    /// not), laid out again only when the text, the caret or the box changed.
    /// </summary>
    public TextBlock GetField(Component owner, string text, int caret, float width, float caretWidth, long frame)
    {
        var block = Find(owner, text, (width, 1, caret, caretWidth), out var changed);
        if (changed)
        {
            LayoutWork += caret < 0
                ? TextShaper.Fill(block, text, glyphs, width, 1)
                : TextShaper.FillField(block, text, glyphs, caret, width, caretWidth);
        }

        block.LastUsedFrame = frame;
        return block;
    }

    public float LineWidth(TextBlock block, int line, float size) => block.LineWidths[line] * size / BaseSize;

    /// <summary>Draws the block aligned inside the box, over a shadow or outline when light text asks for one.</summary>
    public void Draw(TextBlock block, Rectangle box, float size, TextAlignment alignment, Color colour, TextEffect effect)
    {
        if (block.LineCount == 0 || size < 1f || colour.A == 0)
        {
            return;
        }

        var top = TextLayout.BlockTop(alignment, box.Y, box.Height, TextLayout.BlockHeight(block.LineCount, size));
        var step = size * TextLayout.LineStep;
        var shade = effect == TextEffect.None ? default : ShadowOf(colour, effect == TextEffect.Outline ? 0.7f : 0.45f);
        var offset = MathF.Max(1f, MathF.Round(size * (effect == TextEffect.Outline ? 0.05f : 0.06f)));
        for (var i = 0; i < block.LineCount; i++)
        {
            var left = TextLayout.LineLeft(alignment, box.X, box.Width, LineWidth(block, i, size));
            var position = new Vector2(MathF.Round(left), MathF.Round(top + (i * step)));
            if (shade.A > 0)
            {
                if (effect == TextEffect.Outline)
                {
                    DrawLine(block, i, position + new Vector2(-offset, 0f), size, shade);
                    DrawLine(block, i, position + new Vector2(offset, 0f), size, shade);
                    DrawLine(block, i, position + new Vector2(0f, -offset), size, shade);
                }

                DrawLine(block, i, position + new Vector2(0f, offset), size, shade);
            }

            DrawLine(block, i, position, size, colour);
        }
    }

    public void DrawLine(TextBlock block, int line, Vector2 position, float size, Color colour)
    {
        fixed (byte* bytes = block.Bytes)
        {
            var start = (sbyte*)(bytes + block.LineStarts[line]);
            Raylib.DrawTextEx(font, start, position, size, size * spacingRatio, colour);
            DrawRecorder.Current?.Text(start, position, size, size * spacingRatio, colour);
        }
    }

    /// <summary>Forgets the text of widgets that have not drawn for a while (hidden or destroyed).</summary>
    public void Sweep(long frame)
    {
        if (frame - lastSweep < SweepEveryFrames)
        {
            return;
        }

        lastSweep = frame;
        foreach (var pair in blocks)
        {
            if (frame - pair.Value.LastUsedFrame > SweepEveryFrames)
            {
                blocks.Remove(pair.Key);
            }
        }
    }

    public void Dispose()
    {
        if (drawsFromAtlas)
        {
            // The atlas owns the texture the font draws from, and the font's own was unloaded when the atlas was made.
            font.Texture = default;
            drawsFromAtlas = false;
        }

        // After the window closed there is no GL context left to free anything in.
        if (ownsFont && Raylib.IsWindowReady())
        {
            Raylib.UnloadFont(font);
        }

        ownsFont = false;

        blocks.Clear();
        loaded = false;
    }

    /// <summary>A dark copy under light text; dark text gets none.</summary>
    private static Color ShadowOf(Color colour, float strength)
    {
        var brightness = (colour.R * 0.3f) + (colour.G * 0.59f) + (colour.B * 0.11f);
        return brightness < 110f ? default : UiColours.Black(colour.A / 255f * strength);
    }

    /// <summary>Latin-1 and the punctuation and symbols the game's words use.</summary>
    internal static int[] Codepoints()
    {
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2665, 0x2713, 0x2715];
        var codepoints = new int[(127 - 32) + (256 - 160) + extra.Length];
        var n = 0;
        for (var c = 32; c < 127; c++)
        {
            codepoints[n++] = c;
        }

        for (var c = 160; c < 256; c++)
        {
            codepoints[n++] = c;
        }

        extra.CopyTo(codepoints, n);
        return codepoints;
    }

    /// <summary>Frees the glyphs' pictures; raylib's unload of the font then finds nothing left to free there.</summary>
    private void ForgetGlyphImages()
    {
        for (var i = 0; i < font.GlyphCount && font.Glyphs != null; i++)
        {
            if (font.Glyphs[i].Image.Data != null)
            {
                Raylib.MemFree(font.Glyphs[i].Image.Data);
                font.Glyphs[i].Image.Data = null;
            }
        }
    }

    /// <summary>raylib's atlases end in a 3x3 white square in the bottom-right corner; its centre texel is used if it is there.</summary>
    private void FindWhitePatch(Raylib_cs.Image glyphs)
    {
        var x = glyphs.Width - 2;
        var y = glyphs.Height - 2;
        var white = x > 0 && y > 0 && Raylib.GetImageColor(glyphs, x, y) is { R: 255, G: 255, B: 255, A: 255 };
        whitePatch = white ? new Rectangle(x, y, 1f, 1f) : default;
    }

    /// <summary>The owner's block, and whether the text or the box differ from what it was laid out for.</summary>
    private TextBlock Find(Component owner, string text, (float Width, int Lines, int Caret, float CaretWidth) fit, out bool changed)
    {
        if (!blocks.TryGetValue(owner, out var block))
        {
            block = new TextBlock();
            blocks.Add(owner, block);
            changed = true;
        }
        else if (!block.Fit.Equals(fit))
        {
            changed = true;
        }
        else if (ReferenceEquals(block.Source, text))
        {
            changed = false;
        }
        else
        {
            // Another string of the same text lays out the same: it is kept so the next frame's check is the quick one.
            changed = !string.Equals(block.Source, text, StringComparison.Ordinal);
            block.Source = text;
        }

        block.Fit = fit;
        return block;
    }
}
