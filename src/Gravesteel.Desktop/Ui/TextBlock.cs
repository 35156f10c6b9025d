namespace Gravesteel.Desktop.Ui;

/// <summary>
/// One widget's text, ready to draw: the part of it its box shows, as lines of null-terminated UTF-8 in one buffer,
/// and their widths at the font's base size. Laid out again only when the text, its size, its box or (in a field)
/// the caret change; every buffer is as big as what is shown, not as the text.
/// </summary>
internal sealed class TextBlock
{
    public string Source { get; set; } = string.Empty;

    /// <summary>Every line, each ending in a zero byte.</summary>
    public byte[] Bytes { get; set; } = new byte[16];

    public int[] LineStarts { get; set; } = new int[1];

    /// <summary>Line widths in pixels at the font's base size.</summary>
    public float[] LineWidths { get; set; } = new float[1];

    public int LineCount { get; set; }

    /// <summary>Glyphs in every line together: what drawing the block costs.</summary>
    public int Glyphs { get; set; }

    /// <summary>True when the text did not fit and part of it is left out.</summary>
    public bool Cut { get; set; }

    /// <summary>A field's line: where it starts from the box's left edge (negative when scrolled), base-size pixels.</summary>
    public float Offset { get; set; }

    /// <summary>A field's caret from the box's left edge, base-size pixels.</summary>
    public float CaretX { get; set; }

    /// <summary>Where each glyph of the line being written ends in <see cref="Bytes"/>.</summary>
    public int[] GlyphEnds { get; set; } = [];

    /// <summary>The advances of the line being written, summed up to each glyph.</summary>
    public float[] GlyphAdvances { get; set; } = [];

    /// <summary>The box it was laid out for: width in base-size pixels, lines, and for a field the caret (-1 when not editing) and its width.</summary>
    public (float Width, int Lines, int Caret, float CaretWidth) Fit { get; set; } = (float.NaN, 0, 0, 0f);

    public long LastUsedFrame { get; set; }
}
