/*
 * Checks that ThirdPersonController moves the player relative to the camera, at the right speed,
 * inside the arena, and reports that speed to the animation. Each test builds a player and a
 * camera with PlatformRig, holds keys, advances simulated time and compares the position with
 * speed times time. Walking is 2 units a second and sprinting 5.335, so after one second the
 * distance equals the speed. The "Speed" float on the AnimationController is the second result
 * checked, as it has to follow the real movement.
 */
using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Input;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Tests.Platform;

public sealed class ThirdPersonControllerTests
{
    /// <summary>
    /// Slack in units, or units a second for speeds: one percent of a second's walk.
    /// </summary>
    private const float Tolerance = 0.02f;

    /// <summary>
    /// Camera direction, key and expected world direction. For a view along (x, z) the right-hand
    /// side is (-z, x): looking along +X, which is (1, 0), gives (0, 1), so D moves towards +Z.
    /// </summary>
    public static TheoryData<Vector3, Key, Vector3> ViewRelativeCases => new()
    {
        // Camera looking along +Z: stick up is +Z, and the right hand of a +Z facing is -X.
        { Vector3.UnitZ, Key.W, Vector3.UnitZ },
        { Vector3.UnitZ, Key.S, -Vector3.UnitZ },
        { Vector3.UnitZ, Key.D, -Vector3.UnitX },
        { Vector3.UnitZ, Key.Left, Vector3.UnitX },
        // Camera turned to look along +X: the same keys follow the view.
        { Vector3.UnitX, Key.Up, Vector3.UnitX },
        { Vector3.UnitX, Key.D, Vector3.UnitZ },
        { -Vector3.UnitX, Key.W, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(ViewRelativeCases))]
    public void A_key_moves_the_player_relative_to_the_camera_at_walking_speed(Vector3 looking, Key key, Vector3 expected)
    {
        ThirdPersonController? walker = null;
        using var host = PlatformRig.Host(e => walker = PlatformRig.Walker(e, PlatformRig.Camera(e, looking)));

        host.Hold(key);
        host.Advance(1f);

        var moved = walker!.Transform.Position;
        Assert.Equal(expected.X * 2f, moved.X, Tolerance);
        Assert.Equal(0f, moved.Y, Tolerance);
        Assert.Equal(expected.Z * 2f, moved.Z, Tolerance);
        Assert.Equal(2f, walker.SceneObject.GetComponent<AnimationController>()!.GetFloat("Speed"), Tolerance);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    public void Holding_shift_moves_at_sprint_speed_and_reports_it(Key shift)
    {
        ThirdPersonController? walker = null;
        using var host = PlatformRig.Host(e => walker = PlatformRig.Walker(e, PlatformRig.Camera(e, Vector3.UnitZ)));

        host.Hold(Key.W);
        host.Hold(shift);
        host.Advance(1f);

        Assert.Equal(5.335f, walker!.Transform.Position.Z, Tolerance);
        Assert.Equal(5.335f, walker.SceneObject.GetComponent<AnimationController>()!.GetFloat("Speed"), Tolerance);
    }

    [Fact]
    public void Diagonal_keys_move_no_faster_than_one_key()
    {
        ThirdPersonController? walker = null;
        using var host = PlatformRig.Host(e => walker = PlatformRig.Walker(e, PlatformRig.Camera(e, Vector3.UnitZ)));

        host.Hold(Key.W);
        host.Hold(Key.A);
        host.Advance(1f);

        // Adding the two keys without limiting their length would give 2 x 1.41, about 2.83 units.
        Assert.Equal(2f, walker!.Transform.Position.Length(), Tolerance);
    }

    [Fact]
    public void A_disabled_controller_does_not_move_and_reports_speed_zero()
    {
        ThirdPersonController? walker = null;
        using var host = PlatformRig.Host(e => walker = PlatformRig.Walker(e, PlatformRig.Camera(e, Vector3.UnitZ)));
        var animation = walker!.SceneObject.GetComponent<AnimationController>()!;
        host.Hold(Key.W);
        host.Advance(0.5f);
        Assert.Equal(2f, animation.GetFloat("Speed"), Tolerance);

        walker.Enabled = false;
        var stopped = walker.Transform.Position;
        host.Advance(1f);

        Assert.Equal(stopped, walker.Transform.Position);
        // No tolerance here: disabling has to set the value to zero, not let it fade towards it.
        Assert.Equal(0f, animation.GetFloat("Speed"));

        walker.Enabled = true;
        // W has been held all along, so movement resumes without a new press: half a second at 2
        // units a second adds 1 unit.
        host.Advance(0.5f);
        Assert.Equal(stopped.Z + 1f, walker.Transform.Position.Z, Tolerance);
    }

    [Fact]
    public void The_arena_bounds_hold_the_player_and_speed_drops_to_what_was_really_moved()
    {
        ThirdPersonController? walker = null;
        using var host = PlatformRig.Host(e =>
        {
            walker = PlatformRig.Walker(e, PlatformRig.Camera(e, Vector3.UnitZ));
            // The bounds are flat vectors: X limits the world X and Y limits the world Z.
            walker.arenaMin = new Vector2(-1f, -1f);
            walker.arenaMax = new Vector2(1f, 1.5f);
        });

        host.Hold(Key.W);
        host.Hold(Key.D);
        // On the diagonal each axis covers about 1.41 units a second, so X reaches -1 after about
        // 0.7 seconds and Z reaches 1.5 after about 1.1. Three seconds leave the player resting in
        // the corner.
        host.Advance(3f);

        var at = walker!.Transform.Position;
        Assert.Equal(-1f, at.X, 1e-4f);
        Assert.Equal(1.5f, at.Z, 1e-4f);
        // Both keys are still held, so zero shows that the speed comes from the distance covered
        // and not from the input.
        Assert.Equal(0f, walker.SceneObject.GetComponent<AnimationController>()!.GetFloat("Speed"), 1e-4f);

        // Something else pushing the player out (an attack's lunge) is undone on the next frame.
        walker.Transform.Position = new Vector3(4f, 0f, -3f);
        host.Release(Key.W);
        host.Release(Key.D);
        host.Step();
        // Each axis is clamped on its own, so (4, -3) becomes (1, -1), even with no key held.
        Assert.Equal(new Vector3(1f, 0f, -1f), walker.Transform.Position);
    }

    [Fact]
    public void Turning_towards_a_new_direction_is_smooth_not_instant()
    {
        ThirdPersonController? walker = null;
        using var host = PlatformRig.Host(e => walker = PlatformRig.Walker(e, PlatformRig.Camera(e, Vector3.UnitZ)));
        Assert.Equal(1f, Vector3.Dot(walker!.Transform.Forward, Vector3.UnitZ), 1e-4f);

        host.Hold(Key.D);
        host.Step();
        var afterOneFrame = Angle(walker.Transform.Forward, -Vector3.UnitX);
        // The turn starts 90 degrees away, so one frame may cover 10 to 15 degrees of it.
        Assert.InRange(afterOneFrame, 75f, 80f);

        host.Advance(0.5f);
        Assert.True(Angle(walker.Transform.Forward, -Vector3.UnitX) < 0.5f);
    }

    [Fact]
    public void Standing_still_reports_speed_zero_and_keeps_the_facing()
    {
        ThirdPersonController? walker = null;
        using var host = PlatformRig.Host(e => walker = PlatformRig.Walker(e, PlatformRig.Camera(e, Vector3.UnitZ)));
        host.Hold(Key.S);
        host.Advance(0.5f);
        // Taken while still walking, so that the check after the stop shows no turn back to the
        // starting direction.
        var facing = walker!.Transform.Forward;

        host.Release(Key.S);
        host.Advance(0.2f);

        Assert.Equal(0f, walker.SceneObject.GetComponent<AnimationController>()!.GetFloat("Speed"));
        Assert.Equal(1f, Vector3.Dot(facing, walker.Transform.Forward), 1e-4f);
    }

    /// <summary>
    /// Angle between two directions in degrees. Rounding can push the dot product of unit vectors
    /// just past 1, where Acos returns NaN, so it is clamped first.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
