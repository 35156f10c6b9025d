using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// One thing for the renderer to draw, in order: the widget, its rectangle and the clip rectangle it must
/// stay inside (its canvas's rectangle unless a scroll view narrows it). On a world-space canvas both are in
/// the canvas's own UI units, from its top left.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiDrawKind kind, Component widget, Canvas canvas, ScreenRect rect, ScreenRect clip)
    {
        Kind = kind;
        Widget = widget;
        Canvas = canvas;
        Rect = rect;
        Clip = clip;
    }

    public UiDrawKind Kind { get; }

    /// <summary>The <see cref="UI.Image"/>, <see cref="TextLabel"/>, <see cref="UI.Slider"/> or <see cref="UI.InputField"/>.</summary>
    public Component Widget { get; }

    public Canvas Canvas { get; }

    public ScreenRect Rect { get; }

    public ScreenRect Clip { get; }

    public Image? Image => Widget as Image;

    public TextLabel? Label => Widget as TextLabel;

    public Slider? Slider => Widget as Slider;

    public InputField? InputField => Widget as InputField;
}
