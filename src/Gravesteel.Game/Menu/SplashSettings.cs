using Gravesteel.Engine;
using Gravesteel.Game.Platform.Analytics;

namespace Gravesteel.Game.Menu;

/// <summary>The game's settings for its first scene: the privacy-policy page and the analytics client the run uses.</summary>
public sealed record SplashSettings
{
    public const string DefaultPrivacyPolicyAddress = "https://gravesteel-games.github.io/privacy-policy/";

    /// <summary>The page the consent panel's link opens in the browser.</summary>
    public string PrivacyPolicyAddress { get; init; } = DefaultPrivacyPolicyAddress;

    /// <summary>Makes the analytics client of an engine; unset, events stay in memory.</summary>
    public Func<GameEngine, IAnalyticsClient>? AnalyticsFactory { get; init; }

    public IAnalyticsClient CreateAnalyticsClient(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return AnalyticsFactory?.Invoke(engine) ?? new InMemoryAnalyticsClient();
    }
}
