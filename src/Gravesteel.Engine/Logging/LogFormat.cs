namespace Gravesteel.Engine.Logging;

/// <summary>The short level names the file and console sinks put before a message.</summary>
public static class LogFormat
{
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
