/*
 * Checks the procedural poses by measuring joint positions, with no stored reference poses. Posed
 * fills a new bone array for a kind, state and normalized time, and At reads a joint's position
 * from it. Some tests hold for every state, such as rigid bones of fixed length, while others
 * check that attacks, death and the zombie stance have their intended shape. The figure stands
 * along +Y and faces +Z, which is what the height and reach checks rely on.
 */
using System.Numerics;
using Gravesteel.Engine.Rendering.Figures;

namespace Gravesteel.Engine.Tests.Figures;

public sealed class FigurePoserTests
{
    /// <summary>
    /// The order matters: the attack test takes entries 3 to 5 as its three attacks, so new states
    /// belong at the end.
    /// </summary>
    private static readonly string[] States =
    [
        PoseNames.Idle, PoseNames.Walk, PoseNames.Run, PoseNames.Attack1, PoseNames.Attack2, PoseNames.Attack3,
        PoseNames.Roll, PoseNames.Death, PoseNames.HitReact,
    ];

    public static TheoryData<string> Kinds => new() { ModelKinds.Fighter, ModelKinds.Zombie };

    private static Matrix4x4[] Posed(string kind, string? state, float time, float speed = 1f)
    {
        var bones = new Matrix4x4[FigureSkeleton.BoneCount];
        FigurePoser.Pose(kind, state, time, bones, speed);
        return bones;
    }

