using System.Text;
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.UI;

namespace Gravesteel.Desktop.Tests.Ui;

/// <summary>Text laid out for its box: what a label or field shows, and what that costs, whatever the text's length.</summary>
public sealed class TextFitTests
{
    // Printable ASCII, 'é' and the ellipsis, every glyph 10 wide at a base size of 64, no spacing.
    private const float Glyph = 10f;

    // The menu's name label: 364 x 44 UI units at a letter height of 26.
    private const float NameWidth = 364f;
    private const float NameHeight = 44f;
    private const float NameSize = 26f;

    [Fact]
    public void ALabelsWorkEachFrameAndWhatItDrawsDoNotGrowWithTheLengthOfItsText()
    {
        var glyphs = Font();
        var width = TextLayout.BaseWidth(NameWidth, NameSize);
        var lines = TextLayout.LinesThatFit(NameHeight, NameSize);
        var firstLayouts = new List<long>();
        var drawn = new List<int>();
        foreach (var length in new[] { 1_000, 100_000, 1_000_000 })
        {
            var text = Name(length);
            var ui = new UiText(new Log(), glyphs);
            var label = new TextLabel { Text = text };

            var first = ui.Get(label, text, width, lines, frame: 1);
            var afterFirst = ui.LayoutWork;
            for (var frame = 2; frame <= 300; frame++)
            {
                Assert.Same(first, ui.Get(label, label.Text, width, lines, frame));
            }

            Assert.Equal(afterFirst, ui.LayoutWork);
            firstLayouts.Add(afterFirst);
            drawn.Add(first.Glyphs);
            Assert.True(first.Cut, $"{length} characters fit a 364-unit box");
            Assert.True(first.Bytes.Length < 4096, $"{length} characters took a {first.Bytes.Length}-byte buffer");
        }

        // One layout, as long as what the box shows: the same for a thousand characters as for a million.
        Assert.All(firstLayouts, work => Assert.Equal(firstLayouts[0], work));
        Assert.All(drawn, count => Assert.Equal(drawn[0], count));
        Assert.True(drawn[0] <= (int)(TextLayout.BaseWidth(NameWidth, NameSize) / Glyph), $"{drawn[0]} glyphs drawn in a box of {NameWidth} units");
    }

    [Fact]
    public void ALabelIsLaidOutAgainOnlyWhenItsTextOrItsBoxChanges()
    {
        var ui = new UiText(new Log(), Font());
        var label = new TextLabel();
        var text = Name(50_000);
        ui.Get(label, text, 500f, 1, frame: 1);
        var work = ui.LayoutWork;

        // Another string with the same text: compared once, not laid out.
        ui.Get(label, new string(text.AsSpan()), 500f, 1, frame: 2);
        ui.Get(label, text, 500f, 1, frame: 3);
        Assert.Equal(work, ui.LayoutWork);

        ui.Get(label, text, 600f, 1, frame: 4);
        Assert.True(ui.LayoutWork > work, "a wider box was not laid out again");
        work = ui.LayoutWork;
        ui.Get(label, "short", 600f, 1, frame: 5);
        Assert.True(ui.LayoutWork > work, "new text was not laid out again");
    }

    [Fact]
    public void AFieldsWorkAndWhatItDrawsDoNotGrowWithItsTextWhereverTheCaretIs()
    {
        var glyphs = Font();
        var ui = new UiText(new Log(), glyphs);
        var field = new TextLabel();
        foreach (var length in new[] { 1_000, 1_000_000 })
        {
            var text = Name(length);
            foreach (var caret in new[] { -1, 0, 5, length / 2, length })
            {
                var before = ui.LayoutWork;
                var block = ui.GetField(field, text, caret, 400f, 4f, frame: 1);
                Assert.True(ui.LayoutWork - before < 200, $"{ui.LayoutWork - before} code points read for a 400-pixel box, caret {caret} of {length}");
                Assert.True(block.Glyphs < 60, $"{block.Glyphs} glyphs for a 400-pixel box, caret {caret} of {length}");
                Assert.InRange(block.CaretX, 0f, 400f);
            }
        }
    }

    [Theory]
    [InlineData("short", 100f, "short")]
    [InlineData("exactly ten", 110f, "exactly ten")]
    [InlineData("a little too long", 100f, "a little…")]
    [InlineData("ab   cdefgh", 60f, "ab…")]
    [InlineData("x", 5f, "…")]
    [InlineData("abc", 0f, "…")]
    public void ALineWiderThanItsBoxEndsInAnEllipsisThatFits(string text, float width, string shown)
    {
        var block = new TextBlock();

        TextShaper.Fill(block, text, Font(), width, 1);

        Assert.Equal([shown], Lines(block));
        Assert.Equal(shown != text, block.Cut);
        Assert.Equal(shown.Length * Glyph, block.LineWidths[0], 3);
        Assert.True(block.LineWidths[0] <= Math.Max(width, Glyph));
    }

