using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Physics;

/// <summary>
/// Finds trigger contacts once per frame. A pair of colliders touches when both are enabled, both objects are
/// shown, they sit on different objects, at least one is a trigger, each takes the other's layer and their shapes
/// overlap. When a pair starts
/// touching, every component of each object hears trigger-entered with the other object's collider, once; the pair
/// can enter again only after it stopped touching for a step.
/// </summary>
public sealed class TriggerSystem
{
    // Up to this many pairs per shape are tested directly: about what building the grid's cells costs a shape.
    private const int DirectPairsPerShape = 4;

    private readonly GameEngine engine;
    private readonly List<Collider> colliders = new(64);
    private readonly List<(Collider A, Collider B)> entered = new(16);
    private readonly Dictionary<int, Collider> byId = new(64);
    private readonly ContactGrid grid = new();
    private List<long> contacts = new(64);
    private List<long> previousContacts = new(64);
    private int nextId;

    internal TriggerSystem(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Colliders attached to live objects.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Pairs touching at the last step.</summary>
    public int ContactCount => contacts.Count;

    internal GameEngine Engine => engine;

    /// <summary>Whether the two shapes overlap where their objects are now; flags and shown state are not looked at.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        a.UpdateWorld();
        b.UpdateWorld();
        return ShapesOverlap(a, b);
    }

    /// <summary>Puts every enabled collider of a shown object that overlaps the sphere in the list (cleared first).</summary>
    /// <returns>How many were found.</returns>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!float.IsFinite(radius) || radius < 0f || !float.IsFinite(center.X + center.Y + center.Z))
        {
            engine.Log.Warning($"Sphere query at {center} with radius {radius} refused: it needs finite numbers and a radius of at least 0.");
            return 0;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.CanTouch)
            {
                continue;
            }

            collider.UpdateWorld();
            var hit = collider switch
            {
                SphereCollider sphere => OverlapMath.SphereSphere(center, radius, sphere.WorldCenter, sphere.WorldRadius),
                BoxCollider box => OverlapMath.SphereBox(center, radius, box.WorldBox),
                _ => false,
            };

