/*
 * Checks the arithmetic that places text in a box, with plain numbers and no font or window.
 * Alignment gives a block's top and a line's left edge, line count gives its height, and the
 * caret's position gives the scroll.
 */
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine.UI;

namespace Gravesteel.Desktop.Tests.Ui;

public sealed class TextLayoutTests
{
    /// <summary>
    /// The middle row leaves half the spare room on each side: top 10 + (90 - 20) / 2 = 45, left
    /// 100 + (100 - 40) / 2 = 130.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 10f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 45f, 130f)]
    [InlineData(TextAlignment.BottomRight, 80f, 160f)]
    [InlineData(TextAlignment.BottomLeft, 80f, 100f)]
    [InlineData(TextAlignment.TopRight, 10f, 160f)]
    [InlineData(TextAlignment.MiddleLeft, 45f, 100f)]
    public void EachAlignmentPlacesTheBlockAtItsCornerEdgeOrCentre(TextAlignment alignment, float top, float left)
    {
        // A 100 x 90 box at (100, 10) holding a 20-high block with a 40-wide line.
        Assert.Equal(top, TextLayout.BlockTop(alignment, 10f, 90f, 20f), 3);
        Assert.Equal(left, TextLayout.LineLeft(alignment, 100f, 100f, 40f), 3);
    }

    [Fact]
    public void ABlockIsOneLetterHighPlusALineStepForEveryFurtherLine()
    {
        Assert.Equal(0f, TextLayout.BlockHeight(0, 20f));
        Assert.Equal(20f, TextLayout.BlockHeight(1, 20f), 3);
        // Three lines take one letter height and two steps, not three.
        Assert.Equal(20f + (2f * 20f * TextLayout.LineStep), TextLayout.BlockHeight(3, 20f), 3);
    }

    [Theory]
    [InlineData(50f, 200f, 0f)]
    [InlineData(200f, 200f, 0f)]
    [InlineData(260f, 200f, 60f)]
    public void TextScrollsLeftOnlyOnceTheCaretPassesTheBoxsRightEdge(float caret, float box, float scroll)
    {
        Assert.Equal(scroll, TextLayout.ScrollToCaret(caret, box), 3);
    }
}
