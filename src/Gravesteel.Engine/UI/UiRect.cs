using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. Anchors pick a point or span of the parent (0..1,
/// x right, y down, (0,0) the top left); the size is added to the anchor span; the pivot (0..1 of this rectangle)
/// is placed at the anchor point plus the position. Objects without one take their parent's rectangle.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 anchorMin = Half;
    private Vector2 anchorMax = Half;
    private Vector2 pivot = Half;
    private Vector2 position;
    private Vector2 size = new(100f, 100f);
    private Vector2 nudge;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = Unit(value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = Unit(value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = Unit(value);
    }

    /// <summary>Offset of the pivot from the anchor point, in UI units, y down.</summary>
    public Vector2 Position
    {
        get => position;
        set => position = Finite(value);
    }

    /// <summary>
    /// An extra offset, in UI units, on top of <see cref="Position"/>: what a script sets to keep the widget clear of
    /// something that comes and goes (a strip over the screen's corner), leaving the designed place as it is.
    /// </summary>
    public Vector2 Nudge
    {
        get => nudge;
        set => nudge = Finite(value);
    }

    /// <summary>Added to the anchor span: with both anchors at one point it is the whole size.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = Finite(value);
    }

    /// <summary>Both anchors at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Covers the parent's whole rectangle.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        position = Vector2.Zero;
        size = Vector2.Zero;
    }

    /// <summary>This rectangle inside the given parent rectangle.</summary>
    public ScreenRect Layout(ScreenRect parent)
    {
        var minX = parent.X + (anchorMin.X * parent.Width);
        var minY = parent.Y + (anchorMin.Y * parent.Height);
        var maxX = parent.X + (anchorMax.X * parent.Width);
        var maxY = parent.Y + (anchorMax.Y * parent.Height);
        var width = MathF.Max(0f, maxX - minX + size.X);
        var height = MathF.Max(0f, maxY - minY + size.Y);
        var pivotX = minX + ((maxX - minX) * pivot.X) + position.X + nudge.X;
        var pivotY = minY + ((maxY - minY) * pivot.Y) + position.Y + nudge.Y;
        return new ScreenRect(pivotX - (pivot.X * width), pivotY - (pivot.Y * height), width, height);
    }

    private static Vector2 Unit(Vector2 value) =>
        new(float.IsFinite(value.X) ? Math.Clamp(value.X, 0f, 1f) : 0f, float.IsFinite(value.Y) ? Math.Clamp(value.Y, 0f, 1f) : 0f);

    private static Vector2 Finite(Vector2 value) =>
        new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f);
}
