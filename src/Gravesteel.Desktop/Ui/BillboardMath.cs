using System.Numerics;

namespace Gravesteel.Desktop.Ui;

/// <summary>How big a world-space canvas looks: its distance along the view and the pixels a world unit spans there.</summary>
internal static class BillboardMath
{
    /// <summary>Closer than this along the view (or behind the camera) a canvas is not drawn.</summary>
    public const float NearestDepth = 0.05f;

    /// <summary>Distance of the point in front of the camera, measured along the view direction; negative behind it.</summary>
    public static float Depth(Vector3 point, Vector3 cameraPosition, Vector3 cameraTarget)
    {
        var view = cameraTarget - cameraPosition;
        var length = view.Length();
        return length <= 0f ? 0f : Vector3.Dot(point - cameraPosition, view / length);
    }

    /// <summary>
    /// Pixels one world unit spans, facing the camera at that depth: the screen height over the height the view
    /// covers there (for an orthographic camera the field of view is that height).
    /// </summary>
    public static float PixelsPerWorldUnit(float depth, float fieldOfViewDegrees, bool orthographic, float screenHeight)
    {
        if (orthographic)
        {
            return fieldOfViewDegrees <= 0f ? 0f : screenHeight / fieldOfViewDegrees;
        }

        var halfAngle = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f;
        var viewHeight = 2f * depth * MathF.Tan(halfAngle);
        return viewHeight <= 0f ? 0f : screenHeight / viewHeight;
    }
}
