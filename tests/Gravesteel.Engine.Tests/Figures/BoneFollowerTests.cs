/*
 * Tests that an object with a BoneFollower stays on a figure's right hand, and stays put when its
 * target is no figure. The first test steps an attack, poses the same skeleton itself from the
 * controller's state and time, and compares the resulting grip point with the sword's position. A
 * trail on the sword's tip then shows that the rotation follows as well, since a sword that was
 * only moved would sweep less.
 */
using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;

namespace Gravesteel.Engine.Tests.Figures;

public sealed class BoneFollowerTests
{
    [Fact]
    public void SwordFollowsTheRightHandAndItsTipTrailsTheSwing()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var fighter = engine.CreateObject("fighter");
        // An offset and a turn, so that a follower which ignored the fighter's own transform would
        // miss the hand.
        fighter.Transform.Position = new Vector3(3f, 0f, -2f);
        fighter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        fighter.AddComponent(new ModelVisual { Kind = ModelKinds.Fighter, Size = new Vector3(0.7f, 2.16f, 0.45f) });
        var controller = fighter.AddComponent<AnimationController>();
        controller.AddState(PoseNames.Attack2, 1f);

        var sword = engine.CreateObject("sword");
        sword.AddComponent(new BoneFollower { Target = fighter });
        var tip = engine.CreateObject("tip", sword);
        tip.Transform.LocalPosition = FigureSkeleton.SwordTip;
        // The lifetime outlasts the one second simulated and the capacity exceeds its 30 frames,
        // so early points of the swing are still there at the end.
        var trail = tip.AddComponent(new Trail { Lifetime = 5f, Capacity = 64 });

        var bones = new Matrix4x4[FigureSkeleton.BoneCount];
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step(1f / 30f);

            // Posed after the step, so the controller's time is the one the follower should have
            // used in this frame; posing before it would compare two different frames.
            FigurePoser.Pose(ModelKinds.Fighter, controller.CurrentState, controller.NormalizedTime, bones);
            // Bone space to figure space, then the scale of 1.2 expected for the Size given above,
            // then the world; with row vectors the order reads from left to right.
            var hand = bones[(int)FigureBone.HandR] * Matrix4x4.CreateScale(1.2f) * fighter.Transform.LocalToWorld;
            var grip = Vector3.Transform(FigureSkeleton.GripPosition, hand);
            Assert.True(Vector3.Distance(grip, sword.Transform.Position) < 1e-3f, $"frame {frame}: the sword is off the hand");
        }

        var minX = float.MaxValue;
        var maxX = float.MinValue;
        for (var i = 0; i < trail.Count; i++)
        {
            // Measured in the fighter's own space, so its turn of 0.7 radians does not shift part
            // of the sideways sweep into depth.
            var local = fighter.Transform.InverseTransformPoint(trail[i].Position);
            minX = MathF.Min(minX, local.X);
            maxX = MathF.Max(maxX, local.X);
        }

        // Makes sure the width below rests on nearly the whole swing and not on a few points.
        Assert.True(trail.Count >= 25);
        Assert.True(maxX - minX > 1.2f, $"the tip swept only {maxX - minX} m across");
    }

    [Fact]
    public void WithoutAFigureTargetTheObjectStaysWhereItIs()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var crate = engine.CreateObject("crate");
        // The crate does have a model, but a box has no hand bone to follow.
        crate.AddComponent(new ModelVisual { Kind = ModelKinds.Box });
        var sword = engine.CreateObject("sword");
        sword.Transform.Position = new Vector3(1f, 2f, 3f);
        var follower = sword.AddComponent(new BoneFollower { Target = crate });

        host.Step();

        // Follow reports the missing figure by returning false, and neither this call nor the step
        // before it may move the sword.
        Assert.False(follower.Follow());
        Assert.Equal(new Vector3(1f, 2f, 3f), sword.Transform.Position);
    }
}
