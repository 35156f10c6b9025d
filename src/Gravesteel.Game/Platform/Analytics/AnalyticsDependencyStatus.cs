namespace Gravesteel.Game.Platform.Analytics;

/// <summary>What an analytics client's dependency check found: available, or why it cannot work.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    Disabled,
    Missing,
    PermissionDenied,
    UpdateRequired,
    Other,
}
