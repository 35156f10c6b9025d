/*
 * Builds two sets of unit-sized part meshes, a finer one for near figures and a coarser one for
 * distant ones, and hands them out by shape. Build frees the earlier sets, clamps the detail and
 * runs BuildSet twice. The shape methods write into the one shared builder and finish with its
 * Upload, so they must run one at a time. Build has to come before Get, which otherwise returns
 * empty meshes, and meshes from Get are dead after the next Build or Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// One uploaded mesh per <see cref="PartShape"/>, rounded to the quality's segment count. Built once per quality
/// change; every model part draws one of these.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// Both arrays are indexed by the enum's numeric value, so PartShape's values must run from 0
    /// without gaps.
    /// </summary>
    private readonly Mesh[] near = new Mesh[Enum.GetValues<PartShape>().Length];
    private readonly Mesh[] far = new Mesh[Enum.GetValues<PartShape>().Length];
    private readonly MeshBuilder builder = new();
    private bool loaded;

    /// <summary>
    /// The near set's count after clamping, so asking for 100 gives 32 here.
    /// </summary>
    public int Segments { get; private set; }

    /// <summary>The shape's mesh; the far set has half the segments, for figures small on screen.</summary>
    public Mesh Get(PartShape shape, bool distant) => distant ? far[(int)shape] : near[(int)shape];

    public void Build(int segments)
    {
        // The old meshes are unloaded first, because the new ones overwrite their handles and
        // nothing else could free them.
        Dispose();
        Segments = Math.Clamp(segments, 4, 32);
        BuildSet(near, Segments);
        // Four is the floor here too, so 6 segments give a far set of 4, not 3.
        BuildSet(far, Math.Max(4, Segments / 2));
        loaded = true;
    }

    /// <summary>
    /// Frees both sets and resets the entries, so a second call does nothing and Build may be
    /// called again afterwards.
    /// </summary>
    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        for (var i = 0; i < near.Length; i++)
        {
            Raylib.UnloadMesh(near[i]);
            Raylib.UnloadMesh(far[i]);
            near[i] = default;
            far[i] = default;
        }

        loaded = false;
    }

    private void BuildSet(Mesh[] meshes, int segments)
    {
        // Round parts get fewer sides as detail drops: 16 segments give limbs 10 sides and spheres
        // 9 rings, while the minimum of 4 gives 4 sides and 3 rings.
        var limbSides = (segments + 4) / 2;
        var rings = Math.Max(3, (segments / 2) + 1);
        meshes[(int)PartShape.Cube] = Cube();
        // A limb hangs from its origin, from y 0 down to -1, and narrows from radius 0.5 to 0.4,
        // so scaling its height keeps the upper joint in place. The chest has the same taper but
        // stands on its origin.
        meshes[(int)PartShape.Limb] = Prism(limbSides, 0.5f * 0.8f, 0.5f, -1f, 0f, smooth: true, 0f);
        meshes[(int)PartShape.Chest] = Prism(Math.Max(6, limbSides), 0.5f * 0.8f, 0.5f, 0f, 1f, smooth: true, 0f);
        meshes[(int)PartShape.Sphere] = Sphere(segments, rings, dome: false);
        meshes[(int)PartShape.Dome] = Sphere(segments, Math.Max(2, (rings / 2) + 1), dome: true);
        meshes[(int)PartShape.Cylinder] = Prism(segments, 0.5f, 0.5f, -0.5f, 0.5f, smooth: true, 0f);
        // Four sides turned by 45 degrees put the base corners at 0.7071 x 0.7071 = 0.5 on both
        // axes, so the base is an axis-aligned unit square.
        meshes[(int)PartShape.Pyramid] = Prism(4, 0.7071f, 0f, 0f, 1f, smooth: false, MathF.PI / 4f);
        meshes[(int)PartShape.Rock] = Rock();
        meshes[(int)PartShape.Gem] = Gem();
        meshes[(int)PartShape.Quad] = Quad();
    }

    private Mesh Cube()
    {
        // Faces share no vertices, which keeps the edges hard: 24 vertices for 8 corners.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return builder.Upload();

        // Right cross up is the outward normal, so the corners run counter-clockwise from outside.
        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            var centre = normal * 0.5f;
            right *= 0.5f;
            up *= 0.5f;
            builder.FlatQuad(centre - right - up, centre + right - up, centre + right + up, centre - right + up);
        }
    }

    /// <summary>A ring of sides from (y0, r0) up to (y1, r1); a zero top radius makes a pointed cone.</summary>
    private Mesh Prism(int sides, float r0, float r1, float y0, float y1, bool smooth, float angleOffset)
    {
        // Vertical part of a normal whose horizontal part has length 1, at right angles to the
        // wall. A limb gives (0.4 - 0.5) / 1 = -0.1, so its normals tip slightly downwards. The
        // heights must differ.
        var slope = (r0 - r1) / (y1 - y0);
        if (smooth)
        {
            var first = builder.VertexCount;
            for (var k = 0; k < sides; k++)
            {
                var (c, s) = Around(k, sides, angleOffset);
                var normal = new Vector3(c, slope, s);
                // Vertices go in as bottom and top pairs, so side k's bottom is at first + 2k and
                // its top one after it. The index arithmetic below depends on this order.
                builder.Vertex(new Vector3(c * r0, y0, s * r0), normal, new Vector2(k / (float)sides, 1f));
                builder.Vertex(new Vector3(c * r1, y1, s * r1), normal, new Vector2(k / (float)sides, 0f));
            }

            for (var k = 0; k < sides; k++)
            {
                var next = (k + 1) % sides;
                var bottomHere = first + (k * 2);
                var bottomNext = first + (next * 2);
                // Increasing angle runs leftwards seen from outside.
                builder.Triangle(bottomNext, bottomHere, bottomHere + 1);
                builder.Triangle(bottomNext, bottomHere + 1, bottomNext + 1);
            }
        }
        else
        {
            for (var k = 0; k < sides; k++)
            {
                var (c0, s0) = Around(k, sides, angleOffset);
                var (c1, s1) = Around(k + 1, sides, angleOffset);
                var bottomLeft = new Vector3(c1 * r0, y0, s1 * r0);
                var bottomRight = new Vector3(c0 * r0, y0, s0 * r0);
                var topRight = new Vector3(c0 * r1, y1, s0 * r1);
                var topLeft = new Vector3(c1 * r1, y1, s1 * r1);
                // With a zero top radius both top corners coincide, so one triangle covers the
                // side and no top cap is needed.
                if (r1 <= 0f)
                {
                    builder.FlatTriangle(bottomLeft, bottomRight, topRight);
                }
                else
                {
                    builder.FlatQuad(bottomLeft, bottomRight, topRight, topLeft);
                }
            }
        }

        Cap(sides, r0, y0, angleOffset, up: false);
        if (r1 > 0f)
        {
            Cap(sides, r1, y1, angleOffset, up: true);
        }

        return builder.Upload();
    }

    /// <summary>
    /// Closes an end with a fan around a centre vertex. It adds its own rim instead of reusing the
    /// wall's, since the cap's normal points straight up or down and the edge must stay sharp.
    /// </summary>
    private void Cap(int sides, float radius, float y, float angleOffset, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = builder.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var k = 0; k < sides; k++)
        {
            var (c, s) = Around(k, sides, angleOffset);
            builder.Vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + (c * 0.5f), 0.5f + (s * 0.5f)));
        }

        for (var k = 0; k < sides; k++)
        {
            var here = centre + 1 + k;
            var next = centre + 1 + ((k + 1) % sides);
            // Seen from above, increasing angle runs clockwise.
            if (up)
            {
                builder.Triangle(centre, next, here);
            }
            else
            {
                builder.Triangle(centre, here, next);
            }
        }
    }

    /// <summary>A UV sphere (or its top half) with single vertices at the poles.</summary>
    private Mesh Sphere(int slices, int rings, bool dome)
    {
        var lowest = dome ? 0f : -MathF.PI / 2f;
        // A full sphere skips ring 0, which would collapse into the bottom pole; a dome keeps it
        // as its rim at the equator.
        var firstRing = dome ? 0 : 1;
        var bottomPole = -1;
        if (!dome)
        {
            bottomPole = builder.Vertex(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, new Vector2(0.5f, 1f));
        }

        var first = builder.VertexCount;
        for (var j = firstRing; j < rings; j++)
        {
            // The top pole is left out of the rings because j stops before rings. With 9 rings a
            // sphere's latitudes run from -70 to 70 degrees in steps of 20; a dome with 5 runs
            // from 0 to 72 in steps of 18.
            var phi = lowest + (((MathF.PI / 2f) - lowest) * j / rings);
            var ringRadius = MathF.Cos(phi);
            for (var k = 0; k < slices; k++)
            {
                var (c, s) = Around(k, slices, 0f);
                var direction = new Vector3(c * ringRadius, MathF.Sin(phi), s * ringRadius);
                builder.Vertex(direction * 0.5f, direction, new Vector2(k / (float)slices, j / (float)rings));
            }
        }

        var topPole = builder.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, new Vector2(0.5f, 0f));
        var ringCount = rings - firstRing;
        // Joins neighbouring rings, so ringCount rings make ringCount - 1 bands; the poles are
        // closed separately below.
        for (var j = 0; j < ringCount - 1; j++)
        {
            for (var k = 0; k < slices; k++)
            {
                var next = (k + 1) % slices;
                var bottomHere = first + (j * slices) + k;
                var bottomNext = first + (j * slices) + next;
                builder.Triangle(bottomNext, bottomHere, bottomHere + slices);
                builder.Triangle(bottomNext, bottomHere + slices, bottomNext + slices);
            }
        }

        var lastRing = first + ((ringCount - 1) * slices);
        for (var k = 0; k < slices; k++)
        {
            var next = (k + 1) % slices;
            builder.Triangle(lastRing + next, lastRing + k, topPole);
            // A dome leaves bottomPole at -1 and gets a flat cap over its rim instead of a lower
            // fan.
            if (bottomPole >= 0)
            {
                builder.Triangle(first + k, first + next, bottomPole);
            }
        }

        if (dome)
        {
            Cap(slices, 0.5f, 0f, 0f, up: false);
        }

        return builder.Upload();
    }

    /// <summary>
    /// A lumpy ball with flat faces. Its detail is fixed, so the near and far sets get the same
    /// rock, and the noise depends on the vertex number alone, so rebuilding never changes its
    /// outline.
    /// </summary>
    private Mesh Rock()
    {
        const int slices = 7;
        const int rings = 4;
        Span<Vector3> points = stackalloc Vector3[(rings + 1) * slices];
        for (var j = 0; j <= rings; j++)
        {
            var phi = -MathF.PI / 2f + (MathF.PI * j / rings);
            for (var k = 0; k < slices; k++)
            {
                // Each ring is turned 0.45 radians further, about half of the 2π / 7 = 0.898
                // between corners, so corners sit above the middle of the edges below.
                var (c, s) = Around(k, slices, j * 0.45f);
                // The end rings use one constant radius so that their seven points meet at a pole;
                // the others vary from 0.38 to 0.52.
                var lump = j == 0 || j == rings ? 0.42f : 0.38f + (0.14f * Noise((uint)((j * 31) + k)));
                points[(j * slices) + k] = new Vector3(c * MathF.Cos(phi) * lump, MathF.Sin(phi) * lump * (j == 0 ? 0.7f : 1f), s * MathF.Cos(phi) * lump);
            }
        }

        for (var j = 0; j < rings; j++)
        {
            for (var k = 0; k < slices; k++)
            {
                var next = (k + 1) % slices;
                var bottomHere = points[(j * slices) + k];
                var bottomNext = points[(j * slices) + next];
                var topHere = points[((j + 1) * slices) + k];
                var topNext = points[((j + 1) * slices) + next];
                // At a pole a quad has one edge of no length, so the triangle lying on that edge
                // is skipped. That leaves 7 x (1 + 2 + 2 + 1) = 42 triangles.
                if (j > 0)
                {
                    builder.FlatTriangle(bottomNext, bottomHere, topHere);
                }

                if (j < rings - 1)
                {
                    builder.FlatTriangle(bottomNext, topHere, topNext);
                }
            }
        }

        return builder.Upload();
    }

    /// <summary>
    /// Six slanted facets rise from the widest ring at y 0.12 to a smaller flat top at 0.5, and six
    /// more meet in a point at -0.5.
    /// </summary>
    private Mesh Gem()
    {
        const int sides = 6;
        const float girdle = 0.12f;
        for (var k = 0; k < sides; k++)
        {
            var (c0, s0) = Around(k, sides, 0f);
            var (c1, s1) = Around(k + 1, sides, 0f);
            var ringRight = new Vector3(c0 * 0.5f, girdle, s0 * 0.5f);
            var ringLeft = new Vector3(c1 * 0.5f, girdle, s1 * 0.5f);
            var tableRight = new Vector3(c0 * 0.27f, 0.5f, s0 * 0.27f);
            var tableLeft = new Vector3(c1 * 0.27f, 0.5f, s1 * 0.27f);
            builder.FlatQuad(ringLeft, ringRight, tableRight, tableLeft);
            builder.FlatTriangle(ringRight, ringLeft, new Vector3(0f, -0.5f, 0f));
        }

        Cap(sides, 0.27f, 0.5f, 0f, up: true);
        return builder.Upload();
    }

    /// <summary>
    /// A unit square lying flat at y 0, its corners ordered so that the normal points up.
    /// </summary>
    private Mesh Quad()
    {
        builder.FlatQuad(new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, -0.5f));
        return builder.Upload();
    }

    /// <summary>
    /// Cosine goes to x and sine to z. Passing k equal to count comes back round to the first
    /// corner, so flat-sided callers can use k + 1 without wrapping it.
    /// </summary>
    private static (float Cos, float Sin) Around(int k, int count, float offset)
    {
        var angle = offset + (MathF.PI * 2f * k / count);
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>
    /// Repeatable hash of n to a value from 0 to 1. It relies on uint multiplication wrapping
    /// round, and the mask drops the top bit before the division.
    /// </summary>
    private static float Noise(uint n)
    {
        n = (n << 13) ^ n;
        n = (n * ((n * n * 15731u) + 789221u)) + 1376312589u;
        return (n & 0x7fffffffu) / (float)0x7fffffff;
    }
}
