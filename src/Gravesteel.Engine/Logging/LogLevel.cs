namespace Gravesteel.Engine.Logging;

/// <summary>The three levels of the game's diagnostics.</summary>
public enum LogLevel
{
    Information,
    Warning,
    Error,
}
