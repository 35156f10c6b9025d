using System.Globalization;
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Game.Services;

/// <summary>
/// The game's one contact with the advertising network: a banner kept loaded and hidden, an interstitial for
/// the ends of levels and a rewarded advertisement the player may watch. It survives scene changes; a second one
/// destroys itself. The network may report on any thread: every report is handed to the main thread first.
/// </summary>
public sealed class AdsManager : Script
{
    // The network's own sample keyword.
    private const string SampleKeyword = "unity-admob-sample";
    private const string InterstitialPaidFormat = "{0} (currency: {1}, value: {2}";
    private const string InterstitialPaidText = "Interstitial ad received a paid event.";
    private const string RewardedPaidFormat = "Rewarded ad paid {0} {1}.";
    private const string RewardFormat = "Rewarded ad rewarded the user. Type: {0}, amount: {1}.";
    private const string RewardedFailedText = "Rewarded ad failed to open full screen content with error : ";

    private static readonly SingleInstance<AdsManager> Registry = new();

    public SceneObject? adNotAvailableCanvas;
    public readonly string testBannerAdID = "ca-app-pub-3940256099942544/6300978111";
    public readonly string testInterstitialAdID = "ca-app-pub-3940256099942544/1033173712";
    public readonly string testRewardedAdID = "ca-app-pub-3940256099942544/5224354917";
    public bool isTestAds;

    public static AdsManager? Instance => Registry.Current;

    public string androidBannerAdID = string.Empty;
    public string androidInterstitialAdID = string.Empty;
    public string androidRewardedAdID = string.Empty;
    public string iosBannerAdID = string.Empty;
    public string iosInterstitialAdID = string.Empty;
    public string iosRewardedAdID = string.Empty;
    public string myBannerAdID = string.Empty;
    public string myInterstitialAdID = string.Empty;
    public string myRewardedAdID = string.Empty;
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;

    /// <summary>Class-wide: true from a rewarded load until that advertisement closes or a show finds nothing.</summary>
    public static bool isRewardedAdLoaded;

    /// <summary>The advertising network, set by the scene.</summary>
    public IAdNetworkClient? adNetwork;

    private MainThreadQueue? mainThread;
    private int rewardedLoadsInFlight;
    private IRewardedAd? rewardedOnScreen;

    public void RequestBannerAd()
    {
        var adUnitId = myBannerAdID;
        if (adNetwork is null)
        {
            return;
        }

        bannerView?.Destroy();
        bannerView = adNetwork.CreateBanner(adUnitId, AdSize.Banner, AdPosition.TopLeft);
        bannerView.Load(CreateAdRequest());
        bannerView.Hide();
    }

    public void ShowBannerAd() => bannerView?.Show();

    /// <summary>The banner's rectangle on a screen of the given size while it shows, for what must keep clear of it.</summary>
    public ScreenRect? BannerArea(Vector2 screen) =>
        bannerView is { IsVisible: true, IsLoaded: true, IsDestroyed: false } banner ? AdPlacement.AreaOf(banner.Size, banner.Position, screen) : null;

    public void HideBannerAd() => bannerView?.Hide();

    public void DestroyBannerAd() => bannerView?.Destroy();

    public void RequestAndLoadInterstitialAd()
    {
        var adUnitId = myInterstitialAdID;
        if (adNetwork is null)
        {
            return;
        }

        interstitialAd?.Destroy();
        adNetwork.LoadInterstitial(adUnitId, CreateAdRequest(), (ad, error) => OnMainThread(() => OnInterstitialLoaded(ad, error)));
    }

    /// <summary>An interstitial that is not ready is skipped, not shown late: the call only starts a load.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is { } ad && ad.CanShowAd())
        {
            ad.Show();
        }
        else
        {
            RequestAndLoadInterstitialAd();
        }
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    public void RequestAndLoadRewardedAd()
    {
        if (isRewardedAdLoaded || adNetwork is null)
        {
            return;
        }

        var adUnitId = myRewardedAdID;
        Log.Info("Loading rewarded ad.");
        rewardedLoadsInFlight++;
        adNetwork.LoadRewarded(adUnitId, CreateAdRequest(), (ad, error) => OnMainThread(() => OnRewardedLoaded(ad, error)));
    }

