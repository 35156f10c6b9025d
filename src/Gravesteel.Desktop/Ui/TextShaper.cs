using System.Text;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Turns a widget's text into what the font draws: lines split at '\n' (a '\r' before it dropped), a tab as a
/// space, every other control character, broken surrogate and code point without a glyph as the font's
/// fallback, each line null-terminated UTF-8, and the lines' widths at <see cref="UiText.BaseSize"/>.
/// Given a box, it keeps only what the box shows: a line wider than the box ends in an ellipsis, lines below the box
/// are left out (the last one shown ends in an ellipsis), and the rest of a cut line is never read, so the work and
/// the buffers are as big as what is shown, however long the text is. Widths are in pixels at the base size.
/// </summary>
internal static class TextShaper
{
    /// <summary>No glyph is counted narrower than this when fitting (base-size pixels), so a box holds a bounded count.</summary>
    public const float NarrowestGlyph = UiText.BaseSize / 16f;

    private const int HorizontalEllipsis = 0x2026;

    // A line that exactly fills its box is not cut for a rounding error.
    private const float Slack = 0.01f;

    /// <summary>Fills the block from the whole text, however wide; its buffers grow when they must.</summary>
    public static int Fill(TextBlock block, string text, GlyphTable glyphs) => Fill(block, text, glyphs, float.PositiveInfinity, int.MaxValue);

    /// <summary>
    /// Fills the block with what a box of the given width (base-size pixels) and number of lines shows. Returns how
    /// many code points it read.
    /// </summary>
    public static int Fill(TextBlock block, string text, GlyphTable glyphs, float maxWidth, int maxLines)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(glyphs);
        Begin(block, text);
        maxLines = Math.Max(1, maxLines);
        var writer = new LineWriter(block, glyphs, maxWidth);
        var read = 0;
        var at = 0;
        if (text.Length == 0)
        {
            block.Bytes[0] = 0;
            return 0;
        }

