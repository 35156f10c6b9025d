using Gravesteel.Engine.Logging;

namespace Gravesteel.Bot;

/// <summary>
/// The warning and error lines the game is meant to write when something outside it goes wrong: a level
/// with too few spawn points, a world-time service that does not answer, a reward claimed twice, a rewarded
/// advertisement that cannot open, analytics that cannot start. Any other warning or error is a fault.
/// </summary>
public static class LogAllowList
{
    private static readonly (LogLevel Level, string Start)[] Lines =
    [
        (LogLevel.Warning, "Not enough spawn points for wave "),
        (LogLevel.Warning, "Error Loading Cloud Clock "),
        (LogLevel.Error, "Error Loading Cloud Clock: "),
        (LogLevel.Error, "Error! The player is trying to claim the same reward twice."),
        (LogLevel.Error, "Rewarded ad failed to open full screen content with error : "),
        (LogLevel.Error, "Could not resolve all "),
    ];

    /// <summary>True for information lines and for the warnings and errors above.</summary>
    public static bool IsAllowed(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (level == LogLevel.Information)
        {
            return true;
        }

        foreach (var (allowedLevel, start) in Lines)
        {
            if (allowedLevel == level && message.StartsWith(start, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
