using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Physics;

/// <summary>
/// Finds trigger contacts once per frame. A pair of colliders touches when both are enabled, both objects are
/// shown, they sit on different objects, at least one is a trigger and their shapes overlap. When a pair starts
/// touching, every component of each object hears trigger-entered with the other object's collider, once; the pair
/// can enter again only after it stopped touching for a step.
/// </summary>
public sealed class TriggerSystem
{
    private readonly GameEngine engine;
    private readonly List<Collider> colliders = new(64);
    private readonly List<(Collider A, Collider B)> entered = new(16);
    private Collider?[] sweep = new Collider?[64];
    private int sweepCount;
    private HashSet<long> contacts = new(64);
    private HashSet<long> previousContacts = new(64);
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
    }

    internal void Remove(Collider collider)
    {
        collider.IsRegistered = false;
        collider.IsActive = false;
        colliders.Remove(collider);
    }

    internal void Step()
    {
        RefreshColliders();
        RebuildSweep();
        SortSweep();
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
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            collider.IsActive = collider.CanTouch;
            if (collider.IsActive)
            {
                collider.UpdateWorld();
            }
        }
    }

    /// <summary>Keeps last frame's order of the colliders still active and appends the newly active ones.</summary>
    private void RebuildSweep()
    {
        var kept = 0;
        for (var i = 0; i < sweepCount; i++)
        {
            var collider = sweep[i]!;
            if (collider.IsRegistered && collider.IsActive)
            {
                sweep[kept++] = collider;
            }
            else
            {
                collider.InSweep = false;
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsActive || collider.InSweep)
            {
                continue;
            }

            if (kept == sweep.Length)
            {
                Array.Resize(ref sweep, sweep.Length * 2);
            }

            collider.InSweep = true;
            sweep[kept++] = collider;
        }

        Array.Clear(sweep, kept, sweepCount > kept ? sweepCount - kept : 0);
        sweepCount = kept;
    }

    /// <summary>Insertion sort by the low x bound: objects move little between frames, so it is nearly sorted.</summary>
    private void SortSweep()
    {
        for (var i = 1; i < sweepCount; i++)
        {
            var item = sweep[i]!;
            var key = item.BoundsMin.X;
            var j = i - 1;
            while (j >= 0 && sweep[j]!.BoundsMin.X > key)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }

            sweep[j + 1] = item;
        }
    }

    private void FindContacts()
    {
        (previousContacts, contacts) = (contacts, previousContacts);
        contacts.Clear();
        entered.Clear();
        for (var i = 0; i < sweepCount; i++)
        {
            var a = sweep[i]!;
            var maxX = a.BoundsMax.X;
            for (var j = i + 1; j < sweepCount; j++)
            {
                var b = sweep[j]!;
                if (b.BoundsMin.X > maxX)
                {
                    break;
                }

                if ((!a.IsTrigger && !b.IsTrigger) || ReferenceEquals(a.SceneObject, b.SceneObject))
                {
                    continue;
                }

                if (a.BoundsMin.Y > b.BoundsMax.Y || b.BoundsMin.Y > a.BoundsMax.Y
                    || a.BoundsMin.Z > b.BoundsMax.Z || b.BoundsMin.Z > a.BoundsMax.Z)
                {
                    continue;
                }

                if (!ShapesOverlap(a, b))
                {
                    continue;
                }

                var key = PairKey(a.Id, b.Id);
                if (contacts.Add(key) && !previousContacts.Contains(key))
                {
                    entered.Add((a, b));
                }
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
