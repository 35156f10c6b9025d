namespace Gravesteel.Engine.Platform;

/// <summary>What the host tells about the device and does for the game outside the engine.</summary>
public interface IPlatformServices
{
    RunningPlatform Platform { get; }

    /// <summary>The application identifier, as the store knows the game.</summary>
    string ApplicationIdentifier { get; }

    int DeviceMemoryMegabytes { get; }

    /// <summary>How many quality levels the host offers; levels run from 0 up.</summary>
    int QualityLevelCount { get; }

    /// <summary>The host applies these when they change.</summary>
    void ApplyTargetFrameRate(int framesPerSecond);

    void ApplyQualityLevel(int level);

    /// <summary>
    /// Opens an address the engine has already checked to be http or https, without a shell. False, with a short
    /// reason a player can read (no opener, the address refused, the opener failing to start), when it could not
    /// be handed over.
    /// </summary>
    bool OpenBrowser(Uri address, out string failure);
}
