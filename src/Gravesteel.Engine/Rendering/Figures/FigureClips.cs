/*
 * Supplies the figure's poses over normalized time, from two sources. Strikes, rolls, hits and
 * deaths are arrays of timed key poses built on the Guard and Hunch stances; Sample finds the two
 * keys around a time and blends them through Ease. Idling and moving have no keys: their methods
 * compute a pose from sines of the cycle time. Static initializers run in textual order, so a
 * stance must stand above the clips built from it. The key arrays are shared, and writing to an
 * element would change that clip for later samples.
 */
using static Gravesteel.Engine.Rendering.Figures.PoseChannel;

namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// The figure's motions: key-posed clips for strikes, rolls, falls and flinches, and the procedural cycles for
/// standing, walking and running. Every key pose is built once, when the class is first used.
/// </summary>
internal static class FigureClips
{
    /// <summary>
    /// One full turn in radians: it turns a cycle time of 0..1 into a sine's phase, and is the
    /// pitch at which Roll ends.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>The fighter's sword-ready stance that the clips start and end in.</summary>
    public static readonly FigurePose Guard = default(FigurePose).With(
        (RootY, -0.03f),
        (TorsoPitch, 0.06f), (TorsoYaw, -0.1f), (HeadPitch, -0.04f), (HeadYaw, 0.1f),
        (ShoulderPitchR, 0.55f), (ShoulderRollR, 0.2f), (ElbowR, 1.15f), (WristR, 0.1f),
        (ShoulderPitchL, 0.35f), (ShoulderRollL, 0.22f), (ElbowL, 0.9f),
        (HipPitchL, 0.14f), (HipRollL, 0.07f), (KneeL, 0.2f),
        (HipPitchR, -0.06f), (HipRollR, 0.07f), (KneeR, 0.16f));

    /// <summary>The zombie's hunch: bent forward, head craned up, arms reaching.</summary>
    public static readonly FigurePose Hunch = default(FigurePose).With(
        (RootY, -0.06f),
        (TorsoPitch, 0.45f), (TorsoRoll, 0.1f), (HeadPitch, -0.32f), (HeadRoll, 0.25f), (HeadYaw, 0.1f),
        (ShoulderPitchL, 1.0f), (ShoulderRollL, 0.12f), (ElbowL, 0.3f), (WristL, 0.5f),
        (ShoulderPitchR, 0.85f), (ShoulderRollR, 0.18f), (ElbowR, 0.35f), (WristR, 0.45f),
        (HipPitchL, 0.2f), (HipRollL, 0.1f), (KneeL, 0.35f),
        (HipPitchR, 0.1f), (HipRollR, 0.1f), (KneeR, 0.25f));

    /// <summary>
    /// The arm is up at 0.3, where ShoulderPitchR is 2.85, and comes down to 0.75 at 0.48 with
    /// PoseEase.In, so the blow is fastest as it lands. The key at 0.62 carries it on to 0.35,
    /// slowing, before the return to Guard. A key's ease shapes the stretch that ends at that key.
    /// </summary>
    public static readonly PoseKey[] Chop =
    [
        new(0f, Guard),
        new(0.3f, Guard.With(
            (RootY, -0.04f), (TorsoPitch, -0.18f), (TorsoYaw, -0.15f), (HeadPitch, -0.1f),
            (ShoulderPitchR, 2.85f), (ShoulderRollR, 0.15f), (ElbowR, 1.35f), (WristR, 0.2f),
            (ShoulderPitchL, 0.9f), (ShoulderRollL, 0.3f), (ElbowL, 1.1f),
            (HipPitchL, 0.25f), (KneeL, 0.25f), (HipPitchR, -0.1f), (KneeR, 0.15f))),
        new(0.48f, Guard.With(
            (RootY, -0.14f), (RootZ, 0.06f), (TorsoPitch, 0.42f), (TorsoYaw, 0.1f), (HeadPitch, 0.2f),
            (ShoulderPitchR, 0.75f), (ShoulderRollR, 0.05f), (ElbowR, 0.1f), (WristR, 0.35f),
            (ShoulderPitchL, 0.2f), (ShoulderRollL, 0.35f), (ElbowL, 0.5f),
            (HipPitchL, 0.6f), (KneeL, 0.75f), (HipPitchR, -0.35f), (KneeR, 0.25f)), PoseEase.In),
        new(0.62f, Guard.With(
            (RootY, -0.15f), (RootZ, 0.06f), (TorsoPitch, 0.48f), (TorsoYaw, 0.12f), (HeadPitch, 0.2f),
            (ShoulderPitchR, 0.35f), (ShoulderRollR, 0.05f), (ElbowR, 0.15f), (WristR, 0.3f),
            (ShoulderPitchL, 0.2f), (ShoulderRollL, 0.35f), (ElbowL, 0.5f),
            (HipPitchL, 0.6f), (KneeL, 0.75f), (HipPitchR, -0.35f), (KneeR, 0.25f)), PoseEase.Out),
        new(1f, Guard),
    ];

