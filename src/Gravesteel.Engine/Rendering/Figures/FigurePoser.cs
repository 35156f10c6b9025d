using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using static Gravesteel.Engine.Rendering.Figures.PoseChannel;

namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// Poses the procedural humanoid figure: for a kind, a state name and a normalized time it fills one matrix per
/// <see cref="FigureBone"/>, each taking the bone's own frame into figure space (see <see cref="FigureSkeleton"/>).
/// It allocates nothing, so the renderer and scripts may pose every figure every frame.
/// </summary>
public static class FigurePoser
{
    /// <summary>
    /// Fills <paramref name="bones"/> (at least <see cref="FigureSkeleton.BoneCount"/> long) with the pose of a
    /// fighter, or of a zombie for <see cref="ModelKinds.Zombie"/>, in the named state at a time 0..1 through its
    /// cycle. Unknown state names pose as <see cref="PoseNames.Idle"/>. The speed scales the stride of walking
    /// and running, 1 the natural one, clamped to 0..2.
    /// </summary>
    public static void Pose(string? kind, string? state, float normalizedTime, Span<Matrix4x4> bones, float speed = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bones.Length, FigureSkeleton.BoneCount, nameof(bones));
        var t = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
        var stride = float.IsFinite(speed) ? Math.Clamp(speed, 0f, 2f) : 1f;
        var pose = kind == ModelKinds.Zombie ? ZombiePose(state, t, stride) : FighterPose(state, t, stride);
        Apply(pose, bones);
    }

    /// <summary>
    /// Poses the figure of a scene object from its <see cref="ModelVisual"/> and <see cref="AnimationController"/>
    /// (idle when it has none) and gives the matrix from figure space to the world, the visual's size included.
    /// False when the object has no visual of a figure kind.
    /// </summary>
    public static bool PoseObject(SceneObject? figure, Span<Matrix4x4> bones, out Matrix4x4 figureToWorld)
    {
        figureToWorld = Matrix4x4.Identity;
        if (figure is null || figure.IsDestroyed || figure.GetComponent<ModelVisual>() is not { } visual || !ModelKinds.IsFigure(visual.Kind))
        {
            return false;
        }

        PoseVisual(visual, figure.GetComponent<AnimationController>(), bones);
        figureToWorld = FigureSkeleton.FigureScale(visual.Size) * figure.Transform.LocalToWorld;
        return true;
    }

    /// <summary>Poses a figure visual from its controller, or idle without one.</summary>
    public static void PoseVisual(ModelVisual visual, AnimationController? controller, Span<Matrix4x4> bones)
    {
        ArgumentNullException.ThrowIfNull(visual);
        if (controller is null || controller.IsDestroyed)
        {
            Pose(visual.Kind, PoseNames.Idle, 0f, bones);
            return;
        }

        Pose(visual.Kind, controller.CurrentState, controller.NormalizedTime, bones, StrideFor(controller.Speed));
    }

    // A faster-played cycle also strides a little further; a held one keeps its natural stride.
    private static float StrideFor(float playbackSpeed) => playbackSpeed > 0f ? Math.Clamp(0.7f + (0.3f * playbackSpeed), 0.5f, 1.5f) : 1f;

    private static FigurePose FighterPose(string? state, float t, float stride) => state switch
    {
        PoseNames.Walk => FigureClips.FighterStride(t, stride, run: false),
        PoseNames.Run => FigureClips.FighterStride(t, stride, run: true),
        PoseNames.Attack1 => FigureClips.Sample(FigureClips.Chop, t),
        PoseNames.Attack2 => FigureClips.Sample(FigureClips.Slash, t),
        PoseNames.Attack3 => FigureClips.Sample(FigureClips.Thrust, t),
        PoseNames.Roll => FigureClips.Sample(FigureClips.Roll, t),
        PoseNames.Death => FigureClips.Sample(FigureClips.FighterDeath, t),
        PoseNames.HitReact => FigureClips.Sample(FigureClips.FighterHit, t),
        _ => FigureClips.FighterIdle(t),
    };

    private static FigurePose ZombiePose(string? state, float t, float stride) => state switch
    {
        PoseNames.Walk => FigureClips.ZombieShamble(t, stride),
        PoseNames.Run => FigureClips.ZombieShamble(t, Math.Min(stride * 1.35f, 2f)),
        PoseNames.Attack1 or PoseNames.Attack2 or PoseNames.Attack3 => FigureClips.Sample(FigureClips.ZombieLunge, t),
        PoseNames.Death => FigureClips.Sample(FigureClips.ZombieDeath, t),
        PoseNames.HitReact => FigureClips.Sample(FigureClips.ZombieHit, t),
        _ => FigureClips.ZombieIdle(t),
    };

    private static void Apply(in FigurePose p, Span<Matrix4x4> bones)
    {
        var pelvisAt = FigureSkeleton.JointOffset(FigureBone.Pelvis) + new Vector3(p[RootX], p[RootY], p[RootZ]);
        var pelvis = Matrix4x4.CreateRotationZ(p[RootRoll])
            * Matrix4x4.CreateRotationX(p[RootPitch])
            * Matrix4x4.CreateRotationY(p[RootYaw])
            * Matrix4x4.CreateTranslation(pelvisAt);
        bones[(int)FigureBone.Pelvis] = pelvis;

        var torso = Joint(FigureBone.Torso, Turn(p[TorsoPitch], p[TorsoYaw], p[TorsoRoll]), pelvis);
        bones[(int)FigureBone.Torso] = torso;
        bones[(int)FigureBone.Head] = Joint(FigureBone.Head, Turn(p[HeadPitch], p[HeadYaw], p[HeadRoll]), torso);

        Arm(p, bones, torso, left: true);
        Arm(p, bones, torso, left: false);
        Leg(p, bones, pelvis, left: true);
        Leg(p, bones, pelvis, left: false);
    }

    private static void Arm(in FigurePose p, Span<Matrix4x4> bones, in Matrix4x4 torso, bool left)
    {
        var side = left ? 1f : -1f;
        var channel = left ? ShoulderPitchL : ShoulderPitchR;
        var pitch = p[channel];
        var roll = p[channel + 1];
        var sweep = p[channel + 2];
        var twist = p[channel + 3];
        var elbow = p[channel + 4];
        var wrist = p[channel + 5];

        var shoulder = Matrix4x4.CreateRotationY(twist)
            * Matrix4x4.CreateRotationZ(side * roll)
            * Matrix4x4.CreateRotationX(-pitch)
            * Matrix4x4.CreateRotationY(sweep);
        var upper = Joint(left ? FigureBone.UpperArmL : FigureBone.UpperArmR, shoulder, torso);
        var fore = Joint(left ? FigureBone.ForearmL : FigureBone.ForearmR, Matrix4x4.CreateRotationX(-elbow), upper);
        var hand = Joint(left ? FigureBone.HandL : FigureBone.HandR, Matrix4x4.CreateRotationX(-wrist), fore);
        bones[(int)(left ? FigureBone.UpperArmL : FigureBone.UpperArmR)] = upper;
        bones[(int)(left ? FigureBone.ForearmL : FigureBone.ForearmR)] = fore;
        bones[(int)(left ? FigureBone.HandL : FigureBone.HandR)] = hand;
    }

    private static void Leg(in FigurePose p, Span<Matrix4x4> bones, in Matrix4x4 pelvis, bool left)
    {
        var side = left ? 1f : -1f;
        var channel = left ? HipPitchL : HipPitchR;
        var hipPitch = p[channel];
        var hipRoll = p[channel + 1];
        var knee = p[channel + 2];
        var ankle = p[channel + 3];

        var thigh = Joint(left ? FigureBone.ThighL : FigureBone.ThighR, Matrix4x4.CreateRotationZ(side * hipRoll) * Matrix4x4.CreateRotationX(-hipPitch), pelvis);
        var shin = Joint(left ? FigureBone.ShinL : FigureBone.ShinR, Matrix4x4.CreateRotationX(knee), thigh);
        // The foot undoes the thigh's and shin's pitch, so an ankle of 0 keeps it level with the body.
        var foot = Joint(left ? FigureBone.FootL : FigureBone.FootR, Matrix4x4.CreateRotationX(ankle + hipPitch - knee), shin);
        bones[(int)(left ? FigureBone.ThighL : FigureBone.ThighR)] = thigh;
        bones[(int)(left ? FigureBone.ShinL : FigureBone.ShinR)] = shin;
        bones[(int)(left ? FigureBone.FootL : FigureBone.FootR)] = foot;
    }

    // Twist about the bone's own length first, then lean, then roll.
    private static Matrix4x4 Turn(float pitch, float yaw, float roll) =>
        Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateRotationZ(roll);

    private static Matrix4x4 Joint(FigureBone bone, in Matrix4x4 rotation, in Matrix4x4 parent) =>
        rotation * Matrix4x4.CreateTranslation(FigureSkeleton.JointOffset(bone)) * parent;
}
