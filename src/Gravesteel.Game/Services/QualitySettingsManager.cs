using Gravesteel.Engine.Objects;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Services;

/// <summary>
/// Picks one of the three quality levels from the device's memory when its scene starts: phones with little
/// memory get the cheap settings. Each threshold belongs to the band below it. A level the player chose in the
/// settings stands instead.
/// </summary>
public sealed class QualitySettingsManager : Script
{
    public const int LowMemoryMegabytes = 2400;
    public const int MidMemoryMegabytes = 4400;

    private static readonly string[] LevelLines = ["QUALITY LEVEL 0", "QUALITY LEVEL 1", "QUALITY LEVEL 2"];

    /// <summary>The level for a memory size in megabytes.</summary>
    public static int LevelFor(int memoryMegabytes) =>
        memoryMegabytes <= LowMemoryMegabytes ? 0 : memoryMegabytes <= MidMemoryMegabytes ? 1 : 2;

    /// <summary>The player's options; their graphics choice, when not automatic, is the level.</summary>
    public PlayerOptions? options;

    protected override void OnFirstFrame()
    {
        var level = PlayerOptions.LevelOf(options?.Quality ?? QualityChoice.Auto, Engine.DeviceMemoryMegabytes);
        Log.Info(LevelLines[level]);
        Engine.SetQualityLevel(level);
    }
}