    /// <summary>
    /// The cut crosses the body: ShoulderSweepR runs from -1.3 at 0.3 through 0.7 at 0.48 to 1.15
    /// at 0.62, and TorsoYaw turns with it from -0.75 to 0.75. ShoulderTwistR stays at -1.3 in the
    /// three middle keys, so the arm does not twist during the cut.
    /// </summary>
    public static readonly PoseKey[] Slash =
    [
        new(0f, Guard),
        new(0.3f, Guard.With(
            (RootY, -0.06f), (TorsoYaw, -0.75f), (TorsoPitch, 0.05f),
            (ShoulderPitchR, 1.45f), (ShoulderRollR, 0.25f), (ShoulderSweepR, -1.3f), (ShoulderTwistR, -1.3f), (ElbowR, 0.6f), (WristR, 0f),
            (ShoulderPitchL, 0.6f), (ShoulderRollL, 0.3f), (ShoulderSweepL, 0.3f), (ElbowL, 1.0f),
            (HipPitchL, 0.2f), (KneeL, 0.3f), (HipPitchR, -0.1f), (KneeR, 0.2f))),
        new(0.48f, Guard.With(
            (RootY, -0.1f), (TorsoYaw, 0.55f), (TorsoPitch, 0.15f), (HeadYaw, -0.1f),
            (ShoulderPitchR, 1.4f), (ShoulderRollR, 0.1f), (ShoulderSweepR, 0.7f), (ShoulderTwistR, -1.3f), (ElbowR, 0.15f), (WristR, 0f),
            (ShoulderPitchL, 0.3f), (ShoulderRollL, 0.5f), (ShoulderSweepL, -0.2f), (ElbowL, 0.8f),
            (HipPitchL, 0.45f), (KneeL, 0.5f), (HipPitchR, -0.3f), (KneeR, 0.25f)), PoseEase.In),
        new(0.62f, Guard.With(
            (RootY, -0.1f), (TorsoYaw, 0.75f), (TorsoPitch, 0.15f), (HeadYaw, -0.15f),
            (ShoulderPitchR, 1.2f), (ShoulderRollR, 0.1f), (ShoulderSweepR, 1.15f), (ShoulderTwistR, -1.3f), (ElbowR, 0.25f), (WristR, 0f),
            (ShoulderPitchL, 0.3f), (ShoulderRollL, 0.5f), (ShoulderSweepL, -0.2f), (ElbowL, 0.8f),
            (HipPitchL, 0.45f), (KneeL, 0.5f), (HipPitchR, -0.3f), (KneeR, 0.25f)), PoseEase.Out),
        new(1f, Guard),
    ];

