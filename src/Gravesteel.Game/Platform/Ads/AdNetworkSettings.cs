namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// How the local ad network behaves: the share of requests it fills, and failures it injects so the game's
/// unhappy paths can be seen. The seed fixes its delays and fills; none picks one per run.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>0..1: the share of loads that get an advertisement.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Every load reports an error.</summary>
    public bool FailLoads { get; init; }

    /// <summary>Every show of a full-screen advertisement fails to open.</summary>
    public bool FailShows { get; init; }

    public int? Seed { get; init; }
}
