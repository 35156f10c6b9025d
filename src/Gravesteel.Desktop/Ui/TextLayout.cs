using Gravesteel.Engine.UI;

namespace Gravesteel.Desktop.Ui;

/// <summary>Where lines of text sit inside a rectangle, for each of the nine alignments.</summary>
internal static class TextLayout
{
    /// <summary>Distance between baselines of consecutive lines, in letter heights.</summary>
    public const float LineStep = 1.15f;

    /// <summary>How much of a line may stand below its box, in line steps, and it still counts as shown.</summary>
    public const float LineOverhang = 0.35f;

    /// <summary>Height of a block of lines: the last line is one letter height, the others a line step each.</summary>
    public static float BlockHeight(int lineCount, float fontSize) =>
        lineCount <= 0 ? 0f : ((lineCount - 1) * fontSize * LineStep) + fontSize;

    /// <summary>The block's top edge inside a rectangle of the given top and height.</summary>
    public static float BlockTop(TextAlignment alignment, float top, float height, float blockHeight) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.TopCenter or TextAlignment.TopRight => top,
        TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => top + ((height - blockHeight) / 2f),
        _ => top + height - blockHeight,
    };

    /// <summary>A line's left edge inside a rectangle of the given left and width.</summary>
    public static float LineLeft(TextAlignment alignment, float left, float width, float lineWidth) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => left,
        TextAlignment.TopCenter or TextAlignment.MiddleCenter or TextAlignment.BottomCenter => left + ((width - lineWidth) / 2f),
        _ => left + width - lineWidth,
    };

    /// <summary>
    /// How far one-line text in a box moves left so the caret stays in view: 0 while the caret is inside the box,
    /// else the overshoot.
    /// </summary>
    public static float ScrollToCaret(float caretOffset, float boxWidth) => MathF.Max(0f, caretOffset - boxWidth);

    /// <summary>A width in UI units (or pixels) as pixels at the font's base size, for text of the given letter height in the same units.</summary>
    public static float BaseWidth(float width, float fontSize) =>
        fontSize > 0f && float.IsFinite(fontSize) ? MathF.Max(0f, width) * UiText.BaseSize / fontSize : 0f;

    /// <summary>
    /// How many lines of the given letter height a box of the given height shows: always one, then one more for every
    /// further line step the box holds, a line counted in once most of its letters are inside.
    /// </summary>
    public static int LinesThatFit(float height, float fontSize)
    {
        if (!(fontSize > 0f) || !float.IsFinite(height) || !float.IsFinite(fontSize))
        {
            return 1;
        }

        var further = ((height - fontSize) / (fontSize * LineStep)) + LineOverhang;
        return further >= int.MaxValue - 1 ? int.MaxValue : 1 + (int)MathF.Max(0f, MathF.Floor(further));
    }
}
