namespace Gravesteel.Desktop.Hosting;

/// <summary>How this run of the window host was asked to behave, from the command line.</summary>
public sealed record DesktopOptions
{
    public string? DataFolder { get; init; }

    /// <summary>A scene name or build index to start in instead of index 0.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Advance the clock by exactly this many seconds each frame, for deterministic runs.</summary>
    public float? FixedStep { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Verbose { get; init; }

    public bool PrintStore { get; init; }

    /// <summary>Present each frame in step with the display; off, frames are still capped at the display's rate. Never with a fixed step.</summary>
    public bool VerticalSync { get; init; } = true;

    /// <summary>The top quality's anti-aliasing; null lets the host choose it for the renderer it expects.</summary>
    public Rendering.AntiAliasing? AntiAliasing { get; init; }
}
