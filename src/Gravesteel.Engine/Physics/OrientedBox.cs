using System.Numerics;

namespace Gravesteel.Engine.Physics;

/// <summary>A box in the world: centre, three unit axes forming a right-handed frame, and half the edge lengths.</summary>
internal readonly record struct OrientedBox(Vector3 Center, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ, Vector3 HalfExtents)
{
    /// <summary>Half the size of the world-aligned box around it.</summary>
    public Vector3 Reach =>
        (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
}
