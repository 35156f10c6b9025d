/*
 * Checks how text becomes lines a font can draw, without loading a real font. Each test builds a
 * GlyphTable from code points and widths, has TextShaper.Fill write a string into a TextBlock, and
 * reads the lines back through LineOf. TextShaper.Measure, which places the caret, has to agree
 * with the widths that Fill records.
 */
using System.Text;
using Gravesteel.Desktop.Ui;

namespace Gravesteel.Desktop.Tests.Ui;

public sealed class TextShaperTests
{
    // A font of printable ASCII and 'é', every glyph 10 wide at a base size of 64, no spacing: widths count glyphs.
    private const float Glyph = 10f;

    // By name: the test runner's own copy of a row would turn a lone surrogate into U+FFFD before the test saw it.
    // Drawn: the lines as the font draws them, '?' standing for what it has no glyph for.
    private static readonly Dictionary<string, (string Text, string[] Drawn)> Texts = new()
    {
        ["empty"] = ("", []),
        ["only spaces"] = ("   ", ["   "]),
        ["ten thousand letters"] = (new string('x', 10_000), [new string('x', 10_000)]),
        ["nul inside"] = ("a\0b", ["a?b"]),
        ["control characters"] = ("bell\u0007 esc\u001b del\u007f c1\u0085", ["bell? esc? del? c1?"]),
        ["tab"] = ("a\tb", ["a b"]),
        ["line breaks"] = ("one\ntwo\r\nthree\rfour\n", ["one", "two", "three?four", ""]),
        ["lone surrogates"] = ("x\uD800y\uDC00z\uD83D", ["x?y?z?"]),
        ["emoji"] = ("⚔️ 💀", ["?? ?"]),
        ["family emoji"] = ("👨‍👩‍👧", ["?????"]),
        ["combining marks"] = ("e\u0301 é", ["e? é"]),
        ["right to left"] = ("שלום مرحبا", ["???? ?????"]),
        ["quotes and SQL"] = ("'; DROP TABLE preferences; --", ["'; DROP TABLE preferences; --"]),
        ["format placeholders"] = ("{0} {1:D2} {", ["{0} {1:D2} {"]),
    };

    public static TheoryData<string> TextNames => new(Texts.Keys);

    [Theory]
    [MemberData(nameof(TextNames))]
    public void EveryTextBecomesLinesOfGlyphsTheFontHasMeasuredAsDrawn(string name)
    {
        var (text, drawn) = Texts[name];
        var glyphs = AsciiFont();
        var block = new TextBlock();

        TextShaper.Fill(block, text, glyphs);

        // Empty text gives no lines at all, whereas a trailing line break gives one more, empty
        // line.
        Assert.Equal(drawn.Length, block.LineCount);
        for (var i = 0; i < drawn.Length; i++)
        {
            var line = LineOf(block, i);
            Assert.Equal(drawn[i], line);
            // Bytes that were not valid UTF-8 would decode to U+FFFD, which this font lacks, so a
            // broken encoding fails here too.
            foreach (var rune in line.EnumerateRunes())
            {
                Assert.True(glyphs.Has(rune.Value), $"U+{rune.Value:X4} reaches the font");
            }

            // Widths are scaled from the font's base size of 64 to UiText.BaseSize: "a?b" is 3
            // glyphs, so 30 * BaseSize / 64.
            Assert.Equal(drawn[i].EnumerateRunes().Count() * Glyph * UiText.BaseSize / 64f, block.LineWidths[i], 3);
        }

        // The caret at the end of a one-line text stands where the line ends.
        if (drawn.Length == 1)
        {
            Assert.Equal(block.LineWidths[0], TextShaper.Measure(text, glyphs), 3);
        }
    }