        while (true)
        {
            var cut = false;
            var endedAtBreak = false;
            while (at < text.Length)
            {
                Rune.DecodeFromUtf16(text.AsSpan(at), out var rune, out var used);
                read++;
                var codepoint = rune.Value;
                if (codepoint == '\r' && at + used < text.Length && text[at + used] == '\n')
                {
                    at += used;
                    continue;
                }

                if (codepoint == '\n')
                {
                    at += used;
                    endedAtBreak = true;
                    break;
                }

                if (!writer.TryAdd(Drawn(codepoint, glyphs)))
                {
                    cut = true;
                    break;
                }

                at += used;
            }

            var lastLine = block.LineCount + 1 >= maxLines;
            if (cut && !lastLine)
            {
                // The rest of a cut line is not shown: on to the next line without reading it.
                var next = text.AsSpan(at).IndexOf('\n');
                endedAtBreak = next >= 0;
                at = next >= 0 ? at + next + 1 : text.Length;
            }

            var more = endedAtBreak && lastLine;
            writer.EndLine(cut || more);
            if (!endedAtBreak || lastLine)
            {
                block.Cut |= cut || more;
                return read;
            }

            block.Cut |= cut;
        }
    }

    /// <summary>
    /// Fills the block with the one line a text field shows while the caret is at <paramref name="caret"/>: as
    /// <see cref="Fill(TextBlock, string, GlyphTable)"/> does, but with line breaks drawn as the fallback, and of the
    /// text only the stretch around the caret that the box shows. While the text before the caret fits beside the
    /// caret, the line starts at the box's left edge; past that it slides left so the caret stays at the right edge.
    /// <see cref="TextBlock.Offset"/> is where the first glyph drawn starts and <see cref="TextBlock.CaretX"/> where
    /// the caret stands, both from the box's left edge; a little either side of the box stays visible for the caret.
    /// </summary>
    public static int FillField(TextBlock block, string text, GlyphTable glyphs, int caret, float boxWidth, float caretWidth)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(glyphs);
        caret = Math.Clamp(caret, 0, text.Length);
        var spacing = UiText.BaseSize * glyphs.SpacingRatio;
        var scale = UiText.BaseSize / (float)glyphs.FontBaseSize;
        var read = 0;

        // Does the text before the caret leave room for the caret in the box? Read only as far as the box. Reach
        // counts every glyph at least the narrowest width, so a run of empty glyphs cannot make the reading endless.
        var room = boxWidth - caretWidth;
        var before = 0f;
        var reach = 0f;
        var at = 0;
        while (at < caret && reach <= room + Slack)
        {
            Rune.DecodeFromUtf16(text.AsSpan(at, caret - at), out var rune, out var used);
            read++;
            var width = (glyphs.Advance(DrawnInLine(rune.Value, glyphs)) * scale) + (at > 0 ? spacing : 0f);
            before += width;
            reach += Math.Max(width, NarrowestGlyph);
            at += used;
        }

        var start = 0;
        var offset = 0f;
        if (at < caret || before > room + Slack)
        {
            // Scrolled: from the caret back over as much as the box shows left of it.
            start = caret;
            before = 0f;
            reach = 0f;
            while (start > 0 && reach < boxWidth)
            {
                Rune.DecodeLastFromUtf16(text.AsSpan(0, start), out var rune, out var used);
                read++;
                var width = (glyphs.Advance(DrawnInLine(rune.Value, glyphs)) * scale) + (start < caret ? spacing : 0f);
                before += width;
                reach += Math.Max(width, NarrowestGlyph);
                start -= used;
            }

            offset = room - before;
        }

        Begin(block, text);
        var writer = new LineWriter(block, glyphs, float.PositiveInfinity);
        var visibleTo = boxWidth + caretWidth - offset;
        var afterCaret = 0;
        var mostAfterCaret = (int)Math.Clamp(((boxWidth + (2f * caretWidth)) / NarrowestGlyph) + 2f, 2f, int.MaxValue / 2);
        for (var i = start; i < text.Length;)
        {
            if (i >= caret && (writer.NextGlyphX >= visibleTo || afterCaret++ >= mostAfterCaret))
            {
                block.Cut = true;
                break;
            }

            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            read++;
            writer.TryAdd(DrawnInLine(rune.Value, glyphs));
            i += used;
        }

        writer.EndLine(false);
        block.Offset = offset;
        block.CaretX = offset + before;
        return read;
    }

    /// <summary>Width at <see cref="UiText.BaseSize"/> of the last line of the text, as <see cref="Fill(TextBlock, string, GlyphTable)"/> lays it out.</summary>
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

    private static int DrawnInLine(int codepoint, GlyphTable glyphs) => codepoint is '\n' or '\r' ? glyphs.Fallback : Drawn(codepoint, glyphs);

    private static void Begin(TextBlock block, string text)
    {
        block.Source = text;
        block.LineCount = 0;
        block.Cut = false;
        block.Offset = 0f;
        block.CaretX = 0f;
        block.Glyphs = 0;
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

    /// <summary>
    /// Writes one line at a time into the block: glyphs while they fit the width, and on request an ellipsis in place
    /// of the last glyphs that leave it no room.
    /// </summary>
    private ref struct LineWriter
    {
        private readonly TextBlock block;
        private readonly GlyphTable glyphs;
        private readonly float maxWidth;
        private readonly float scale;
        private readonly float spacing;
        private readonly int maxGlyphs;
        private int lineStart;
        private int written;
        private int count;
        private float advances;

        public LineWriter(TextBlock block, GlyphTable glyphs, float maxWidth)
        {
            this.block = block;
            this.glyphs = glyphs;
            this.maxWidth = maxWidth;
            scale = UiText.BaseSize / (float)glyphs.FontBaseSize;
            spacing = UiText.BaseSize * glyphs.SpacingRatio;
            maxGlyphs = float.IsFinite(maxWidth) ? (int)Math.Clamp((maxWidth / NarrowestGlyph) + 2f, 2f, int.MaxValue / 2) : int.MaxValue;
        }

        /// <summary>Where the next glyph would start, from the line's start.</summary>
        public readonly float NextGlyphX => (advances * scale) + (count * spacing);

        private readonly float Width => count == 0 ? 0f : (advances * scale) + ((count - 1) * spacing);

        /// <summary>Adds a glyph; false, adding nothing, when the line would be wider than the box.</summary>
        public bool TryAdd(int drawn)
        {
            var advance = glyphs.Advance(drawn);
            var widthWith = ((advances + advance) * scale) + (count * spacing);
            if (count >= maxGlyphs || widthWith > maxWidth + Slack)
            {
                return false;
            }

            Ensure(written + 4);
            written += new Rune(drawn).EncodeToUtf8(block.Bytes.AsSpan(written));
            if (block.GlyphEnds.Length <= count)
            {
                var ends = new int[Math.Max(16, count * 2)];
                var widths = new float[ends.Length];
                block.GlyphEnds.AsSpan(0, count).CopyTo(ends);
                block.GlyphAdvances.AsSpan(0, count).CopyTo(widths);
                block.GlyphEnds = ends;
                block.GlyphAdvances = widths;
            }

            advances += advance;
            block.GlyphEnds[count] = written;
            block.GlyphAdvances[count] = advances;
            count++;
            block.Glyphs++;
            return true;
        }

        /// <summary>Ends the line, with an ellipsis when asked (dropping the glyphs it needs room from), and starts the next.</summary>
        public void EndLine(bool ellipsis)
        {
            var width = Width;
            if (ellipsis)
            {
                width = AppendEllipsis();
            }

            Ensure(written + 1);
            block.Bytes[written++] = 0;
            var line = block.LineCount;
            if (block.LineStarts.Length <= line)
            {
                var starts = new int[Math.Max(4, line * 2)];
                var widths = new float[starts.Length];
                block.LineStarts.AsSpan(0, line).CopyTo(starts);
                block.LineWidths.AsSpan(0, line).CopyTo(widths);
                block.LineStarts = starts;
                block.LineWidths = widths;
            }

            block.LineStarts[line] = lineStart;
            block.LineWidths[line] = width;
            block.LineCount = line + 1;
            lineStart = written;
            count = 0;
            advances = 0f;
        }

        private float AppendEllipsis()
        {
            // "…" where the font has it, else three full stops.
            var dot = glyphs.Has(HorizontalEllipsis) ? HorizontalEllipsis : glyphs.Resolve('.');
            var dots = dot == HorizontalEllipsis ? 1 : 3;
            var ellipsisWidth = (glyphs.Advance(dot) * scale * dots) + ((dots - 1) * spacing);
            var keep = count;
            while (keep > 0 && (KeptWidth(keep) + spacing + ellipsisWidth > maxWidth + Slack || IsBlank(keep - 1)))
            {
                keep--;
            }

            written = keep == 0 ? lineStart : block.GlyphEnds[keep - 1];
            block.Glyphs -= count - keep;
            Ensure(written + (4 * dots));
            for (var i = 0; i < dots; i++)
            {
                written += new Rune(dot).EncodeToUtf8(block.Bytes.AsSpan(written));
            }

            block.Glyphs += dots;
            return (keep == 0 ? 0f : KeptWidth(keep) + spacing) + ellipsisWidth;
        }

        private readonly float KeptWidth(int glyphCount) => (block.GlyphAdvances[glyphCount - 1] * scale) + ((glyphCount - 1) * spacing);

        // A space left before the ellipsis would only push it away from the word it ends.
        private readonly bool IsBlank(int glyph) => block.Bytes[block.GlyphEnds[glyph] - 1] == (byte)' ';

        private readonly void Ensure(int capacity)
        {
            if (block.Bytes.Length < capacity)
            {
                var bytes = new byte[Math.Max(capacity, block.Bytes.Length * 2)];
                block.Bytes.AsSpan(0, written).CopyTo(bytes);
                block.Bytes = bytes;
            }
        }
    }
}
