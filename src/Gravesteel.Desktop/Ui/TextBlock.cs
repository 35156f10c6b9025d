namespace Gravesteel.Desktop.Ui;

/// <summary>
/// One widget's text, ready to draw: its lines as null-terminated UTF-8 in one buffer and their widths at the
/// font's base size. Rebuilt only when the widget's text changes.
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

    /// <summary>The caret position <see cref="CaretWidth"/> was measured for; -1 when not measured yet.</summary>
    public int CaretIndex { get; set; } = -1;

    /// <summary>Width of the text before the caret at the font's base size.</summary>
    public float CaretWidth { get; set; }

    public long LastUsedFrame { get; set; }
}