    [Fact]
    public void TheCaretMovesOutAlongTheLineAsTheTextBeforeItGrows()
    {
        var glyphs = AsciiFont();
        const string text = "a💀e\u0301b";
        var widths = new List<float>();
        // The caret steps through UTF-16 units, so at 2 the slice ends in the middle of the
        // emoji's surrogate pair. That half is drawn as one '?', and so is the whole emoji at 3.
        for (var caret = 0; caret <= text.Length; caret++)
        {
            widths.Add(TextShaper.Measure(text.AsSpan(0, caret), glyphs));
        }

        Assert.Equal(0f, widths[0]);
        for (var i = 1; i < widths.Count; i++)
        {
            // Equal widths are allowed because finishing a surrogate pair adds no glyph.
            Assert.True(widths[i] >= widths[i - 1], $"the caret went back at {i}");
        }

        var block = new TextBlock();
        TextShaper.Fill(block, text, glyphs);
        Assert.Equal(block.LineWidths[0], widths[^1], 3);
    }

    [Fact]
    public void SpacingAndTheFontsBaseSizeScaleLikeRaylibsOwnMeasure()
    {
        // raylib's built-in font: 10 pixels high, spaced by a tenth of the size.
        var glyphs = new GlyphTable([('A', 6f), ('B', 5f), ('?', 6f)], fontBaseSize: 10, spacingRatio: 0.1f);
        var block = new TextBlock();

        TextShaper.Fill(block, "AB\u4E16", glyphs);

        Assert.Equal("AB?", LineOf(block, 0));
        var scale = UiText.BaseSize / 10f;
        // The character the font lacks counts with the 6 of '?', giving 17 font pixels before
        // scaling. Spacing goes only between glyphs, so three of them have two gaps, and it is a
        // share of the drawn size rather than of the font's 10 pixels.
        Assert.Equal(((6f + 5f + 6f) * scale) + (2 * UiText.BaseSize * 0.1f), block.LineWidths[0], 3);
    }

    [Fact]
    public void AFontWithoutAQuestionMarkFallsBackToASpaceAndOneWithNeitherStillDrawsSomething()
    {
        Assert.Equal(' ', new GlyphTable([(' ', 4f), ('a', 5f)], 64, 0f).Fallback);
        var bare = new GlyphTable([('a', 5f)], 64, 0f);
        Assert.Equal('a', bare.Fallback);

        var block = new TextBlock();
        TextShaper.Fill(block, "b\0c", bare);
        // None of the three characters has a glyph, the NUL included, so each becomes the fallback
        // 'a'.
        Assert.Equal("aaa", LineOf(block, 0));

        // Entries that are no Unicode scalar are left out rather than drawn.
        Assert.False(new GlyphTable([(0xD800, 5f), (0x110000, 5f), ('?', 5f)], 64, 0f).Has(0xD800));
    }

    [Fact]
    public void ABlockReusedForShorterAndLongerTextsKeepsOnlyTheNewText()
    {
        var glyphs = AsciiFont();
        var block = new TextBlock();
        TextShaper.Fill(block, "first\nsecond\nthird", glyphs);
        // The block still holds three longer lines from the call before. The line count has to
        // drop to 1 and the new line needs its own terminator, or LineOf would read on into the
        // old letters.
        TextShaper.Fill(block, "x", glyphs);
        Assert.Equal(1, block.LineCount);
        Assert.Equal("x", LineOf(block, 0));

        TextShaper.Fill(block, new string('y', 500) + "\n\n", glyphs);
        Assert.Equal(3, block.LineCount);
        Assert.Equal(new string('y', 500), LineOf(block, 0));
        // Two breaks at the end leave two empty lines, and the last must still have a valid start
        // and terminator.
        Assert.Equal(string.Empty, LineOf(block, 2));
    }

    private static GlyphTable AsciiFont()
    {
        var glyphs = new List<(int, float)>();
        // The loop stops at 126, so DEL (127) has no glyph and comes out as '?' in the table of
        // texts.
        for (var c = 32; c < 127; c++)
        {
            glyphs.Add((c, Glyph));
        }

        glyphs.Add(('é', Glyph));
        return new GlyphTable(glyphs, 64, 0f);
    }

    /// <summary>
    /// Reads a line as the UTF-8 bytes from its start up to the next zero byte. A NUL let through
    /// from the text would cut the line short, and a missing terminator makes the length negative,
    /// so GetString throws.
    /// </summary>
    private static string LineOf(TextBlock block, int line)
    {
        var start = block.LineStarts[line];
        var end = Array.IndexOf(block.Bytes, (byte)0, start);
        return Encoding.UTF8.GetString(block.Bytes, start, end - start);
    }
}
