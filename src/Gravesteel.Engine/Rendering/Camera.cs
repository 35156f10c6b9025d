using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Rendering;

/// <summary>A camera at its object's transform. The first shown camera marked main is the one the game is seen through.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.1f;

    public float FarPlane { get; set; } = 300f;

    public bool IsMain { get; set; } = true;

    public Colour Background { get; set; } = new(20, 24, 38);

    internal override void OnAttached() => Engine.Render.Add(this);

    internal override void OnDetached() => Engine.Render.Remove(this);
}