    /// <summary>
    /// ElbowR folds to 1.9 at 0.32 and is straight at 0.48, while RootZ carries the body from -0.05
    /// to 0.18. The key at 0.64 nearly repeats the one before it, which holds the arm extended for
    /// a moment before the return.
    /// </summary>
    public static readonly PoseKey[] Thrust =
    [
        new(0f, Guard),
        new(0.32f, Guard.With(
            (RootY, -0.08f), (RootZ, -0.05f), (TorsoYaw, -0.45f), (TorsoPitch, -0.05f),
            (ShoulderPitchR, 0.2f), (ShoulderRollR, 0.25f), (ElbowR, 1.9f), (WristR, -1.5f),
            (ShoulderPitchL, 1.0f), (ShoulderRollL, 0.2f), (ShoulderSweepL, -0.3f), (ElbowL, 0.4f),
            (HipPitchL, 0.35f), (KneeL, 0.45f), (HipPitchR, -0.2f), (KneeR, 0.3f))),
        new(0.48f, Guard.With(
            (RootY, -0.14f), (RootZ, 0.18f), (TorsoYaw, 0.3f), (TorsoPitch, 0.28f),
            (ShoulderPitchR, 1.5f), (ShoulderRollR, 0.05f), (ShoulderSweepR, 0.15f), (ElbowR, 0f), (WristR, -1.35f),
            (ShoulderPitchL, -0.4f), (ShoulderRollL, 0.5f), (ElbowL, 0.3f),
            (HipPitchL, 0.75f), (KneeL, 0.8f), (HipPitchR, -0.45f), (KneeR, 0.15f)), PoseEase.In),
        new(0.64f, Guard.With(
            (RootY, -0.14f), (RootZ, 0.18f), (TorsoYaw, 0.32f), (TorsoPitch, 0.3f),
            (ShoulderPitchR, 1.45f), (ShoulderRollR, 0.05f), (ShoulderSweepR, 0.15f), (ElbowR, 0.05f), (WristR, -1.35f),
            (ShoulderPitchL, -0.4f), (ShoulderRollL, 0.5f), (ElbowL, 0.3f),
            (HipPitchL, 0.75f), (KneeL, 0.8f), (HipPitchR, -0.45f), (KneeR, 0.15f))),
        new(1f, Guard),
    ];

    /// <summary>
    /// Must stand above Roll, whose initializer reads it; declared below, Roll would be built from
    /// an all-zero pose. TorsoYaw and HeadYaw are set to 0 to cancel the twist in Guard, so the
    /// body goes over straight.
    /// </summary>
    private static readonly FigurePose Tuck = Guard.With(
        (RootY, -0.4f), (RootPitch, 0.7f), (TorsoPitch, 0.9f), (TorsoYaw, 0f), (HeadPitch, 0.7f), (HeadYaw, 0f),
        (ShoulderPitchR, 1.1f), (ShoulderRollR, 0.1f), (ElbowR, 1.9f), (WristR, 0.3f),
        (ShoulderPitchL, 1.1f), (ShoulderRollL, 0.1f), (ElbowL, 1.9f),
        (HipPitchL, 1.9f), (KneeL, 2.3f), (AnkleL, 0.4f), (HipRollL, 0.05f),
        (HipPitchR, 1.8f), (KneeR, 2.3f), (AnkleR, 0.4f), (HipRollR, 0.05f));

    /// <summary>
    /// RootPitch climbs through 0, 0.7, pi, about 5.78 and Tau: one whole forward turn, ending in
    /// the orientation it began with. The two middle stretches are linear so the spin does not
    /// pause at the upside-down key. The clip starts and ends a little lower than Guard, with RootY
    /// at -0.1 and -0.05 against -0.03.
    /// </summary>
    public static readonly PoseKey[] Roll =
    [
        new(0f, Guard.With((RootY, -0.1f), (HipPitchL, 0.45f), (KneeL, 0.5f), (HipPitchR, 0.3f), (KneeR, 0.5f))),
        new(0.15f, Tuck),
        new(0.5f, Tuck.With((RootPitch, MathF.PI), (RootY, -0.5f)), PoseEase.Linear),
        new(0.82f, Tuck.With((RootPitch, Tau - 0.5f), (RootY, -0.42f)), PoseEase.Linear),
        new(1f, Guard.With((RootPitch, Tau), (RootY, -0.05f))),
    ];

    public static readonly PoseKey[] FighterDeath = Death(Guard, armsUp: 0f);

    /// <summary>
    /// Hunch already holds the shoulders at 0.85 and 1.0, close to the recoil's own 0.9 and 1.1.
    /// The lift of 0.4 takes them to 1.3 and 1.5, so the arms visibly fly up.
    /// </summary>
    public static readonly PoseKey[] ZombieDeath = Death(Hunch, armsUp: 0.4f);

