/*
 * Compares the exact overlap test with hand-worked sphere and box placements, and with the
 * contacts reported by a real frame. ShapeCase describes a shape and builds it as a collider,
 * while TriggerRig supplies the engine, runs the frames and returns what each collider heard.
 * Further tests cover a box under a turned, scaled parent and the sphere query, both without
 * running a frame.
 */
using System.Numerics;
using Gravesteel.Engine.Physics;

namespace Gravesteel.Engine.Tests.Physics;

public sealed class OverlapTests
{
    /// <summary>
    /// Touching counts as overlapping. A unit box reaches 0.5 along x, or 0.707 when turned 45
    /// degrees, so against a plain box a turned one at 1.2 overlaps (0.493 is under 0.5) and one at
    /// 1.25 does not (0.543). Crossed ridges meet at 2 x 0.707 = 1.414, between the 1.4 and 1.42
    /// cases; at 1.42 no face direction separates them, only the cross product of the two ridge
    /// edges. The scaled sphere has radius 0.5 x 3 = 1.5 and so reaches one at 1.9.
    /// </summary>
    public static TheoryData<string, ShapeCase, ShapeCase, bool> Cases { get; } = new()
    {
        { "spheres overlapping", ShapeCase.Sphere(0, 0, 0, 1), ShapeCase.Sphere(1.5f, 0, 0, 1), true },
        { "spheres touching", ShapeCase.Sphere(0, 0, 0, 1), ShapeCase.Sphere(0, 2, 0, 1), true },
        { "spheres apart", ShapeCase.Sphere(0, 0, 0, 1), ShapeCase.Sphere(2.01f, 0, 0, 1), false },
        { "sphere scaled by its largest axis", ShapeCase.Sphere(0, 0, 0, 0.5f, new Vector3(1, 3, 1)), ShapeCase.Sphere(1.9f, 0, 0, 0.5f), true },
        { "sphere beside a box", ShapeCase.Sphere(1.1f, 0, 0, 0.5f), ShapeCase.Box(0, 0, 0), false },
        { "sphere beside a box turned 45 degrees", ShapeCase.Sphere(1.1f, 0, 0, 0.5f), ShapeCase.Box(0, 0, 0, degrees: 45), true },
        { "sphere touching a box face", ShapeCase.Sphere(0, 0, 1, 0.5f), ShapeCase.Box(0, 0, 0), true },
        { "sphere near a box corner, inside its bounds", ShapeCase.Sphere(0.9f, 0.9f, 0, 0.5f), ShapeCase.Box(0, 0, 0), false },
        { "sphere inside a box", ShapeCase.Sphere(0.5f, 0, 0, 0.1f), ShapeCase.Box(0, 0, 0, edge: 4), true },
        { "sphere beside a stretched box", ShapeCase.Sphere(1.8f, 0, 0, 0.5f), ShapeCase.Box(0, 0, 0, scale: new Vector3(3, 1, 1)), true },
        { "boxes with a gap", ShapeCase.Box(0, 0, 0), ShapeCase.Box(1.2f, 0, 0), false },
        { "boxes touching faces", ShapeCase.Box(0, 0, 0), ShapeCase.Box(1, 0, 0), true },
        { "turned box reaching a box", ShapeCase.Box(0, 0, 0), ShapeCase.Box(1.2f, 0, 0, degrees: 45), true },
        { "turned box just short of a box", ShapeCase.Box(0, 0, 0), ShapeCase.Box(1.25f, 0, 0, degrees: 45), false },
        { "turned boxes with overlapping bounds and a gap", ShapeCase.Box(0, 0, 0, degrees: 45), ShapeCase.Box(1, 0, 1, degrees: 45), false },
        { "turned boxes side by side", ShapeCase.Box(0, 0, 0, degrees: 45), ShapeCase.Box(0.6f, 0, 0.6f, degrees: 45), true },
        { "crossed ridges touching", ShapeCase.Box(0, 0, 0, axis: Vector3.UnitZ, degrees: 45), ShapeCase.Box(0, 1.4f, 0, axis: Vector3.UnitX, degrees: 45), true },
        { "crossed ridges apart", ShapeCase.Box(0, 0, 0, axis: Vector3.UnitZ, degrees: 45), ShapeCase.Box(0, 1.42f, 0, axis: Vector3.UnitX, degrees: 45), false },
        { "tilted box over a flat one", ShapeCase.Box(0, 0, 0, edge: 2), ShapeCase.Box(0.4f, 1.6f, 0.4f, axis: Vector3.Normalize(new Vector3(1, 0, 1)), degrees: 30), true },
        { "far apart", ShapeCase.Sphere(100, 0, 0, 1), ShapeCase.Box(0, 0, 0), false },
    };

    /// <summary>
    /// One side is a trigger and the other is not, so the pair may report. The exact test is asked
    /// directly before any frame and must answer the same in both orders.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void OverlapIsExactWhicheverWayRound(string name, ShapeCase first, ShapeCase second, bool expected)
    {
        var rig = new TriggerRig();
        var a = first.Build(rig.Engine, "a", trigger: true);
        var b = second.Build(rig.Engine, "b", trigger: false);

        Assert.True(expected == TriggerSystem.Overlaps(a, b), name);
        Assert.True(expected == TriggerSystem.Overlaps(b, a), name);

        // The frame's step must agree with the exact test: its broad phase may not lose a real overlap.
        rig.Frames(1);
        // Each side hears exactly one entry or none, so a pair reported twice fails as well.
        Assert.Equal(expected ? 1 : 0, TriggerRig.HeardBy(a).Count);
        Assert.Equal(expected ? 1 : 0, TriggerRig.HeardBy(b).Count);
    }

    [Fact]
    public void BoxFollowsTheWorldRotationAndScaleOfItsParents()
    {
        var rig = new TriggerRig();
        var parent = rig.Engine.CreateObject("rack");
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = rig.Engine.CreateObject("crate", parent);
        var box = child.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        var sphere = rig.Sphere("probe", new Vector3(1.1f, 0, 0), radius: 0.5f, trigger: true);

        // Turned 45 degrees at twice the size, the corner reaches 0.707 along x; unturned it would stop at 0.5.
        Assert.True(TriggerSystem.Overlaps(box, sphere));

        parent.Transform.Rotation = Quaternion.Identity;
        // The sphere's near side is at 1.1 - 0.5 = 0.6, between the two reaches. No frame runs
        // after the turn, so the overlap test itself must notice that the parent changed.
        Assert.False(TriggerSystem.Overlaps(box, sphere));
    }

    [Fact]
    public void OverlapSphereFindsOnlyTouchableCollidersItReaches()
    {
        var rig = new TriggerRig();
        var inside = rig.Box("inside", new Vector3(1, 0, 0), Vector3.One);
        var trigger = rig.Sphere("trigger", new Vector3(0, 1.2f, 0), trigger: true);
        rig.Sphere("outside", new Vector3(4, 0, 0));
        // This one and the hidden one sit at the query's centre, so nothing but their being off
        // keeps them out of the result.
        rig.Sphere("disabled", Vector3.Zero).Enabled = false;
        rig.Sphere("hidden", Vector3.Zero).SceneObject.SetActive(false);
        // Starts with a stale entry: the query must clear the list, or the box would appear twice.
        var results = new List<Collider> { inside };

        // Triggers are found as well as solid colliders, and no frame has to run before the query.
        var count = rig.Engine.Triggers.OverlapSphere(Vector3.Zero, 1f, results);

        Assert.Equal(2, count);
        Assert.Equal([inside, trigger], results);
    }
}
