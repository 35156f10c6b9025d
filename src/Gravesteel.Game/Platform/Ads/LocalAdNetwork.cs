using System.Globalization;
using Gravesteel.Engine;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// The game's own ad network for the desktop and tests: it serves the game's house advertisements. Loads
/// complete after a short random delay of real time and are reported, like every hook and earned reward, from a
/// worker thread, as a mobile network would. Shown advertisements are overlays of engine UI objects kept across
/// scene changes. Its fills and failures follow <see cref="AdNetworkSettings"/>.
/// </summary>
public sealed class LocalAdNetwork : IAdNetworkClient
{
    public const double MinLoadSeconds = 0.2;
    public const double MaxLoadSeconds = 1.2;

    /// <summary>Full-screen advertisements draw over everything, the banner over the game's panels.</summary>
    public const int OverlaySortOrder = Scenes.LayerOrder.Advertisement;
    public const int BannerSortOrder = Scenes.LayerOrder.Banner;

    public const float InterstitialCloseDelaySeconds = 3f;
    public const float RewardCountdownSeconds = 5f;

    public const string RewardType = "Gem Pack";
    public const double RewardAmount = 1.0;
    public const string Currency = "USD";

    public const int InvalidRequestCode = 1;
    public const int NoFillCode = 3;
    public const int LoadFailedCode = 0;
    public const int ShowFailedCode = 4;
    public const int AlreadyUsedCode = 5;

    private readonly GameEngine engine;
    private readonly Random random;
    private readonly List<PendingAdLoad> pending = new(8);
    private LocalAdNetworkDriver? driver;

    public LocalAdNetwork(GameEngine engine, AdNetworkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        Settings = Checked(settings ?? new AdNetworkSettings(), engine.Log);
        random = Settings.Seed is { } seed ? new Random(seed) : new Random();
        Worker = new LocalAdWorker(engine.MainThread, engine.Log);
    }

    public AdNetworkSettings Settings { get; }

    public bool IsInitialised { get; private set; }

    /// <summary>No load is waiting and no report is on its way: what tests wait for.</summary>
    public bool IsIdle => pending.Count == 0 && Worker.Queued == 0;

    public int PendingLoads => pending.Count;

    /// <summary>Reports handed to the worker thread that have not run yet; safe from any thread.</summary>
    public int ReportsOnTheirWay => Worker.Queued;

    /// <summary>
    /// Blocks until the worker has run every report handed to it; true when it did within the timeout. A headless
    /// host steps frames far faster than a worker thread wakes, so its tests wait here between frames.
    /// </summary>
    public bool WaitForReports(TimeSpan timeout) => SpinWait.SpinUntil(() => Worker.Queued == 0, timeout);

    internal GameEngine Engine => engine;

    /// <summary>What the next rewarded advertisement shown earns, as the game stated it; null until one is stated.</summary>
    public RewardedOffer? NextRewardedOffer { get; set; }

    /// <summary>Tells the house advertisement what the next rewarded show earns; other networks carry their own creatives.</summary>
    public static void Announce(IAdNetworkClient? network, RewardedOffer offer)
    {
        if (network is LocalAdNetwork local)
        {
            local.NextRewardedOffer = offer;
        }
    }

    internal LocalAdWorker Worker { get; }

    public void Initialise(Action<AdInitialisationStatus>? onComplete)
    {
        IsInitialised = true;
        EnsureDriver();
        if (onComplete is not null)
        {
            var status = new AdInitialisationStatus(true, "The local ad network serves the game's house advertisements.");
            Worker.Run(() => onComplete(status));
        }
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        EnsureDriver();
        if (size.Width <= 0 || size.Height <= 0)
        {
            engine.Log.Warning($"Local ad network: banner size {size.Width}x{size.Height} is not usable; using {AdSize.Banner.Width}x{AdSize.Banner.Height}.");
            size = AdSize.Banner;
        }

        return new LocalBannerAd(this, adUnitId ?? string.Empty, size, position);
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        if (onLoaded is null)
        {
            engine.Log.Error("Local ad network: an interstitial load came without a completion callback; nothing is loaded.");
            return;
        }

        var error = DecideLoad(adUnitId, request);
        Enqueue(() =>
        {
            IInterstitialAd? ad = error is null ? new LocalInterstitialAd(this) : null;
            Worker.Run(() => onLoaded(ad, error));
        });
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        if (onLoaded is null)
        {
            engine.Log.Error("Local ad network: a rewarded load came without a completion callback; nothing is loaded.");
            return;
        }

        var error = DecideLoad(adUnitId, request);
        Enqueue(() =>
        {
            IRewardedAd? ad = error is null ? new LocalRewardedAd(this) : null;
            Worker.Run(() => onLoaded(ad, error));
        });
    }

    internal void LoadBanner(LocalBannerAd banner, AdRequest? request)
    {
        var error = DecideLoad(banner.AdUnitId, request);
        Enqueue(() => banner.CompleteLoad(error is null));
    }

    /// <summary>A show that the settings make fail, or null; decided on the main thread so seeds repeat.</summary>
    internal AdError? DecideShow() =>
        Settings.FailShows ? new AdError(ShowFailedCode, "The local ad network is set to fail every show.") : null;

    /// <summary>The value of one paid event, in millionths of a dollar.</summary>
    internal AdValue NextPaidValue() => new(AdValuePrecision.Estimated, random.Next(1_000, 20_000), Currency);

    internal void CompleteDueLoads(double now)
    {
        var i = 0;
        while (i < pending.Count)
        {
            var load = pending[i];
            if (load.Due <= now)
            {
                pending.RemoveAt(i);
                load.Complete();
            }
            else
            {
                i++;
            }
        }
    }

    private AdError? DecideLoad(string adUnitId, AdRequest? request)
    {
        // Drawn for every load, filled or not, so one seed gives one run.
        var fill = random.NextDouble();
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            return new AdError(InvalidRequestCode, "The ad unit id is empty.");
        }

        if (request is null)
        {
            return new AdError(InvalidRequestCode, "The ad request is missing.");
        }

        if (Settings.FailLoads)
        {
            return new AdError(LoadFailedCode, "The local ad network is set to fail every load.");
        }

        return fill < Settings.FillRate ? null : new AdError(NoFillCode, "No fill: the local ad network had no advertisement for this request.");
    }

    private void Enqueue(Action complete)
    {
        EnsureDriver();
        var delay = MinLoadSeconds + (random.NextDouble() * (MaxLoadSeconds - MinLoadSeconds));
        pending.Add(new PendingAdLoad(engine.Time.RealTime + delay, complete));
    }

    private void EnsureDriver()
    {
        if (driver is not null && !driver.IsDestroyed)
        {
            return;
        }

        engine.Build(() =>
        {
            var host = engine.CreateObject("Local Ad Network");
            host.KeepAcrossScenes();
            driver = host.AddComponent(new LocalAdNetworkDriver(this));
        });
    }

    private static AdNetworkSettings Checked(AdNetworkSettings settings, ILog log)
    {
        var fill = settings.FillRate;
        if (double.IsFinite(fill) && fill >= 0.0 && fill <= 1.0)
        {
            return settings;
        }

        var usable = double.IsFinite(fill) ? Math.Clamp(fill, 0.0, 1.0) : 1.0;
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"Local ad network: fill rate {fill} is outside 0..1; using {usable}."));
        return settings with { FillRate = usable };
    }
}
