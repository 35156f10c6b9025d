using System.Diagnostics;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;

namespace Gravesteel.Desktop.Platform;

/// <summary>The desktop's answers to the engine: device facts, frame rate and quality, and the browser.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    private readonly ILog log;

    public DesktopPlatform(ILog log, string applicationIdentifier)
    {
        this.log = log;
        ApplicationIdentifier = applicationIdentifier;
        DeviceMemoryMegabytes = ReadDeviceMemoryMegabytes();
    }

    public RunningPlatform Platform =>
        OperatingSystem.IsWindows() ? RunningPlatform.Windows
        : OperatingSystem.IsMacOS() ? RunningPlatform.MacOs
        : RunningPlatform.Linux;

    public string ApplicationIdentifier { get; }

    public int DeviceMemoryMegabytes { get; }

    public int QualityLevelCount => QualitySettings.LevelCount;

    /// <summary>The frame rate the window should hold; the host applies it each time it changes.</summary>
    public int TargetFrameRate { get; private set; } = -1;

    public int QualityLevel { get; private set; } = QualitySettings.DefaultLevel;

    public event Action? FrameRateChanged;

    public event Action? QualityChanged;

    public void ApplyTargetFrameRate(int framesPerSecond)
    {
        TargetFrameRate = framesPerSecond;
        FrameRateChanged?.Invoke();
    }

    public void ApplyQualityLevel(int level)
    {
        QualityLevel = Math.Clamp(level, 0, QualitySettings.LevelCount - 1);
        QualityChanged?.Invoke();
    }

    /// <summary>Hands the address to the desktop's opener as one argument: no shell ever sees it.</summary>
    public void OpenBrowser(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            log.Info($"Opened {address.AbsoluteUri} in the browser.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log.Warning($"Could not open {address.AbsoluteUri}: {opener} is not available ({e.Message}).");
        }
    }

    /// <summary>Physical memory in megabytes: /proc/meminfo on Linux, else what the runtime sees.</summary>
    internal static int ReadDeviceMemoryMegabytes()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        var digits = line["MemTotal:".Length..].Trim().Split(' ')[0];
                        if (long.TryParse(digits, out var kilobytes))
                        {
                            return (int)Math.Min(int.MaxValue, kilobytes / 1024);
                        }
                    }
                }
            }
        }
        catch (IOException)
        {
            // Fall through to the runtime's figure.
        }

        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
