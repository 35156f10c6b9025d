namespace Gravesteel.Game.Platform.Analytics;

/// <summary>How the local analytics client behaves: what its check reports, and how long the check takes.</summary>
public sealed record AnalyticsSettings
{
    public static readonly TimeSpan DefaultCheckDelay = TimeSpan.FromMilliseconds(250);

    /// <summary>Anything but available makes analytics unavailable for the whole run.</summary>
    public AnalyticsDependencyStatus ReportedStatus { get; init; } = AnalyticsDependencyStatus.Available;

    /// <summary>How long the check runs on its worker thread before it reports.</summary>
    public TimeSpan CheckDelay { get; init; } = DefaultCheckDelay;
}
