namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// The vertical view angle for a window of any shape. Scenes are framed for 16:9: a wider window sees more at the
/// sides with the same vertical angle, and a narrower one (4:3, 5:4, a tall window) gets a taller angle that keeps
/// the 16:9 width in view, so the fighter on the menu and the crowd around the player are never cut off.
/// </summary>
internal static class ViewAngle
{
    private const float FramedAspect = 16f / 9f;
    private const float Widest = 120f;

    public static float VerticalDegrees(float framedDegrees, int width, int height)
    {
        var fov = Math.Clamp(framedDegrees, 1f, 179f);
        var aspect = Math.Max(1, width) / (float)Math.Max(1, height);
        if (aspect >= FramedAspect)
        {
            return fov;
        }

        var tanHalfX = MathF.Tan(fov * 0.5f * MathF.PI / 180f) * FramedAspect;
        var widened = 2f * MathF.Atan(tanHalfX / aspect) * 180f / MathF.PI;
        return Math.Min(MathF.Max(fov, widened), MathF.Max(fov, Widest));
    }
}