    /// <summary>
    /// The jolt fills the first 0.18 with PoseEase.Out, so it starts at its fastest and dies away.
    /// The key at 0.5 lists no arm channels, so the arms are back in Guard there while the torso
    /// still leans.
    /// </summary>
    public static readonly PoseKey[] FighterHit =
    [
        new(0f, Guard),
        new(0.18f, Guard.With(
            (RootY, -0.06f), (RootZ, -0.12f), (TorsoPitch, -0.4f), (TorsoYaw, 0.25f), (HeadPitch, -0.45f), (HeadRoll, 0.2f),
            (ShoulderPitchR, 0.3f), (ShoulderRollR, 0.7f), (ElbowR, 0.8f),
            (ShoulderPitchL, 0.9f), (ShoulderRollL, 0.4f), (ElbowL, 1.4f),
            (HipPitchL, -0.1f), (KneeL, 0.4f), (HipPitchR, 0.2f), (KneeR, 0.4f)), PoseEase.Out),
        new(0.5f, Guard.With(
            (RootY, -0.05f), (RootZ, -0.06f), (TorsoPitch, -0.12f), (TorsoYaw, 0.1f), (HeadPitch, -0.15f),
            (KneeL, 0.3f), (KneeR, 0.3f))),
        new(1f, Guard),
    ];

    /// <summary>
    /// These values replace those of Hunch, whose TorsoPitch is 0.45, so the 0.05 at 0.18 jerks the
    /// body nearly upright rather than bending it back as the fighter's -0.4 does.
    /// </summary>
    public static readonly PoseKey[] ZombieHit =
    [
        new(0f, Hunch),
        new(0.18f, Hunch.With(
            (RootZ, -0.12f), (TorsoPitch, 0.05f), (HeadPitch, -0.7f), (HeadRoll, -0.3f),
            (ShoulderPitchL, 1.7f), (ShoulderRollL, 0.5f), (ShoulderPitchR, 1.6f), (ShoulderRollR, 0.55f),
            (KneeL, 0.5f), (KneeR, 0.45f)), PoseEase.Out),
        new(0.5f, Hunch.With((RootZ, -0.05f), (TorsoPitch, 0.3f), (HeadPitch, -0.45f))),
        new(1f, Hunch),
    ];

    /// <summary>
    /// The arms rise until 0.35, then fall as TorsoPitch reaches 0.8 at 0.55; the key at 0.7 holds
    /// root, torso and head there. Each key starts again from Hunch, not from the key before:
    /// ShoulderRollL, left out at 0.7, moves from 0.05 back to 0.12.
    /// </summary>
    public static readonly PoseKey[] ZombieLunge =
    [
        new(0f, Hunch),
        new(0.35f, Hunch.With(
            (RootY, -0.03f), (RootZ, -0.05f), (TorsoPitch, 0.05f), (HeadPitch, -0.1f),
            (ShoulderPitchL, 2.4f), (ShoulderRollL, 0.25f), (ElbowL, 0.7f), (WristL, 0.3f),
            (ShoulderPitchR, 2.2f), (ShoulderRollR, 0.25f), (ElbowR, 0.7f), (WristR, 0.3f))),
        new(0.55f, Hunch.With(
            (RootY, -0.12f), (RootZ, 0.18f), (TorsoPitch, 0.8f), (HeadPitch, -0.5f),
            (ShoulderPitchL, 0.7f), (ShoulderRollL, 0.05f), (ElbowL, 0.15f), (WristL, 0.5f),
            (ShoulderPitchR, 0.8f), (ShoulderRollR, 0.05f), (ElbowR, 0.15f), (WristR, 0.5f),
            (HipPitchL, 0.5f), (KneeL, 0.55f)), PoseEase.In),
        new(0.7f, Hunch.With(
            (RootY, -0.12f), (RootZ, 0.18f), (TorsoPitch, 0.8f), (HeadPitch, -0.5f),
            (ShoulderPitchL, 0.6f), (ElbowL, 0.2f), (WristL, 0.5f),
            (ShoulderPitchR, 0.7f), (ElbowR, 0.2f), (WristR, 0.5f),
            (HipPitchL, 0.5f), (KneeL, 0.55f))),
        new(1f, Hunch),
    ];

