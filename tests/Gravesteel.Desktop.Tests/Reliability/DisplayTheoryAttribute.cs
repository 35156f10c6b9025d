namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>A theory that needs an X display; skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" (bash .ci/run does).";
        }
    }
}