    [Fact]
    public void LinesBelowTheBoxAreLeftOutAndTheLastShownEndsInAnEllipsis()
    {
        var glyphs = Font();
        var block = new TextBlock();

        TextShaper.Fill(block, "one\ntwo\nthree\nfour", glyphs, 100f, 2);
        Assert.Equal(["one", "two…"], Lines(block));

        // A long first line is cut, and the next line still shows.
        TextShaper.Fill(block, new string('w', 50) + "\nnext", glyphs, 100f, 2);
        Assert.Equal(["wwwwwwwww…", "next"], Lines(block));

        // A million line breaks cost the lines the box holds.
        var read = TextShaper.Fill(block, string.Concat(Enumerable.Repeat("ab\n", 1_000_000)), glyphs, 100f, 3);
        Assert.Equal(["ab", "ab", "ab…"], Lines(block));
        Assert.True(read < 20, $"{read} code points read for three short lines");
    }

    [Fact]
    public void AFontWithoutTheEllipsisEndsACutLineWithThreeFullStops()
    {
        var glyphs = new GlyphTable([('a', 10f), ('.', 4f), ('?', 10f)], 64, 0f);
        var block = new TextBlock();

        TextShaper.Fill(block, new string('a', 20), glyphs, 60f, 1);

        Assert.Equal(["aaaa..."], Lines(block));
        Assert.Equal((4 * 10f) + (3 * 4f), block.LineWidths[0], 3);
    }

    [Fact]
    public void LinesThatFitCountEveryLineWhoseLettersMostlyShow()
    {
        Assert.Equal(1, TextLayout.LinesThatFit(44f, 26f));
        Assert.Equal(1, TextLayout.LinesThatFit(5f, 26f));
        Assert.Equal(2, TextLayout.LinesThatFit(60f, 32f));
        Assert.Equal(3, TextLayout.LinesThatFit(TextLayout.BlockHeight(3, 20f), 20f));
        Assert.Equal(1, TextLayout.LinesThatFit(100f, 0f));
        Assert.Equal(0f, TextLayout.BaseWidth(100f, 0f));
        Assert.Equal(UiText.BaseSize * 2f, TextLayout.BaseWidth(40f, 20f), 3);
    }

    [Fact]
    public void AFieldShowsItsTextFromTheLeftUntilTheCaretReachesTheRightEdge()
    {
        var glyphs = Font();
        var block = new TextBlock();

        // Room for the caret after the text: nothing moves, the caret stands after the last glyph.
        TextShaper.FillField(block, "hello", glyphs, 5, 100f, 4f);
        Assert.Equal(["hello"], Lines(block));
        Assert.Equal(0f, block.Offset);
        Assert.Equal(TextShaper.Measure("hello", glyphs), block.CaretX, 3);

        // The caret in the middle of a long text: the line slides left so the caret is at the right edge, and the
        // box shows from a glyph cut by its left edge to a little past the caret.
        var text = new string('a', 40) + new string('b', 40);
        TextShaper.FillField(block, text, glyphs, 40, 100f, 4f);
        Assert.Equal(96f, block.CaretX, 3);
        Assert.True(block.Offset <= -4f, $"the line starts at {block.Offset}, leaving a gap at the left");
        var line = Lines(block)[0];
        Assert.StartsWith("aaaaaaaaaa", line, StringComparison.Ordinal);
        Assert.Contains("b", line, StringComparison.Ordinal);
        Assert.Equal(block.CaretX, block.Offset + (line.IndexOf('b', StringComparison.Ordinal) * Glyph), 3);

        // A line break in a field is drawn as any other control character: one line.
        TextShaper.FillField(block, "a\nb", glyphs, 3, 100f, 4f);
        Assert.Equal(["a?b"], Lines(block));
    }

    [Fact]
    public void AFieldNotBeingEditedShowsWhatFitsWithAnEllipsis()
    {
        var ui = new UiText(new Log(), Font());
        var field = new TextLabel();

        var block = ui.GetField(field, new string('z', 100), -1, 100f, 4f, frame: 1);

        Assert.Equal(["zzzzzzzzz…"], Lines(block));
        Assert.Equal(0f, block.CaretX);
    }

    private static string Name(int length)
    {
        var builder = new StringBuilder(length + 16);
        while (builder.Length < length)
        {
            builder.Append("Wide Name é ");
        }

        return builder.ToString(0, length);
    }

    private static GlyphTable Font()
    {
        var glyphs = new List<(int, float)>();
        for (var c = 32; c < 127; c++)
        {
            glyphs.Add((c, Glyph));
        }

        glyphs.Add(('é', Glyph));
        glyphs.Add(('…', Glyph));
        return new GlyphTable(glyphs, 64, 0f);
    }

    private static string[] Lines(TextBlock block)
    {
        var lines = new string[block.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            var start = block.LineStarts[i];
            var end = Array.IndexOf(block.Bytes, (byte)0, start);
            lines[i] = Encoding.UTF8.GetString(block.Bytes, start, end - start);
        }

        return lines;
    }
}