    /// <summary>A recoil, a buckle at the knees, then a fall backwards to lie face up.</summary>
    private static PoseKey[] Death(FigurePose start, float armsUp)
    {
        // Only this pose uses armsUp; buckle sets both shoulder pitches outright, so the lift is
        // gone by 0.42.
        var recoil = start.With(
            (RootZ, -0.05f), (TorsoPitch, -0.35f), (HeadPitch, -0.5f), (TorsoYaw, 0f),
            (ShoulderPitchR, 0.9f + armsUp), (ShoulderRollR, 0.6f), (ElbowR, 0.6f),
            (ShoulderPitchL, 1.1f + armsUp), (ShoulderRollL, 0.7f), (ElbowL, 0.5f),
            (HipPitchL, 0.1f), (KneeL, 0.3f), (HipPitchR, 0.1f), (KneeR, 0.3f));
        // Each pose builds on an earlier one, so a channel left out carries over, as the TorsoYaw
        // of 0 from recoil does here. Changing an early pose therefore also moves later ones.
        var buckle = recoil.With(
            (RootY, -0.32f), (RootPitch, -0.35f), (RootZ, -0.1f), (TorsoPitch, -0.15f), (HeadPitch, -0.3f),
            (ShoulderPitchR, 1.2f), (ShoulderRollR, 0.9f), (ElbowR, 0.7f),
            (ShoulderPitchL, 1.4f), (ShoulderRollL, 1.0f), (ElbowL, 0.4f),
            (HipPitchL, 0.75f), (KneeL, 1.3f), (HipPitchR, 0.6f), (KneeR, 1.3f));
        var impact = buckle.With(
            (RootY, -0.84f), (RootPitch, -1.52f), (RootZ, -0.45f), (TorsoPitch, 0.05f), (HeadPitch, 0.3f),
            (ShoulderPitchR, 0.6f), (ShoulderRollR, 1.3f), (ElbowR, 0.4f),
            (ShoulderPitchL, 0.7f), (ShoulderRollL, 1.4f), (ElbowL, 0.4f),
            (HipPitchL, 0.5f), (KneeL, 0.6f), (HipPitchR, 0.5f), (KneeR, 0.6f));
        // A small rebound: the root rises by 0.04 and tips back from -1.52 to -1.42 before rest
        // lays the figure flat at -1.57, about a quarter turn.
        var bounce = impact.With((RootY, -0.8f), (RootPitch, -1.42f), (HeadPitch, 0.15f), (KneeL, 0.5f), (KneeR, 0.7f));
        // Sets every channel that this class uses, so nothing of the start stance is left: the
        // head and torso roll from Hunch ends at 0, and both deaths finish in the same pose.
        var rest = impact.With(
            (RootX, 0f), (RootY, -0.83f), (RootPitch, -1.57f), (RootYaw, 0f), (RootRoll, 0f), (RootZ, -0.45f),
            (TorsoPitch, 0f), (TorsoYaw, 0f), (TorsoRoll, 0f), (HeadPitch, 0.05f), (HeadYaw, 0.5f), (HeadRoll, 0f),
            (ShoulderPitchR, -0.2f), (ShoulderRollR, 1.25f), (ShoulderSweepR, 0f), (ShoulderTwistR, 0f), (ElbowR, 0.5f), (WristR, 0f),
            (ShoulderPitchL, -0.1f), (ShoulderRollL, 1.0f), (ShoulderSweepL, 0f), (ShoulderTwistL, 0f), (ElbowL, 0.9f), (WristL, 0f),
            (HipPitchL, 0.15f), (HipRollL, 0.15f), (KneeL, 0.2f), (AnkleL, 0f),
            (HipPitchR, 0.45f), (HipRollR, 0.1f), (KneeR, 0.8f), (AnkleR, 0f));
        // PoseEase.In makes the fall gather speed until impact; PoseEase.Out makes the recoil and
        // the rebound start fast and slow down.
        return
        [
            new(0f, start),
            new(0.18f, recoil, PoseEase.Out),
            new(0.42f, buckle),
            new(0.68f, impact, PoseEase.In),
            new(0.78f, bounce, PoseEase.Out),
            new(1f, rest),
        ];
    }

