using Gravesteel.Desktop.Tests.Window;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>A theory that drives the real window with xdotool; skipped, with the reason, without a display or xdotool.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "The window is driven through X, on Linux.";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" (bash .ci/run does).";
        }
        else if (Xdotool.Location is null)
        {
            Skip = "xdotool is not installed (apt-get install xdotool).";
        }
    }
}
