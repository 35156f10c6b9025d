namespace Gravesteel.Engine.Platform;

/// <summary>The platform of tests and the headless host: it records what the game asked of it.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    private readonly List<Uri> opened = [];

    public RunningPlatform Platform { get; set; } = RunningPlatform.Headless;

    public string ApplicationIdentifier { get; set; } = "com.gravesteel.game";

    public int DeviceMemoryMegabytes { get; set; } = 8192;

    public int QualityLevelCount { get; set; } = 3;

    public int AppliedTargetFrameRate { get; private set; }

    public int AppliedQualityLevel { get; private set; } = -1;

    public IReadOnlyList<Uri> OpenedAddresses => opened;

    /// <summary>Set, the browser fails with this reason instead of opening; the address is still recorded.</summary>
    public string? OpenFailure { get; set; }

    public void ApplyTargetFrameRate(int framesPerSecond) => AppliedTargetFrameRate = framesPerSecond;

    public void ApplyQualityLevel(int level) => AppliedQualityLevel = level;

    public bool OpenBrowser(Uri address, out string failure)
    {
        opened.Add(address);
        failure = OpenFailure ?? string.Empty;
        return OpenFailure is null;
    }
}
