using System.Numerics;

namespace Gravesteel.Desktop.Input;

/// <summary>Turns raylib's wheel movement into the engine's notches: x right, y down (towards the player).</summary>
internal static class MouseWheel
{
    /// <summary>
    /// Raylib passes on GLFW's offsets, where a wheel turned away from the player and a tilt to the left are
    /// positive, so both flip. Shift makes a plain wheel scroll sideways, wheel-down to the right, as browsers do;
    /// X does not do that by itself.
    /// </summary>
    public static Vector2 ToNotches(Vector2 wheel, bool shift)
    {
        var right = -wheel.X;
        var down = -wheel.Y;
        return shift ? new Vector2(right + down, 0f) : new Vector2(right, down);
    }
}