    /// <summary>
    /// Shows the loaded rewarded advertisement; the action runs at most once, on the main thread, and only when
    /// the player has earned the reward. With nothing to show the action is dropped and the not-available panel shows.
    /// </summary>
    public void ShowRewardedAd(Action? rewardAction)
    {
        if (rewardedAd is { } ad && ad.CanShowAd())
        {
            rewardedOnScreen = ad;
            var rewarded = false;
            ad.Show(reward => OnMainThread(() =>
            {
                if (rewarded)
                {
                    return;
                }

                rewarded = true;
                Log.Info(string.Format(CultureInfo.InvariantCulture, RewardFormat, reward?.Type, reward?.Amount ?? 0.0));
                rewardAction?.Invoke();
            }));
            return;
        }

        isRewardedAdLoaded = false;
        if (adNotAvailableCanvas is null)
        {
            Log.Warning("AdsManager: no rewarded advertisement can be shown and there is no not-available panel to say so.");
        }
        else
        {
            adNotAvailableCanvas.SetActive(true);
        }

        // Otherwise a failed load or a failed show would leave the game without rewarded advertisements for good.
        if (rewardedLoadsInFlight == 0 && rewardedOnScreen is null)
        {
            RequestAndLoadRewardedAd();
        }
    }

    protected override void OnCreated()
    {
        if (!Registry.Register(this))
        {
            return;
        }

        SceneObject.KeepAcrossScenes();
        mainThread = Engine.MainThread;

        // A service starts with nothing loaded; a flag left by one that is gone would block every rewarded load.
        isRewardedAdLoaded = false;
        if (adNetwork is null)
        {
            Log.Warning("AdsManager: no ad network client is set; no advertisement will load.");
            return;
        }

        adNetwork.Initialise(static _ => { });
    }

    protected override void OnFirstFrame()
    {
        CheckForTestAds();
        RequestBannerAd();
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
    }

    private static void Ignore()
    {
    }

    private static void Ignore(AdError? error) => _ = error;

    private void CheckForTestAds()
    {
        if (isTestAds)
        {
            myBannerAdID = testBannerAdID;
            myInterstitialAdID = testInterstitialAdID;
            myRewardedAdID = testRewardedAdID;
        }
        else if (Engine.Platform.Platform == RunningPlatform.Ios)
        {
            myBannerAdID = iosBannerAdID;
            myInterstitialAdID = iosInterstitialAdID;
            myRewardedAdID = iosRewardedAdID;
        }
        else
        {
            myBannerAdID = androidBannerAdID;
            myInterstitialAdID = androidInterstitialAdID;
            myRewardedAdID = androidRewardedAdID;
        }
    }

    private static AdRequest CreateAdRequest() => new AdRequestBuilder().AddKeyword(SampleKeyword).Build();

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            return;
        }

        interstitialAd = ad;
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => Log.Info("Interstitial Ad Opened"));
        ad.OnAdFullScreenContentClosed += () => OnMainThread(OnInterstitialClosed);
        ad.OnAdImpressionRecorded += Ignore;
        ad.OnAdClicked += Ignore;
        ad.OnAdFullScreenContentFailed += Ignore;
        ad.OnAdPaid += value => OnMainThread(() =>
            Log.Info(string.Format(CultureInfo.InvariantCulture, InterstitialPaidFormat, InterstitialPaidText, value.CurrencyCode, value.Value)));
    }

    private void OnInterstitialClosed()
    {
        Log.Info("Interstitial Ad Closed");
        RequestAndLoadInterstitialAd();
    }

    private void OnRewardedLoaded(IRewardedAd? ad, AdError? error)
    {
        rewardedLoadsInFlight = Math.Max(0, rewardedLoadsInFlight - 1);
        if (error is not null || ad is null)
        {
            return;
        }

        rewardedAd = ad;
        isRewardedAdLoaded = true;
        RegisterEventHandlers(ad);
    }

    private void RegisterEventHandlers(IRewardedAd ad)
    {
        ad.OnAdPaid += value => OnMainThread(() =>
            Log.Info(string.Format(CultureInfo.InvariantCulture, RewardedPaidFormat, value.Value, value.CurrencyCode)));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => Log.Info("Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => Log.Info("Rewarded ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => Log.Info("Rewarded ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            LeftScreen(ad);
            isRewardedAdLoaded = false;
            Log.Info("Rewarded ad full screen content closed.");
            RequestAndLoadRewardedAd();
        });
        ad.OnAdFullScreenContentFailed += failure => OnMainThread(() =>
        {
            LeftScreen(ad);
            Log.Error(RewardedFailedText + failure?.Message);
        });
    }

    private void LeftScreen(IRewardedAd ad)
    {
        if (ReferenceEquals(rewardedOnScreen, ad))
        {
            rewardedOnScreen = null;
        }
    }

    // Network reports may come on any thread; the service acts only on the main one.
    private void OnMainThread(Action action)
    {
        var queue = mainThread ?? throw new InvalidOperationException("AdsManager reported to before it was created.");
        queue.Post(() =>
        {
            if (!IsDestroyed)
            {
                action();
            }
        });
    }
}
