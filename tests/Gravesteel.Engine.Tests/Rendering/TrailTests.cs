/*
 * Checks which points a trail keeps as its object moves and frames run. Swing moves the object and
 * runs the frames, and Xs reads the points back as x values, oldest first, so an expected list
 * tells which frames left a point. The tests vary emitting, lifetime, capacity, the time scale and
 * whether the object is shown.
 */
using System.Numerics;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.Tests.Rendering;

public sealed class TrailTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// The default lifetime and capacity outlast these short swings, so points drop out just where
    /// a test lowers them.
    /// </summary>
    private static (GameEngine Engine, Trail Trail) NewTrail(float lifetime = 10f, int capacity = 16)
    {
        var engine = RenderTestEngine.Create();
        var trail = engine.CreateObject("blade").AddComponent(new Trail { Lifetime = lifetime, Capacity = capacity });
        return (engine, trail);
    }

    // Moves the object one metre along x per frame, so x names the frame a point was taken in.
    private static void Swing(GameEngine engine, Trail trail, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Moved before the frame runs, so the point sampled in the first frame lies at x 1,
            // not 0.
            trail.Transform.Position += Vector3.UnitX;
            engine.RunFrame(Frame);
        }
    }

    private static float[] Xs(Trail trail)
    {
        Span<TrailPoint> points = stackalloc TrailPoint[trail.Count];
        var copied = trail.CopyTo(points);
        var xs = new float[copied];
        for (var i = 0; i < copied; i++)
        {
            // The indexer and CopyTo must agree on order and content.
            Assert.Equal(trail[i], points[i]);
            xs[i] = points[i].Position.X;
        }

        return xs;
    }

    [Fact]
    public void SamplesOncePerFrameOnlyWhileEmitting()
    {
        var (engine, trail) = NewTrail();

        Swing(engine, trail, 3);
        trail.Emitting = false;
        Swing(engine, trail, 2);
        trail.Emitting = true;
        Swing(engine, trail, 1);

        // The object kept moving through 4 and 5 while no points were taken, so the next one is at
        // 6.
        Assert.Equal([1f, 2f, 3f, 6f], Xs(trail));
    }

    [Fact]
    public void PointsPastTheLifetimeDropEvenWhenNotEmitting()
    {
        var (engine, trail) = NewTrail(lifetime: 0.25f);

        Swing(engine, trail, 5);
        // With 0.1 seconds a frame, the points at 3, 4 and 5 are 0.2, 0.1 and 0 seconds old; the
        // one at 2 is 0.3 old, past 0.25.
        Assert.Equal([3f, 4f, 5f], Xs(trail));

        trail.Emitting = false;
        Swing(engine, trail, 2);
        Assert.Equal([5f], Xs(trail));
        Swing(engine, trail, 1);
        Assert.Empty(Xs(trail));
    }

    [Fact]
    public void FullRingKeepsTheNewestPointsOldestFirst()
    {
        var (engine, trail) = NewTrail(capacity: 3);

        Swing(engine, trail, 5);

        Assert.Equal([3f, 4f, 5f], Xs(trail));
        Assert.Throws<ArgumentOutOfRangeException>(() => trail[3]);
    }

    [Fact]
    public void FrozenClockMovesTheNewestPointInsteadOfStackingCopies()
    {
        var (engine, trail) = NewTrail();
        Swing(engine, trail, 2);

        engine.Time.TimeScale = 0f;
        Swing(engine, trail, 3);

        // No game time passes in the last three frames, so the point at 2 is carried along to 5
        // and none are added.
        Assert.Equal([1f, 5f], Xs(trail));
    }

    [Fact]
    public void HidingOrClearingEmptiesTheTrail()
    {
        var (engine, trail) = NewTrail();
        Swing(engine, trail, 3);

        trail.Clear();
        Assert.Equal(0, trail.Count);

        Swing(engine, trail, 2);
        trail.SceneObject.SetActive(false);
        Swing(engine, trail, 2);
        Assert.Equal(0, trail.Count);
    }
}
