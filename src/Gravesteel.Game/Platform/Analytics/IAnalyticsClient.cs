namespace Gravesteel.Game.Platform.Analytics;

/// <summary>
/// The analytics client as the game reaches it. The dependency check may complete on any thread; events are
/// sent without a result, and a client never throws for an event it cannot send.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>The client's name, as messages about it give it.</summary>
    string Name { get; }

    /// <summary>The default application object; asked for only once the check reported available.</summary>
    AnalyticsApp DefaultApp { get; }

    /// <summary>Checks, and where it can fixes, what the client needs; returns at once.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string parameterValue);
}
