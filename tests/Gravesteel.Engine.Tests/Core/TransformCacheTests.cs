/*
 * Makes random changes to a random forest of objects and compares the engine's world matrices with
 * ones computed from scratch. Fresh multiplies the local values up the parent chain and keeps
 * nothing, so it serves as the reference for LocalToWorld. Comparisons happen at random during the
 * changes and once for every object at the end. The random source is seeded, so a failing seed
 * replays the same changes, provided the order of the random draws stays as it is.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Core;

/// <summary>The world matrix is kept between changes; every kind of change must reach it and its descendants.</summary>
public sealed class TransformCacheTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_matrices_always_match_a_fresh_walk_up_the_parents(int seed)
    {
        using var host = new HeadlessHost();
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 24; i++)
        {
            // The first object is a root; later ones have a two in three chance of a parent,
            // picked from those already made, so no cycle can arise.
            var parent = i > 0 && random.Next(3) > 0 ? objects[random.Next(objects.Count)] : null;
            objects.Add(host.Engine.CreateObject($"o{i}", parent));
        }

        for (var step = 0; step < 400; step++)
        {
            var o = objects[random.Next(objects.Count)];
            var t = o.Transform;
            switch (random.Next(8))
            {
                case 0: t.LocalPosition = RandomVector(random, 5f); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(Next(random), Next(random), Next(random)); break;
                // Factors run from 0.5 up to 1.5, never zero, so a parent's matrix can still be
                // inverted when a world position is set or kept.
                case 2: t.LocalScale = new Vector3(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 1f); break;
                case 3: t.Position = RandomVector(random, 5f); break;
                case 4: t.Rotation = Quaternion.CreateFromYawPitchRoll(Next(random), 0f, 0f); break;
                case 5: t.LocalX = Next(random); break;
                case 6:
                    var newParent = objects[random.Next(objects.Count)];
                    // Moving an object under itself or one of its descendants would close a loop
                    // in the parent chain, so such a draw changes nothing.
                    if (!IsInSubtree(newParent, o))
                    {
                        o.SetParent(newParent, keepWorldPosition: random.Next(2) == 0);
                    }

                    break;
                // Value 7 detaches the object, which keeps the forest from growing ever deeper;
                // the object may already be a root.
                default: o.SetParent(null, keepWorldPosition: random.Next(2) == 0); break;
            }

            // Read some world matrices now and then so some caches are fresh and some stale when the next change lands.
            if (random.Next(2) == 0)
            {
                var reader = objects[random.Next(objects.Count)];
                AssertClose(Fresh(reader.Transform), reader.Transform.LocalToWorld, $"step {step}, {reader.Name}");
            }
        }

        // Catches stale matrices that the random reads missed, including those of descendants of
        // the last object changed.
        foreach (var o in objects)
        {
            AssertClose(Fresh(o.Transform), o.Transform.LocalToWorld, o.Name);
        }
    }

    private static Matrix4x4 Fresh(Transform t)
    {
        // Vectors are rows in System.Numerics, so the leftmost factor applies first: scale, then
        // rotate, then translate, and the parent's matrix after that.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is { } parent ? local * Fresh(parent) : local;
    }

    /// <summary>
    /// Walks up from the candidate, and counts the root itself as part of its own subtree.
    /// </summary>
    private static bool IsInSubtree(SceneObject candidate, SceneObject root)
    {
        for (var p = candidate; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual, string where)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var e = expected[row, column];
                var a = actual[row, column];
                // The tolerance is 0.001 for entries up to 1 and grows with larger ones: an
                // expected 50 may be off by 0.05.
                Assert.True(MathF.Abs(e - a) <= 1e-3f * MathF.Max(1f, MathF.Abs(e)), $"{where}: [{row},{column}] is {a}, expected {e}");
            }
        }
    }

    /// <summary>
    /// Gives a value from -3 up to 3, used as radians for angles and as units for positions.
    /// </summary>
    private static float Next(Random random) => ((float)random.NextDouble() * 6f) - 3f;

    /// <summary>
    /// Dividing by 3 undoes the span of Next, so each component lies within plus or minus reach.
    /// </summary>
    private static Vector3 RandomVector(Random random, float reach) =>
        new(Next(random) * reach / 3f, Next(random) * reach / 3f, Next(random) * reach / 3f);
}
