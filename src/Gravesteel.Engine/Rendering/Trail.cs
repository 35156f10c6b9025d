using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object. While emitting and shown it records the object's world position once a
/// frame, after the after-frame steps, into a fixed ring; points older than the lifetime drop.
/// </summary>
public sealed class Trail : Component
{
    private const int MinCapacity = 2;

    private TrailPoint[] points = [];
    private int capacity = 32;
    private int start;
    private int count;
    private float lifetime = 0.3f;

    public bool Emitting { get; set; } = true;

    /// <summary>Game seconds a point stays.</summary>
    public float Lifetime
    {
        get => lifetime;
        set => lifetime = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Most points kept; changing it clears the trail.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            var clamped = Math.Max(value, MinCapacity);
            if (clamped == capacity)
            {
                return;
            }

            capacity = clamped;
            points = [];
            Clear();
        }
    }

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Width in metres at the newest point; the renderer tapers it towards the oldest.</summary>
    public float Width { get; set; } = 0.1f;

    /// <summary>Points kept, oldest first through <see cref="this[int]"/>.</summary>
    public int Count => count;

    /// <summary>The point at an index, 0 the oldest.</summary>
    public TrailPoint this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
            return points[(start + index) % points.Length];
        }
    }

    /// <summary>Copies the points, oldest first, into the span; returns how many were copied.</summary>
    public int CopyTo(Span<TrailPoint> destination)
    {
        var copied = Math.Min(count, destination.Length);
        for (var i = 0; i < copied; i++)
        {
            destination[i] = points[(start + i) % points.Length];
        }

        return copied;
    }

    public void Clear()
    {
        start = 0;
        count = 0;
    }

    protected override void OnHidden() => Clear();

    internal override void OnAttached() => Engine.Render.Add(this);

    internal override void OnDetached() => Engine.Render.Remove(this);

    internal void Step(double now)
    {
        DropOlderThan(now - lifetime);
        if (Emitting && IsShown && !IsDestroyed)
        {
            Sample(now);
        }
    }

    private void Sample(double now)
    {
        if (points.Length != capacity)
        {
            points = new TrailPoint[capacity];
            Clear();
        }

        var position = Transform.Position;
        if (count > 0)
        {
            // A frozen clock gives no new time: move the newest point rather than stacking copies.
            var newest = (start + count - 1) % points.Length;
            if (points[newest].Time >= now)
            {
                points[newest] = new TrailPoint(position, now);
                return;
            }
        }

        if (count == points.Length)
        {
            points[start] = new TrailPoint(position, now);
            start = (start + 1) % points.Length;
            return;
        }

        points[(start + count) % points.Length] = new TrailPoint(position, now);
        count++;
    }

    private void DropOlderThan(double oldest)
    {
        while (count > 0 && points[start].Time < oldest)
        {
            start = (start + 1) % points.Length;
            count--;
        }
    }
}