            if (hit)
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }

    internal void Add(Collider collider)
    {
        collider.Id = ++nextId;
        collider.IsRegistered = true;
        colliders.Add(collider);
        byId[collider.Id] = collider;
    }

    internal void Remove(Collider collider)
    {
        collider.IsRegistered = false;
        colliders.Remove(collider);
        byId.Remove(collider.Id);
    }

    internal void Step()
    {
        RefreshColliders();
        FindContacts();
        Notify();
    }

    private static bool ShapesOverlap(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider sa, SphereCollider sb) => OverlapMath.SphereSphere(sa.WorldCenter, sa.WorldRadius, sb.WorldCenter, sb.WorldRadius),
        (SphereCollider sa, BoxCollider bb) => OverlapMath.SphereBox(sa.WorldCenter, sa.WorldRadius, bb.WorldBox),
        (BoxCollider ba, SphereCollider sb) => OverlapMath.SphereBox(sb.WorldCenter, sb.WorldRadius, ba.WorldBox),
        (BoxCollider ba, BoxCollider bb) => OverlapMath.BoxBox(ba.WorldBox, bb.WorldBox),
        _ => false,
    };

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void RefreshColliders()
    {
        grid.Begin();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.CanTouch)
            {
                continue;
            }

            collider.RefreshWorld();
            if (!IsFinite(collider.BoundsMin) || !IsFinite(collider.BoundsMax))
            {
                // A shape at a non-finite place overlaps nothing and would spoil the grid.
                continue;
            }

            grid.Add(collider);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Every pair whose bounds overlap on the ground plane is tested once, in the grid cell that owns it; or, when
    /// the kinds that can touch make few pairs (a crowd whose bodies only meet one sword), each such pair directly.
    /// </summary>
    private void FindContacts()
    {
        (previousContacts, contacts) = (contacts, previousContacts);
        contacts.Clear();
        entered.Clear();
        if (grid.PairsOfMeetingKinds() <= (long)DirectPairsPerShape * grid.ShapeCount)
        {
            TestMeetingKinds();
        }
        else
        {
            TestByCells();
        }

        grid.End();
        contacts.Sort();
        MarkEntered();
    }

    private void TestMeetingKinds()
    {
        grid.SortByKind();
        var kinds = grid.KindCount;
        for (var first = 0; first < kinds; first++)
        {
            var firstEnd = grid.KindStart(first + 1);
            for (var second = first; second < kinds; second++)
            {
                if (!grid.KindsMeet(first, second))
                {
                    continue;
                }

                var mixed = grid.IsMixed(first) || grid.IsMixed(second);
                var secondEnd = grid.KindStart(second + 1);
                for (var i = grid.KindStart(first); i < firstEnd; i++)
                {
                    var a = grid.ByKind(i);
                    for (var j = second == first ? i + 1 : grid.KindStart(second); j < secondEnd; j++)
                    {
                        TestPair(a, grid.ByKind(j), -1, mixed);
                    }
                }
            }
        }
    }

    private void TestByCells()
    {
        grid.Build();
        var runs = grid.RunsPerCell;
        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            for (var first = 0; first < runs; first++)
            {
                var firstStart = grid.RunStart(cell, first);
                var firstEnd = grid.RunStart(cell, first + 1);
                if (firstStart == firstEnd)
                {
                    continue;
                }

                for (var second = first; second < runs; second++)
                {
                    if (!grid.KindsMeet(first, second))
                    {
                        continue;
                    }

                    var mixed = grid.IsMixed(first) || grid.IsMixed(second);
                    var secondEnd = grid.RunStart(cell, second + 1);
                    for (var i = firstStart; i < firstEnd; i++)
                    {
                        var a = grid.Entry(i);
                        var j = second == first ? i + 1 : grid.RunStart(cell, second);
                        for (; j < secondEnd; j++)
                        {
                            TestPair(a, grid.Entry(j), cell, mixed);
                        }
                    }
                }
            }
        }

        var large = grid.Large;
        for (var i = 0; i < large.Count; i++)
        {
            var a = large[i];
            for (var b = 0; b < grid.ShapeCount; b++)
            {
                // A pair of two large shapes is tested once, from the one that came first.
                if (b == a || (grid.Shape(b).large && b < a))
                {
                    continue;
                }

                TestPair(a, b, -1, mixed: true);
            }
        }
    }

    private void TestPair(int first, int second, int cell, bool mixed)
    {
        ref var a = ref grid.Shape(first);
        ref var b = ref grid.Shape(second);
        if (a.min.X > b.max.X || b.min.X > a.max.X
            || a.min.Z > b.max.Z || b.min.Z > a.max.Z
            || a.min.Y > b.max.Y || b.min.Y > a.max.Y)
        {
            return;
        }

        if (cell >= 0 && grid.OwnerCell(a, b) != cell)
        {
            return;
        }

        var ca = a.collider;
        var cb = b.collider;
        if (mixed && ((!ca.IsTrigger && !cb.IsTrigger) || !Collider.LayersMeet(ca, cb)))
        {
            return;
        }

        if (!ReferenceEquals(ca.SceneObject, cb.SceneObject) && ShapesOverlap(ca, cb))
        {
            contacts.Add(PairKey(ca.Id, cb.Id));
        }
    }

    /// <summary>Walks this step's and the last step's sorted pairs together; pairs new this step enter.</summary>
    private void MarkEntered()
    {
        var p = 0;
        for (var i = 0; i < contacts.Count; i++)
        {
            var key = contacts[i];
            while (p < previousContacts.Count && previousContacts[p] < key)
            {
                p++;
            }

            if (p < previousContacts.Count && previousContacts[p] == key)
            {
                continue;
            }

            if (byId.TryGetValue((int)(key >> 32), out var a) && byId.TryGetValue((int)(uint)key, out var b))
            {
                entered.Add((a, b));
            }
        }
    }

    /// <summary>Runs the hooks after the search, so hooks that move or remove colliders cannot upset it.</summary>
    private void Notify()
    {
        for (var i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            NotifyObject(a.SceneObject, b);
            NotifyObject(b.SceneObject, a);
        }

        entered.Clear();
    }

    private void NotifyObject(SceneObject target, Collider other)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsShown || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                component.RunTriggerEntered(other);
            }
            catch (Exception e)
            {
                engine.Log.Error($"{component.GetType().Name} on \"{target.Name}\": trigger entered failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
