namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// What each quality level costs and shows. Level 0 renders the world at a lower scale with plain shading;
/// level 2 adds fog, full particle counts, smooth meshes and anti-aliasing (see AntiAliasingChoice).
/// </summary>
public sealed record QualitySettings(int Level, float RenderScale, int MeshSegments, float ParticleFraction, bool Fog, bool BlobShadows, int TrailSegments)
{
    public const int LevelCount = 3;

    public const int DefaultLevel = 2;

    public static QualitySettings For(int level) => Math.Clamp(level, 0, LevelCount - 1) switch
    {
        0 => new QualitySettings(0, 0.6f, 6, 0.35f, Fog: false, BlobShadows: false, TrailSegments: 6),
        1 => new QualitySettings(1, 0.85f, 8, 0.7f, Fog: true, BlobShadows: true, TrailSegments: 12),
        _ => new QualitySettings(2, 1f, 12, 1f, Fog: true, BlobShadows: true, TrailSegments: 24),
    };
}
