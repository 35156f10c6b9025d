using System.Diagnostics;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;

namespace Gravesteel.Desktop.Platform;

/// <summary>The desktop's answers to the engine: device facts, frame rate and quality, and the browser.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    private readonly ILog log;
    private readonly Func<string, string?> findProgram;
    private readonly Action<ProcessStartInfo> launch;

    public DesktopPlatform(ILog log, string applicationIdentifier)
        : this(log, applicationIdentifier, HelperPrograms.Find, Launch)
    {
    }

    /// <summary>
    /// With the program search and the step that starts a process given: tests see what would have been run.
    /// </summary>
    internal DesktopPlatform(ILog log, string applicationIdentifier, Func<string, string?> findProgram, Action<ProcessStartInfo> launch)
    {
        this.log = log;
        this.findProgram = findProgram;
        this.launch = launch;
        ApplicationIdentifier = applicationIdentifier;
        DeviceMemoryMegabytes = ReadDeviceMemoryMegabytes();
    }

    /// <summary>The program that opens web addresses here, by name; it is started by the absolute path found for it.</summary>
    internal static string Opener => OpenerFor(OperatingSystem.IsWindows() ? RunningPlatform.Windows : OperatingSystem.IsMacOS() ? RunningPlatform.MacOs : RunningPlatform.Linux);

    /// <summary>Each system's own program for opening an address in the player's browser, started with the address as its one argument.</summary>
    internal static string OpenerFor(RunningPlatform system) => system switch
    {
        RunningPlatform.Windows => "explorer",
        RunningPlatform.MacOs => "open",
        _ => "xdg-open",
    };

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

    /// <summary>
    /// Hands the address to the desktop's opener, found by <see cref="HelperPrograms"/>, as its one argument, in ASCII and starting with the scheme: no
    /// shell ever sees it, and the opener cannot take it for an option. An address the engine's check would refuse
    /// is refused here too. False, with a sentence for the player, when the address did not reach the opener.
    /// </summary>
    public bool OpenBrowser(Uri address, out string failure)
    {
        if (!WebAddress.IsOpenable(address, out var reason))
        {
            log.Warning($"Refused to open \"{WebAddress.ForLog(address?.OriginalString)}\": {reason}.");
            failure = $"The address was refused: {reason}.";
            return false;
        }

        var opener = Opener;
        if (findProgram(opener) is not { } program)
        {
            log.Warning($"Could not open {WebAddress.ForLog(address)}: {opener} is not available (no absolute folder of PATH holds it).");
            failure = $"No program to open web pages was found ({opener} is not installed).";
            return false;
        }

        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(WebAddress.ForOpener(address));
        try
        {
            launch(start);
            log.Info($"Opened {WebAddress.ForLog(address)} in the browser.");
            failure = string.Empty;
            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log.Warning($"Could not open {WebAddress.ForLog(address)}: {opener} is not available ({e.Message}).");
            failure = $"{opener} could not be started.";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not open {WebAddress.ForLog(address)}: {opener} failed to start ({e.Message.ReplaceLineEndings(" ").Trim()}).");
            failure = $"{opener} could not be started.";
            return false;
        }
    }

    private static void Launch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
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
