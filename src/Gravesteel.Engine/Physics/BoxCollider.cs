using System.Numerics;

namespace Gravesteel.Engine.Physics;

/// <summary>A box turned with the object's world rotation and stretched by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Offset of the centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full edge lengths before scaling; negative edges count as positive, non-finite ones as 0.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = new Vector3(Edge(value.X), Edge(value.Y), Edge(value.Z));
            ShapeChanged();
        }
    }

    internal OrientedBox WorldBox { get; private set; }

    internal override void UpdateWorld()
    {
        var transform = Transform;
        // The rows of the rotation's matrix are the turned unit axes: one conversion instead of three turns.
        var turn = Matrix4x4.CreateFromQuaternion(transform.Rotation);
        var box = new OrientedBox(
            transform.TransformPoint(Center),
            new Vector3(turn.M11, turn.M12, turn.M13),
            new Vector3(turn.M21, turn.M22, turn.M23),
            new Vector3(turn.M31, turn.M32, turn.M33),
            size * 0.5f * Vector3.Abs(transform.LossyScale));
        WorldBox = box;
        var reach = box.Reach;
        BoundsMin = box.Center - reach;
        BoundsMax = box.Center + reach;
    }

    private static float Edge(float value) => float.IsFinite(value) ? MathF.Abs(value) : 0f;
}