    /// <summary>
    /// The translation of a bone's matrix is its joint, in the figure's own space and before any
    /// model scale.
    /// </summary>
    private static Vector3 At(Matrix4x4[] bones, FigureBone bone) => bones[(int)bone].Translation;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryPoseKeepsBonesTheirLengthAndRigid(string kind)
    {
        foreach (var state in States)
        {
            for (var step = 0; step <= 40; step++)
            {
                // Samples the times from 0 to 1 in steps of 0.025 while the speed cycles through
                // 0.5, 1 and 1.5.
                var bones = Posed(kind, state, step / 40f, speed: 0.5f + (step % 3 * 0.5f));
                // Starts at 1 because bone 0 is the root and has no parent to measure from.
                for (var b = 1; b < FigureSkeleton.BoneCount; b++)
                {
                    var bone = (FigureBone)b;
                    var length = Vector3.Distance(At(bones, bone), At(bones, FigureSkeleton.Parent(bone)));
                    Assert.True(
                        MathF.Abs(length - FigureSkeleton.JointOffset(bone).Length()) < 1e-4f,
                        $"{kind} {state} at {step / 40f}: {bone} is {length} m from its parent");

                    // The first two rows are the bone's X and Y axes; unit length and a right
                    // angle between them rule out scale and shear there.
                    var m = bones[b];
                    var x = new Vector3(m.M11, m.M12, m.M13);
                    var y = new Vector3(m.M21, m.M22, m.M23);
                    Assert.True(MathF.Abs(x.Length() - 1f) < 1e-4f && MathF.Abs(y.Length() - 1f) < 1e-4f && MathF.Abs(Vector3.Dot(x, y)) < 1e-4f, $"{bone} is not rigid");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeathStartsStandingAndEndsLyingOnTheGround(string kind)
    {
        Assert.True(At(Posed(kind, PoseNames.Death, 0f), FigureBone.Head).Y > 1.3f);

        var lying = Posed(kind, PoseNames.Death, 1f);
        for (var b = 0; b < FigureSkeleton.BoneCount; b++)
        {
            var joint = At(lying, (FigureBone)b);
            // Slightly below zero is allowed, since a joint may sink up to 5 cm into the ground;
            // above half a metre the body would not be lying.
            Assert.True(joint.Y is > -0.05f and < 0.5f, $"{kind}: {(FigureBone)b} is at height {joint.Y} when dead");
        }

        var head = At(lying, FigureBone.Head);
        Assert.True(head.Y < 0.3f, $"the head is at height {head.Y}");
        // Fallen backwards: the head lies behind the feet.
        Assert.True(head.Z < At(lying, FigureBone.FootL).Z - 1f);
    }

    [Fact]
    public void AttacksSwingTheSwordHandThroughWideDistinctArcs()
    {
        var highest = new float[3];
        var widest = new float[3];
        var furthest = new float[3];
        for (var a = 0; a < 3; a++)
        {
            // Index 0 is the chop, 1 the slash and 2 the thrust, and the three arrays use the same
            // index.
            var state = States[3 + a];
            var path = 0f;
            var minX = float.MaxValue;
            var maxX = float.MinValue;
            highest[a] = float.MinValue;
            furthest[a] = float.MinValue;
            // The pose at time 0 only starts the path length; the extremes are taken from samples
            // 1 to 100.
            var previous = At(Posed(ModelKinds.Fighter, state, 0f), FigureBone.HandR);
            for (var step = 1; step <= 100; step++)
            {
                var hand = At(Posed(ModelKinds.Fighter, state, step / 100f), FigureBone.HandR);
                // Adding up short steps measures the way travelled, which stays large even when
                // the hand ends where it began.
                path += Vector3.Distance(previous, hand);
                previous = hand;
                minX = MathF.Min(minX, hand.X);
                maxX = MathF.Max(maxX, hand.X);
                highest[a] = MathF.Max(highest[a], hand.Y);
                furthest[a] = MathF.Max(furthest[a], hand.Z);
            }

            widest[a] = maxX - minX;
            Assert.True(path > 1.5f, $"{state}: the right hand travels only {path} m");
        }

        // The chop raises the hand above the head, the slash sweeps it across, the thrust drives it forward.
        Assert.True(highest[0] > FigureSkeleton.NaturalHeight, $"chop peaks at {highest[0]}");
        // Beyond its own width, the slash must be 0.3 wider than the chop, so the two cannot turn
        // into the same motion.
        Assert.True(widest[1] > 0.9f && widest[1] > widest[0] + 0.3f, $"slash sweeps {widest[1]} wide");
        Assert.True(furthest[2] > 0.75f && furthest[2] > furthest[0], $"thrust reaches {furthest[2]}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void UnknownStatesPoseAsIdle(string kind)
    {
        // An unrecognised name, an empty one and null must all match idle exactly, matrix by
        // matrix.
        foreach (var state in new[] { "Dance", string.Empty, null })
        {
            Assert.Equal(Posed(kind, PoseNames.Idle, 0.3f), Posed(kind, state, 0.3f));
        }

        // Without this, a poser that ignored the state altogether would pass the loop above.
        Assert.NotEqual(Posed(kind, PoseNames.Idle, 0.3f), Posed(kind, PoseNames.Walk, 0.3f));
    }

    [Fact]
    public void ZombiesHunchWithArmsReachingForward()
    {
        // Same state and same time for both, so the difference in head position comes from the
        // kind alone.
        var zombie = Posed(ModelKinds.Zombie, PoseNames.Walk, 0.25f);
        var fighter = Posed(ModelKinds.Fighter, PoseNames.Walk, 0.25f);

        Assert.True(At(zombie, FigureBone.Head).Z > At(fighter, FigureBone.Head).Z + 0.15f);
        Assert.True(At(zombie, FigureBone.HandL).Z > 0.45f && At(zombie, FigureBone.HandR).Z > 0.4f);
    }

    [Fact]
    public void PosingAllocatesNothing()
    {
        var bones = new Matrix4x4[FigureSkeleton.BoneCount];
        // A first call outside the measurement takes the one-time allocations of type
        // initialisation, which would otherwise be counted.
        FigurePoser.Pose(ModelKinds.Fighter, PoseNames.Idle, 0f, bones);

        // The counter covers this thread only, so tests running elsewhere do not disturb it; the
        // bone array is made beforehand for the same reason.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Kinds alternate by 2 and states by 9, so all 18 pairs come up within 18 passes. The
            // line after it measures the fallback for unknown names too.
            FigurePoser.Pose(i % 2 == 0 ? ModelKinds.Fighter : ModelKinds.Zombie, States[i % States.Length], i / 200f, bones, 1.2f);
            FigurePoser.Pose(ModelKinds.Fighter, "Unknown", i / 200f, bones);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
