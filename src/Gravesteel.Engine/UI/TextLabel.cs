using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.UI;

/// <summary>
/// A line or block of text. Changing what it shows marks it dirty; the draw list rebuilds dirty labels, and
/// <see cref="Rebuild"/> does it at once. A renderer shows what fits its rectangle: a line too wide ends in an
/// ellipsis and lines below the rectangle are left out, so a label costs what it shows, however long its text.
/// </summary>
public sealed class TextLabel : Component
{
    private string text = string.Empty;
    private float fontSize = 24f;
    private TextAlignment alignment = TextAlignment.TopLeft;
    private bool attached;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                IsDirty = true;
            }
        }
    }

    /// <summary>Letter height in UI units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                if (attached)
                {
                    Log.Warning($"TextLabel on \"{SceneObject.Name}\": font size {value} is not usable; keeping {fontSize}.");
                }

                return;
            }

            if (fontSize != value)
            {
                fontSize = value;
                IsDirty = true;
            }
        }
    }

    public Colour Colour { get; set; } = Colour.White;

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            if (alignment != value)
            {
                alignment = value;
                IsDirty = true;
            }
        }
    }

    /// <summary>Off by default: text rarely should block the pointer.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>True when what it shows changed since the last rebuild.</summary>
    public bool IsDirty { get; private set; } = true;

    /// <summary>How many times it was rebuilt.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Lines of text as of the last rebuild.</summary>
    public int LineCount { get; private set; }

    /// <summary>Rebuilds now and marks it clean.</summary>
    public void Rebuild()
    {
        LineCount = text.Length == 0 ? 0 : 1 + text.AsSpan().Count('\n');
        RebuildCount++;
        IsDirty = false;
    }

    internal override void OnAttached() => attached = true;
}
