using System.Numerics;

namespace Gravesteel.Engine.Physics;

/// <summary>A sphere around a point of the object; its radius grows with the object's largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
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

    /// <summary>Radius before scaling; negative and non-finite values count as 0.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            ShapeChanged();
        }
    }

    internal Vector3 WorldCenter { get; private set; }

    internal float WorldRadius { get; private set; }

    internal override void UpdateWorld()
    {
        var transform = Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        WorldCenter = transform.TransformPoint(Center);
        WorldRadius = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var reach = new Vector3(WorldRadius);
        BoundsMin = WorldCenter - reach;
        BoundsMax = WorldCenter + reach;
    }
}
