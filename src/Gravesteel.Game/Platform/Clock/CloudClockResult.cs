namespace Gravesteel.Game.Platform.Clock;

/// <summary>A world-time service's reply; only <see cref="currentDateTime"/> and <see cref="datetime"/> are read.</summary>
public sealed class CloudClockResult
{
    public string? datetime;
    public string? currentDateTime;
    public string? utcOffset;
    public string? dayOfTheWeek;
    public string? timeZoneName;
    public string? ordinalDate;
    public string? serviceResponse;
    public double currentFileTime;
}
