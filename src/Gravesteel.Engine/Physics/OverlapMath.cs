/*
 * Decides whether spheres and oriented boxes overlap in world space, working only from the
 * arguments and keeping no state. The sphere tests compare squared distances, which avoids a
 * square root. The box test projects both boxes onto candidate axes and stops at the first that
 * shows a gap. Box axes must be unit length and perpendicular, or the dot products would not be
 * distances along them.
 */
using System.Numerics;

namespace Gravesteel.Engine.Physics;

/// <summary>Exact overlap tests of world shapes; touching counts as overlapping.</summary>
internal static class OverlapMath
{
    // Nearly parallel edges give a near-zero cross axis; the slack keeps rounding from separating on it.
    private const float ParallelSlack = 1e-6f;

    public static bool SphereSphere(Vector3 centerA, float radiusA, Vector3 centerB, float radiusB)
    {
        var reach = radiusA + radiusB;
        // Squaring loses the sign, so the radii must not be negative.
        return Vector3.DistanceSquared(centerA, centerB) <= reach * reach;
    }

    public static bool SphereBox(Vector3 center, float radius, in OrientedBox box)
    {
        var offset = center - box.Center;
        // The three leftovers form the vector from the box's nearest point to the sphere's centre;
        // a centre inside the box leaves zero on each axis and overlaps at any radius.
        var outX = Outside(Vector3.Dot(offset, box.AxisX), box.HalfExtents.X);
        var outY = Outside(Vector3.Dot(offset, box.AxisY), box.HalfExtents.Y);
        var outZ = Outside(Vector3.Dot(offset, box.AxisZ), box.HalfExtents.Z);
        return (outX * outX) + (outY * outY) + (outZ * outZ) <= radius * radius;
    }

    /// <summary>Separating axes: the three faces of each box and the nine crossings of their edges.</summary>
    public static bool BoxBox(in OrientedBox a, in OrientedBox b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        ea[0] = a.HalfExtents.X;
        ea[1] = a.HalfExtents.Y;
        ea[2] = a.HalfExtents.Z;
        eb[0] = b.HalfExtents.X;
        eb[1] = b.HalfExtents.Y;
        eb[2] = b.HalfExtents.Z;

        // Everything is measured in a's frame: r[i, j] is a's axis i against b's axis j.
        for (var i = 0; i < 3; i++)
        {
            var axisA = AxisOf(a, i);
            for (var j = 0; j < 3; j++)
            {
                var value = Vector3.Dot(axisA, AxisOf(b, j));
                r[(i * 3) + j] = value;
                absR[(i * 3) + j] = MathF.Abs(value) + ParallelSlack;
            }
        }

        var offset = b.Center - a.Center;
        t[0] = Vector3.Dot(offset, a.AxisX);
        t[1] = Vector3.Dot(offset, a.AxisY);
        t[2] = Vector3.Dot(offset, a.AxisZ);

        // On its own axis a reaches exactly its half extent, while b reaches the sum of its
        // projected edges: half extents of 1 turned 45 degrees about Z reach about 1.414 along X,
        // so the boxes separate there beyond 2.414.
        for (var i = 0; i < 3; i++)
        {
            var rb = (eb[0] * absR[i * 3]) + (eb[1] * absR[(i * 3) + 1]) + (eb[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absR[j]) + (ea[1] * absR[3 + j]) + (ea[2] * absR[6 + j]);
            // Column j of r holds b's axis j in a's frame, so this projects the offset onto it.
            var distance = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(distance) > ra + eb[j])
            {
                return false;
            }
        }

        // Each axis is a's edge i crossed with b's edge j. Those two edges are perpendicular to it
        // and add nothing, leaving two terms per box. It needs no normalising, because its length
        // scales both sides alike.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                var rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                var distance = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(distance) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Signed distance beyond the range: with half 2, 5 gives 3, -5 gives -3 and 1 gives 0. A
    /// negative half makes Math.Clamp throw.
    /// </summary>
    private static float Outside(float distance, float half) => distance - Math.Clamp(distance, -half, half);

    private static Vector3 AxisOf(in OrientedBox box, int index) => index switch
    {
        0 => box.AxisX,
        1 => box.AxisY,
        _ => box.AxisZ,
    };
}
