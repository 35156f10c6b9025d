namespace Gravesteel.Game.Platform.Analytics;

/// <summary>The analytics client's default application object, handed out once the client is ready.</summary>
public sealed record AnalyticsApp(string Name);
