/*
 * Tests the follow camera and the billboard that turns towards it, in the scene built by
 * CombatFixture. Each test starts the fixture, which runs a first frame, then moves the camera to
 * a known place and steps on, so that only the later movement is measured. Clearing the follow
 * target holds the camera still where a test needs it fixed.
 */
using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Tests.Gameplay;

public sealed class CameraTests
{
    private static readonly Vector3 CameraStart = new(12f, 10f, 8f);

    /// <summary>
    /// The fraction is chase speed times frame time, capped at 1: 5 * 1/60 is 1/12, while 5 * 0.5
    /// would be 2.5 and becomes 1, so a long frame lands on the goal and does not overshoot. Speed
    /// 0 gives no movement.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 5f, 1f / 12f)]
    [InlineData(0.1f, 5f, 0.5f)]
    [InlineData(0.2f, 5f, 1f)]
    [InlineData(0.5f, 5f, 1f)]
    [InlineData(1f / 60f, 0f, 0f)]
    public void TheCameraClosesChaseSpeedTimesFrameTimeOfTheGapAtMostAll(float frameSeconds, float chaseSpeed, float fraction)
    {
        using var f = new CombatFixture().Start();
        f.Follow.chaseSpeed = chaseSpeed;
        f.Camera.Transform.Position = CameraStart;
        // The goal is computed before the step, which works because nothing moves the player in
        // this test.
        var goal = f.Player.Transform.Position + CombatFixture.CameraOffset;

        f.Host.Step(frameSeconds);

        AssertNear(CameraStart + ((goal - CameraStart) * fraction), f.Camera.Transform.Position);
    }

    [Fact]
    public void AtTimeScaleZeroTheCameraStaysAndItNeverTurns()
    {
        using var f = new CombatFixture().Start();
        var rotation = Transform.YawRotation(0.3f);
        f.Camera.Transform.Position = CameraStart;
        f.Camera.Transform.Rotation = rotation;

        f.Host.Time.TimeScale = 0f;
        f.Step();
        Assert.Equal(CameraStart, f.Camera.Transform.Position);

        // With time running again the camera must move, which shows that the earlier standstill
        // came from the time scale.
        f.Host.Time.TimeScale = 1f;
        f.Advance(1f);
        Assert.Equal(rotation, f.Camera.Transform.Rotation);
        Assert.NotEqual(CameraStart, f.Camera.Transform.Position);
    }

    [Fact]
    public void WithoutALiveTargetTheCameraStays()
    {
        using var f = new CombatFixture().Start();
        f.Camera.Transform.Position = CameraStart;

        f.Follow.target = null;
        f.Step();
        Assert.Equal(CameraStart, f.Camera.Transform.Position);

        // After Destroy the follow script still holds a transform that is not null, so a null test
        // alone would not cover this case.
        var other = f.Host.Engine.CreateObject("Gone");
        f.Follow.target = other.Transform;
        f.Host.Engine.Destroy(other);
        f.Step();
        Assert.Equal(CameraStart, f.Camera.Transform.Position);
    }

    [Fact]
    public void ABillboardFacesTheMainCameraAfterEveryFrame()
    {
        using var f = new CombatFixture().Start();

        // The camera is level with the billboard at (3, 1, 0) and ten units along positive Z, so
        // the expected direction is UnitZ. Without a target it stays there during the step.
        f.Camera.Transform.Position = new Vector3(3f, 1f, 10f);
        f.Follow.target = null;
        f.Step();

        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(f.Billboard.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
