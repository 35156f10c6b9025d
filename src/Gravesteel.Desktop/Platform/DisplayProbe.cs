using System.Runtime.InteropServices;

namespace Gravesteel.Desktop.Platform;

/// <summary>
/// Asks, before the window is made, whether there is an X display to make it on. raylib goes on after its window
/// layer fails to start and then calls into a GL context that was never made, which kills the process; the
/// game says why and ends cleanly instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when the display answers (or the system is not Linux).</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Connects) : null;

    internal static string? Problem(string? display, Func<bool> connects)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            return "DISPLAY is not set, so there is no X display to open it on";
        }

        try
        {
            return connects() ? null : $"the X display \"{display}\" does not answer";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    private static bool Connects()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        _ = XCloseDisplay(display);
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
