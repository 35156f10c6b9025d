using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// After every frame, places its object at a bone of a target figure (an object with a figure
/// <see cref="ModelVisual"/> and usually an <see cref="Animation.AnimationController"/>), posed exactly as the
/// renderer poses it. By default it holds the object as a sword in the right hand, so a trail on the sword's tip
/// follows the swing. It sets position and rotation; the object keeps its own scale.
/// </summary>
public sealed class BoneFollower : Script
{
    private readonly Matrix4x4[] bones = new Matrix4x4[FigureSkeleton.BoneCount];

    public SceneObject? Target { get; set; }

    public FigureBone Bone { get; set; } = FigureBone.HandR;

    /// <summary>The object's position in the bone's frame, in figure metres; the right hand's grip by default.</summary>
    public Vector3 OffsetPosition { get; set; } = FigureSkeleton.GripPosition;

    /// <summary>The object's rotation in the bone's frame; the right hand's grip by default.</summary>
    public Quaternion OffsetRotation { get; set; } = FigureSkeleton.GripRotation;

    /// <summary>Moves the object to the bone now; false when the target is gone or not a figure.</summary>
    public bool Follow()
    {
        var target = Target;
        if (target is null || ReferenceEquals(target, SceneObject) || !FigurePoser.PoseObject(target, bones, out var figureToWorld))
        {
            return false;
        }

        var offset = Matrix4x4.CreateFromQuaternion(OffsetRotation) * Matrix4x4.CreateTranslation(OffsetPosition);
        var world = offset * bones[(int)Bone] * figureToWorld;
        if (!Matrix4x4.Decompose(world, out _, out var rotation, out var position))
        {
            return false;
        }

        Transform.Position = position;
        Transform.Rotation = rotation;
        return true;
    }

    // A follower shown mid-frame (a look put on) is in place before the frame is drawn.
    protected override void OnShown() => Follow();

    protected override void OnFirstFrame() => Follow();

    protected override void OnAfterFrame() => Follow();
}