    /// <summary>The key-posed clip at a normalized time, clamped to 0..1.</summary>
    public static FigurePose Sample(PoseKey[] keys, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Takes the first key at or after t, so keys must be in ascending time and there must be
        // at least one. The last key is accepted whatever its time, so a clip ending before 1
        // holds its last pose.
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            if (t <= key.Time || i == keys.Length - 1)
            {
                var previous = keys[i - 1];
                var span = key.Time - previous.Time;
                // In Chop, t = 0.39 lies between 0.3 and 0.48, so u is 0.5 and PoseEase.In turns
                // it into 0.125, an eighth of the way. Keys at the same time would divide by zero,
                // so u is 1 and the later pose is used.
                var u = span > 1e-6f ? Math.Clamp((t - previous.Time) / span, 0f, 1f) : 1f;
                return FigurePose.Lerp(previous.Pose, key.Pose, Ease(key.Ease, u));
            }
        }

        // Reached only when the clip has a single key; with two or more the loop returns.
        return keys[0].Pose;
    }

    /// <summary>
    /// One breath for each whole unit of t, added to Guard. The sine repeats, so t needs no
    /// clamping.
    /// </summary>
    public static FigurePose FighterIdle(float t)
    {
        var breath = MathF.Sin(t * Tau);
        var pose = Guard;
        pose[RootY] += 0.008f * breath;
        pose[TorsoPitch] += 0.025f * breath;
        // The head pitches against the torso: -0.03 against +0.025 nearly cancels, so the gaze
        // stays almost level.
        pose[HeadPitch] -= 0.03f * breath;
        pose[ShoulderPitchR] += 0.03f * breath;
        pose[ShoulderPitchL] += 0.04f * breath;
        pose[ShoulderRollL] += 0.03f * breath;
        pose[ElbowL] += 0.05f * breath;
        return pose;
    }

    public static FigurePose ZombieIdle(float t)
    {
        var phase = t * Tau;
        var sway = MathF.Sin(phase);
        var pose = Hunch;
        pose[RootX] += 0.015f * sway;
        // Twice the sway's frequency: the body rises and sinks twice for each sway from side to
        // side.
        pose[RootY] += 0.01f * MathF.Sin(phase * 2f);
        pose[TorsoRoll] += 0.06f * sway;
        // The offset of 1 radian, and of 2 at the wrist below, keeps these from peaking together
        // with the body's sway.
        pose[HeadRoll] += 0.1f * MathF.Sin(phase + 1f);
        // At half frequency this sine goes from 0 to 1 and back to 0 over one cycle, so a t that
        // wraps from 1 to 0 makes no jump.
        pose[HeadYaw] += 0.08f * MathF.Sin(phase * 0.5f);
        pose[ShoulderPitchL] += 0.08f * sway;
        pose[ShoulderPitchR] -= 0.07f * sway;
        pose[WristL] += 0.1f * MathF.Sin(phase + 2f);
        return pose;
    }

    /// <summary>One walking or running stride cycle; stride scales the swing of legs and arms.</summary>
    public static FigurePose FighterStride(float t, float stride, bool run)
    {
        var phase = t * Tau;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        // These four amplitudes vanish at stride 0. The fixed offsets below, and the ankles when
        // running, do not scale with stride.
        var legSwing = (run ? 0.8f : 0.45f) * stride;
        var kneeLift = (run ? 1.5f : 0.7f) * stride;
        var armSwing = (run ? 0.6f : 0.35f) * stride;
        var bob = (run ? 0.06f : 0.025f) * stride;

        // Starts from zero rather than Guard, so a channel not set below stays 0.
        var pose = default(FigurePose);
        // The cosine term is never negative, so the bob only lowers the body, twice a cycle.
        // Running at stride 1, RootY is -0.13 at t = 0 and 0.5, and -0.07 at 0.25 and 0.75.
        pose[RootY] = (run ? -0.07f : -0.02f) - (bob * 0.5f * (1f + MathF.Cos(phase * 2f)));
        pose[RootRoll] = 0.03f * s * stride;
        pose[TorsoPitch] = run ? 0.28f : 0.06f;
        pose[TorsoYaw] = -0.1f * s * stride;
        pose[HeadPitch] = run ? -0.18f : -0.04f;
        pose[HeadYaw] = 0.05f * s * stride;

        pose[HipPitchL] = legSwing * s;
        // The knee bends only while c is positive, which is when this leg's hip swings forward;
        // squaring eases the bend in and out. Running at stride 1 it is 1.62 at t = 0 and 0.12 at
        // 0.25. The right knee uses -c, half a cycle later.
        pose[KneeL] = 0.12f + (kneeLift * MathF.Max(0f, c) * MathF.Max(0f, c));
        pose[HipPitchR] = -legSwing * s;
        pose[KneeR] = 0.12f + (kneeLift * MathF.Max(0f, -c) * MathF.Max(0f, -c));
        pose[HipRollL] = 0.04f;
        pose[HipRollR] = 0.04f;
        // When running, each ankle turns only while its own leg is behind the body.
        pose[AnkleL] = run ? 0.25f * MathF.Max(0f, -s) : 0f;
        pose[AnkleR] = run ? 0.25f * MathF.Max(0f, s) : 0f;

        // The minus sign sets the left arm against the left leg, and the elbow bends further as
        // the arm comes forward.
        pose[ShoulderPitchL] = 0.1f - (armSwing * s);
        pose[ShoulderRollL] = 0.12f;
        pose[ElbowL] = (run ? 1.4f : 0.35f) + (0.25f * stride * MathF.Max(0f, -s));
        // The sword arm swings less and keeps the blade carried forward.
        pose[ShoulderPitchR] = 0.35f + (0.4f * armSwing * s);
        pose[ShoulderRollR] = 0.18f;
        pose[ElbowR] = run ? 1.3f : 0.9f;
        pose[WristR] = run ? -0.3f : 0f;
        return pose;
    }

    /// <summary>The zombie's shamble: one leg steps, the other drags, the body sways over it.</summary>
    public static FigurePose ZombieShamble(float t, float stride)
    {
        var phase = t * Tau;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        // Many constants below repeat Hunch's values, such as 0.45 for TorsoPitch and 1.0 for
        // ShoulderPitchL, so a change to Hunch must be made here too or the zombie shifts when it
        // starts to walk.
        var pose = Hunch;
        pose[RootX] = 0.03f * s * stride;
        pose[RootY] = -0.07f - (0.03f * stride * 0.5f * (1f + MathF.Cos(phase * 2f)));
        pose[RootRoll] = 0.06f * s * stride;
        pose[TorsoPitch] = 0.45f + (0.05f * MathF.Sin(phase * 2f));
        pose[TorsoRoll] = 0.1f + (0.12f * s * stride);
        pose[HeadRoll] = 0.25f + (0.1f * s);
        pose[ShoulderPitchL] = 1.0f + (0.12f * s);
        pose[ShoulderPitchR] = 0.85f - (0.12f * s);
        pose[WristL] = 0.5f + (0.15f * c);
        pose[WristR] = 0.45f - (0.15f * c);
        // The uneven numbers make the limp: the left hip swings by 0.32 and its knee bends by up
        // to 0.6, against 0.2 and 0.12 on the right, whose ankle stays fixed at 0.25.
        pose[HipPitchL] = 0.1f + (0.32f * stride * s);
        pose[KneeL] = 0.2f + (0.6f * stride * MathF.Max(0f, c));
        pose[HipPitchR] = 0.05f - (0.2f * stride * s);
        pose[KneeR] = 0.3f + (0.12f * stride * MathF.Max(0f, -c));
        pose[AnkleR] = 0.25f;
        return pose;
    }

    /// <summary>
    /// Each curve maps 0 to 0 and 1 to 1, so keys are met exactly. At u = 0.5, In gives 0.125, Out
    /// 0.875 and the default 0.5; the default is slow at both ends.
    /// </summary>
    private static float Ease(PoseEase ease, float u) => ease switch
    {
        PoseEase.Linear => u,
        PoseEase.In => u * u * u,
        PoseEase.Out => 1f - ((1f - u) * (1f - u) * (1f - u)),
        _ => u * u * (3f - (2f * u)),
    };
}
