using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.UI;

/// <summary>A coloured rectangle or sprite; a fill amount below 1 draws only part of it.</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Colour Colour { get; set; } = Colour.White;

    public string? Sprite { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>How a partial fill is cut: from the left edge, or as a clockwise sweep from the top.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Whether the pointer can hit this image; off for decoration that must not block what is under it.</summary>
    public bool RaycastTarget { get; set; } = true;
}
