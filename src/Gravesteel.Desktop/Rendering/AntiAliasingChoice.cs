namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// Picks the anti-aliasing before the window opens, since multisampling is asked for with the window: software
/// rendering, where multisampling costs a large share of the frame, gets the edge-smoothing pass; a graphics card
/// gets multisampling. Once the window is open the renderer's own name tells whether the guess was right.
/// </summary>
public static class AntiAliasingChoice
{
    // Names Mesa, Windows and other software rasterisers give as their renderer.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "software renderer", "gdi generic", "microsoft basic render"];

    /// <summary>
    /// The choice and why. On Linux, software rendering is certain when the environment asks Mesa for it or when
    /// there is no graphics device at all (no /dev/dri node and no NVIDIA device); other systems always have a driver.
    /// </summary>
    public static (AntiAliasing Choice, string Reason) BeforeWindow(bool isLinux, Func<string, string?> environment, Func<string, bool> deviceExists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(deviceExists);
        if (IsTrue(environment("LIBGL_ALWAYS_SOFTWARE")))
        {
            return (AntiAliasing.EdgeSmoothing, "LIBGL_ALWAYS_SOFTWARE asks for software rendering");
        }

        if (environment("GALLIUM_DRIVER") is { } driver && IsSoftware(driver))
        {
            return (AntiAliasing.EdgeSmoothing, $"GALLIUM_DRIVER asks for {driver}");
        }

        if (isLinux && !deviceExists("/dev/dri") && !deviceExists("/dev/nvidiactl"))
        {
            return (AntiAliasing.EdgeSmoothing, "no graphics device, so rendering is in software");
        }

        return (AntiAliasing.Multisampling, "a graphics device is present");
    }

    /// <summary>True when the renderer's name is one of a software rasteriser's.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsTrue(string? value) =>
        value is not null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase) || value.Trim().Equals("yes", StringComparison.OrdinalIgnoreCase));
}
