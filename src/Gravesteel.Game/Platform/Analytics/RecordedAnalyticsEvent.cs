namespace Gravesteel.Game.Platform.Analytics;

/// <summary>One event an in-memory client was asked to send; the parameter is null for a plain event.</summary>
public sealed record RecordedAnalyticsEvent(string Name, string? ParameterName = null, string? ParameterValue = null);
