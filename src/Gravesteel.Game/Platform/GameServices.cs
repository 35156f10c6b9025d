using Gravesteel.Engine;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Platform.Review;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Platform;

/// <summary>The platform services a host hands to the game's scenes.</summary>
public sealed class GameServices
{
    public IVibrationService Vibration { get; init; } = new NoVibration();

    /// <summary>How the game's own ad network fills and fails; from the host's settings file.</summary>
    public AdNetworkSettings AdNetworkSettings { get; init; } = new();

    /// <summary>Makes the advertising client of an engine; unset, it is the game's own local ad network.</summary>
    public Func<GameEngine, IAdNetworkClient>? AdNetworkFactory { get; init; }

    /// <summary>The splash's settings: the privacy page and the analytics client.</summary>
    public SplashSettings Splash { get; init; } = new();

    /// <summary>The menu panels' addresses and the review client's failure switches.</summary>
    public MenuPanelsSettings MenuPanels { get; init; } = new();

    /// <summary>Makes the store review client of an engine; unset, it is the game's own local review sheet.</summary>
    public Func<GameEngine, IStoreReviewClient>? ReviewClientFactory { get; init; }

    /// <summary>The daily-reward calendar's web clock: the time services, time-out, reply cap and flags.</summary>
    public DailyRewardSettings DailyRewards { get; init; } = new();

    /// <summary>The player's desktop options (volumes, graphics, full screen, sync, reduced motion); the host keeps and applies them.</summary>
    public PlayerOptions Options { get; init; } = new();

    /// <summary>The player's keys and gamepad buttons; the scenes read them through <see cref="Controls.ControlBindings.Current"/>.</summary>
    public Controls.ControlBindings Bindings { get; init; } = new();

    /// <summary>Services for tests and headless runs: nothing leaves the process.</summary>
    public static GameServices Headless() => new() { DailyRewards = DailyRewardSettings.Offline };

    public IAdNetworkClient CreateAdNetwork(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return AdNetworkFactory?.Invoke(engine) ?? new LocalAdNetwork(engine, AdNetworkSettings);
    }
}
