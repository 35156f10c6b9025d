namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>A key pose of a clip at a normalized time, and how the blend towards it eases.</summary>
internal readonly struct PoseKey(float time, FigurePose pose, PoseEase ease = PoseEase.Smooth)
{
    public float Time { get; } = time;

    public FigurePose Pose { get; } = pose;

    public PoseEase Ease { get; } = ease;
}

internal enum PoseEase
{
    Smooth,
    In,
    Out,
    Linear,
}
