namespace Gravesteel.Game.Platform;

/// <summary>The player's graphics choice: the device's memory decides, or one of the three levels.</summary>
public enum QualityChoice
{
    Auto,
    Low,
    Medium,
    High,
}
