using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Physics;

/// <summary>
/// A shape on a scene object for trigger contacts. A trigger collider reports every other collider it starts to
/// overlap; two colliders that are not triggers never report each other. Only the engine's box and sphere derive.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider()
    {
    }

    /// <summary>A disabled collider touches nothing; disabling it ends its contacts.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsTrigger { get; set; }

    /// <summary>The layer the collider sits on, 0 to 31; others choose by it whether they touch it.</summary>
    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>
    /// The layers this collider touches, one bit each. A pair touches only when each side takes the other's
    /// layer, so a crowd need not test the pairs no script listens to.
    /// </summary>
    public uint TouchesLayers { get; set; } = uint.MaxValue;

    private int layer;
    private int worldVersion;
    private bool shapeChanged = true;

    /// <summary>Whether the layers let the two touch at all.</summary>
    internal static bool LayersMeet(Collider a, Collider b) =>
        (a.TouchesLayers & (1u << b.layer)) != 0 && (b.TouchesLayers & (1u << a.layer)) != 0;

    /// <summary>Unique per registration; pair keys are built from it.</summary>
    internal int Id { get; set; }

    internal bool IsRegistered { get; set; }


    /// <summary>Which of the contact grid's kinds it is, or -1 before the grid first saw it.</summary>
    internal int GridKind { get; set; } = -1;

    /// <summary>The layer, layers touched and trigger flag <see cref="GridKind"/> was found for.</summary>
    internal (int Layer, uint Touches, bool Trigger) GridKindKey { get; set; }

    internal Vector3 BoundsMin { get; private protected set; }

    internal Vector3 BoundsMax { get; private protected set; }

    /// <summary>True when the collider takes part in contacts right now.</summary>
    internal bool CanTouch => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Recomputes the world shape and bounds from the object's transform.</summary>
    internal abstract void UpdateWorld();

    /// <summary>Recomputes the world shape only when the transform or the shape changed since last time.</summary>
    internal void RefreshWorld()
    {
        var version = Transform.CurrentWorldVersion();
        if (!shapeChanged && version == worldVersion)
        {
            return;
        }

        // The matrix is current, so the update reads the very placement that version names.
        UpdateWorld();
        worldVersion = version;
        shapeChanged = false;
    }

    private protected void ShapeChanged() => shapeChanged = true;

    internal sealed override void OnAttached() => Engine.Triggers.Add(this);

    internal sealed override void OnDetached() => Engine.Triggers.Remove(this);
}
