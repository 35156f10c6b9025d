using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// The code points the UI font can draw, with their advances, and the one drawn in place of any other
/// ('?', else a space): text is measured here, the way raylib measures it, so no text ever reaches the
/// font with a code point it has no glyph for.
/// </summary>
internal sealed class GlyphTable
{
    private readonly Dictionary<int, float> advances;

    /// <param name="glyphs">Each code point with its advance in pixels at <paramref name="fontBaseSize"/>.</param>
    /// <param name="fontBaseSize">The size the font was rasterised at.</param>
    /// <param name="spacingRatio">Extra space after each glyph, as a share of the drawn size.</param>
    public GlyphTable(IEnumerable<(int Codepoint, float Advance)> glyphs, int fontBaseSize, float spacingRatio)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        advances = [];
        foreach (var (codepoint, advance) in glyphs)
        {
            // A font entry that is no Unicode scalar (a surrogate, past U+10FFFF) could never be encoded to draw.
            if (System.Text.Rune.IsValid(codepoint))
            {
                advances.TryAdd(codepoint, advance);
            }
        }

        FontBaseSize = Math.Max(1, fontBaseSize);
        SpacingRatio = spacingRatio;
        Fallback = advances.ContainsKey('?') ? '?' : advances.ContainsKey(' ') ? ' ' : FirstOrSpace(advances);
    }

    /// <summary>What is drawn for a code point the font lacks.</summary>
    public int Fallback { get; }

    public int FontBaseSize { get; }

    public float SpacingRatio { get; }

    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>The code point actually drawn for this one.</summary>
    public int Resolve(int codepoint) => advances.ContainsKey(codepoint) ? codepoint : Fallback;

    /// <summary>The advance of a drawn code point at the font's base size; 0 when even the fallback is missing.</summary>
    public float Advance(int drawn) => advances.TryGetValue(drawn, out var advance) ? advance : 0f;

    /// <summary>The glyphs of a loaded raylib font, advanced as raylib advances them.</summary>
    public static unsafe GlyphTable FromFont(Font font, float spacingRatio)
    {
        var glyphs = new List<(int, float)>(Math.Max(0, font.GlyphCount));
        for (var i = 0; i < font.GlyphCount && font.Glyphs != null; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : (font.Recs != null ? font.Recs[i].Width : 0f) + glyph.OffsetX;
            glyphs.Add((glyph.Value, advance));
        }

        return new GlyphTable(glyphs, font.BaseSize, spacingRatio);
    }

    /// <summary>
    /// The glyphs of a TrueType file at a size, read on the CPU alone (no window, no texture): what the UI's text
    /// measures with, for checking a layout without drawing it. Null when the file cannot be read as a font.
    /// </summary>
    public static unsafe GlyphTable? FromFontFile(string path, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, baseSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            var table = new List<(int, float)>(codepoints.Length);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var glyph = glyphs[i];
                table.Add((glyph.Value, glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width + glyph.OffsetX));
            }

            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return new GlyphTable(table, baseSize, 0f);
        }
    }

    private static int FirstOrSpace(Dictionary<int, float> table)
    {
        foreach (var codepoint in table.Keys)
        {
            return codepoint;
        }

        return ' ';
    }
}
