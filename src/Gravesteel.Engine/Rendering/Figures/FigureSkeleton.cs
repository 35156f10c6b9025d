using System.Numerics;

namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// The figure's rest skeleton in figure space: metres, origin on the ground between the feet, Y up, facing +Z,
/// its right hand at -X. A bone's frame has its origin at the joint it turns about; arm and leg bones run
/// down its -Y, the torso and head up its +Y and the feet forward along +Z.
/// </summary>
public static class FigureSkeleton
{
    /// <summary>Height in metres of an unscaled figure, from the soles to the top of the head.</summary>
    public const float NaturalHeight = 1.8f;

    public const int BoneCount = 15;

    /// <summary>Where the sword's grip sits in the right hand's frame.</summary>
    public static readonly Vector3 GripPosition = new(0f, -0.07f, 0.01f);

    /// <summary>Turns the sword's +Y (its blade) to point out of the fist, slightly down from the hand's +Z.</summary>
    public static readonly Quaternion GripRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.78f);

    /// <summary>The tip of an unscaled sword in its own frame; a trail there follows the swing.</summary>
    public static readonly Vector3 SwordTip = new(0f, 0.97f, 0f);

    private static readonly FigureBone[] Parents =
    [
        FigureBone.Pelvis, // the pelvis is the root
        FigureBone.Pelvis,
        FigureBone.Torso,
        FigureBone.Torso,
        FigureBone.UpperArmL,
        FigureBone.ForearmL,
        FigureBone.Torso,
        FigureBone.UpperArmR,
        FigureBone.ForearmR,
        FigureBone.Pelvis,
        FigureBone.ThighL,
        FigureBone.ShinL,
        FigureBone.Pelvis,
        FigureBone.ThighR,
        FigureBone.ShinR,
    ];

    // Each joint relative to its parent's joint, in the parent's frame; the pelvis relative to the ground.
    private static readonly Vector3[] Offsets =
    [
        new(0f, 0.98f, 0f),
        new(0f, 0.08f, 0f),
        new(0f, 0.50f, 0f),
        new(0.21f, 0.43f, 0f),
        new(0f, -0.29f, 0f),
        new(0f, -0.26f, 0f),
        new(-0.21f, 0.43f, 0f),
        new(0f, -0.29f, 0f),
        new(0f, -0.26f, 0f),
        new(0.1f, -0.05f, 0f),
        new(0f, -0.43f, 0f),
        new(0f, -0.42f, 0f),
        new(-0.1f, -0.05f, 0f),
        new(0f, -0.43f, 0f),
        new(0f, -0.42f, 0f),
    ];

    /// <summary>The bone this one hangs from; the pelvis returns itself.</summary>
    public static FigureBone Parent(FigureBone bone) => Parents[(int)bone];

    /// <summary>The bone's joint relative to its parent's joint at rest; for the pelvis, relative to the ground.</summary>
    public static Vector3 JointOffset(FigureBone bone) => Offsets[(int)bone];

    /// <summary>
    /// Figure space to the model's own space for a visual of the given size: an even scale that makes Size.Y the
    /// figure's height. A zero or negative height keeps the natural size.
    /// </summary>
    public static Matrix4x4 FigureScale(Vector3 size) => Matrix4x4.CreateScale(size.Y > 0f && float.IsFinite(size.Y) ? size.Y / NaturalHeight : 1f);

    /// <summary>The sword's frame in the right hand's frame.</summary>
    public static Matrix4x4 GripMatrix => Matrix4x4.CreateFromQuaternion(GripRotation) * Matrix4x4.CreateTranslation(GripPosition);
}
