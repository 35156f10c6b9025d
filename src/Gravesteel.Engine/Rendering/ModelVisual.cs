using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Rendering;

/// <summary>
/// A procedural model drawn at its object's transform. The kind is an id the game's renderer knows
/// (for example "fighter", "zombie", "sword", "box", "sphere", "ground"); size is in metres before the object's scale.
/// </summary>
public sealed class ModelVisual : Component
{
    private string kind = "box";

    public string Kind
    {
        get => kind;
        set => kind = value ?? string.Empty;
    }

    public Colour Primary { get; set; } = Colour.White;

    public Colour Secondary { get; set; } = Colour.Grey;

    public Vector3 Size { get; set; } = Vector3.One;

    public bool Visible { get; set; } = true;

    /// <summary>
    /// Marks the one figure the eye must find first in a crowd. It reaches the visuals of the objects under this
    /// one too (a held sword), and the renderer decides how it shows.
    /// </summary>
    public bool Highlighted { get; set; }

    /// <summary>Whether this visual, or a model visual on an object above it, is highlighted.</summary>
    public bool IsHighlighted
    {
        get
        {
            if (Highlighted)
            {
                return true;
            }

            for (var above = SceneObject.Parent; above is not null; above = above.Parent)
            {
                if (above.GetComponent<ModelVisual>() is { Highlighted: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether the renderer draws it this frame: visible, shown and not destroyed.</summary>
    public bool IsDrawn => Visible && IsShown && !IsDestroyed;

    internal override void OnAttached() => Engine.Render.Add(this);

    internal override void OnDetached() => Engine.Render.Remove(this);
}
