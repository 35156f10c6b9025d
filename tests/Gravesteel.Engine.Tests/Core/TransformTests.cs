/*
 * Pins down the transform conventions with hand-worked cases: forward is +Z, up is +Y, and a
 * child's values apply before its parent's. Each test sets local or world values on one or two
 * objects and reads the derived directions and positions back. Near absorbs the rounding of the
 * quaternion and matrix arithmetic.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-3f, 0f, -3f)]
    [InlineData(0f, 4f, 4f)]
    public void LookAtTurnsForwardTowardsThePoint(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("looker");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(x, y, z));

        Near(Vector3.Normalize(new Vector3(x, y, z)), o.Transform.Forward);
        // Forward alone would also fit an object rolled upside down, so the up direction is
        // checked too.
        Assert.True(o.Transform.Up.Y > 0f);
    }

    [Fact]
    public void ChildFollowsItsParentsMoveTurnAndScale()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        var child = host.Engine.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's local (0, 0, 1) is doubled to (0, 0, 2), turned to (2, 0, 0) and moved to
        // (12, 0, 0).
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Transform.YawRotation(MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // +Z turned a quarter about +Y points along +X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // With forward +Z and up +Y, right is local -X, which the quarter turn carries to +Z.
        Near(Vector3.UnitZ, child.Transform.Right);

        // The way back: the offset from the parent is (0, 0, 4), which unturned is (-4, 0, 0) and
        // halved by the scale is (-2, 0, 0).
        child.Transform.Position = new Vector3(10, 0, 4);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void WorldRotationOfAChildCombinesLocalThenParent()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        var child = host.Engine.CreateObject("child", parent);
        parent.Transform.Rotation = Transform.YawRotation(MathF.PI / 2);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

        // Local: +Z tips up to +Y; the parent's yaw leaves +Y alone.
        Near(Vector3.UnitY, child.Transform.Forward);

        // Under the turned parent, a world rotation of identity needs a local one that cancels the
        // yaw; storing it as the local rotation would leave forward at +X.
        child.Transform.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Transform.Forward);
    }
}
