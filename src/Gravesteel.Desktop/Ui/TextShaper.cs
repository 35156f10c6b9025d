using System.Text;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Turns a widget's text into what the font draws: lines split at '\n' (a '\r' before it dropped), a tab as a
/// space, every other control character, broken surrogate and code point without a glyph as the font's
/// fallback, each line null-terminated UTF-8, and the lines' widths at <see cref="UiText.BaseSize"/>.
/// One pass over the text; nothing in it can stop the pass early or make it go round again.
/// </summary>
internal static class TextShaper
{
    /// <summary>Fills the block from the text; its buffers grow when they must.</summary>
    public static void Fill(TextBlock block, string text, GlyphTable glyphs)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(glyphs);
        block.Source = text;
        block.CaretIndex = -1;

        // Each UTF-16 unit becomes at most three bytes (a pair four for its two), plus the last terminator.
        var capacity = (text.Length * 3) + 1;
        if (block.Bytes.Length < capacity)
        {
            block.Bytes = new byte[capacity];
        }

        var lines = text.Length == 0 ? 0 : 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        if (block.LineStarts.Length < lines)
        {
            block.LineStarts = new int[lines];
            block.LineWidths = new float[lines];
        }

        block.LineCount = lines;
        var bytes = block.Bytes.AsSpan();
        var written = 0;
        var line = 0;
        var width = new LineWidth(glyphs);
        if (lines > 0)
        {
            block.LineStarts[0] = 0;
        }

        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            i += used;
            var codepoint = rune.Value;
            if (codepoint == '\r' && i < text.Length && text[i] == '\n')
            {
                continue;
            }

            if (codepoint == '\n')
            {
                bytes[written++] = 0;
                block.LineWidths[line++] = width.Total;
                block.LineStarts[line] = written;
                width = new LineWidth(glyphs);
                continue;
            }

            var drawn = Drawn(codepoint, glyphs);
            width.Add(drawn);
            written += new Rune(drawn).EncodeToUtf8(bytes[written..]);
        }

        bytes[written] = 0;
        if (lines > 0)
        {
            block.LineWidths[line] = width.Total;
        }
    }

    /// <summary>Width at <see cref="UiText.BaseSize"/> of the last line of the text, as <see cref="Fill"/> lays it out.</summary>
    public static float Measure(ReadOnlySpan<char> text, GlyphTable glyphs)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        var width = new LineWidth(glyphs);
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
            i += used;
            var codepoint = rune.Value;
            if (codepoint == '\r' && i < text.Length && text[i] == '\n')
            {
                continue;
            }

            if (codepoint == '\n')
            {
                width = new LineWidth(glyphs);
                continue;
            }

            width.Add(Drawn(codepoint, glyphs));
        }

        return width.Total;
    }

    /// <summary>The code point the font draws for a code point of the text.</summary>
    public static int Drawn(int codepoint, GlyphTable glyphs)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        if (codepoint == '\t')
        {
            codepoint = ' ';
        }
        else if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0)
        {
            return glyphs.Fallback;
        }

        return glyphs.Resolve(codepoint);
    }

    /// <summary>Sums a line as raylib does: every glyph's advance scaled to the size, and the spacing between glyphs.</summary>
    private struct LineWidth(GlyphTable glyphs)
    {
        private float advances;
        private int count;

        public readonly float Total => count == 0
            ? 0f
            : (advances * UiText.BaseSize / glyphs.FontBaseSize) + ((count - 1) * UiText.BaseSize * glyphs.SpacingRatio);

        public void Add(int drawn)
        {
            advances += glyphs.Advance(drawn);
            count++;
        }
    }
}
