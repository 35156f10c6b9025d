using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen; a world-space one is a billboard of
/// <see cref="WorldSize"/> world units whose children lay out in UI units of <see cref="Scale"/> world units each.
/// A UiRect on the canvas object itself is ignored.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasSpace space = CanvasSpace.ScreenSpace;
    private int sortOrder;
    private Vector2 worldSize = new(1f, 0.25f);
    private float scale = 0.01f;
    private UiSystem? system;

    public CanvasSpace Space
    {
        get => space;
        set => space = value;
    }

    /// <summary>Higher draws on top and gets the pointer first; equal orders keep the order canvases were added.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
                system?.MarkOrderChanged();
            }
        }
    }

    /// <summary>Width and height of a world-space canvas in world units.</summary>
    public Vector2 WorldSize
    {
        get => worldSize;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0f && value.Y > 0f)
            {
                worldSize = value;
            }
            else
            {
                system?.Warn($"Canvas on \"{SceneObject.Name}\": world size {value} is not usable; keeping {worldSize}.");
            }
        }
    }

    /// <summary>World units per UI unit on a world-space canvas.</summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                scale = value;
            }
            else
            {
                system?.Warn($"Canvas on \"{SceneObject.Name}\": scale {value} is not usable; keeping {scale}.");
            }
        }
    }

    /// <summary>The canvas's own rectangle in UI units: the screen, or the world size over the scale.</summary>
    public Vector2 LayoutSize => space == CanvasSpace.ScreenSpace
        ? system?.ScreenSize ?? UiSystem.DefaultScreenSize
        : worldSize / scale;

    internal int RegistrationIndex { get; set; }

    internal override void OnAttached()
    {
        system = Engine.Ui;
        system.Register(this);
    }

    internal override void OnDetached() => system?.Unregister(this);
}
