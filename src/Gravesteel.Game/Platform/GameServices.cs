namespace Gravesteel.Game.Platform;

/// <summary>The platform services a host hands to the game's scenes.</summary>
public sealed class GameServices
{
    public IVibrationService Vibration { get; init; } = new NoVibration();

    /// <summary>Services for tests and headless runs: nothing leaves the process.</summary>
    public static GameServices Headless() => new();
}
