namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// The advertising network as the game reaches it. Load completions, the hooks of full-screen advertisements
/// and earned rewards may arrive on any thread; callers hand them to the main thread themselves.
/// </summary>
public interface IAdNetworkClient
{
    /// <summary>Starts the network; the callback gets the status once it is ready. Loads may be asked for at once.</summary>
    void Initialise(Action<AdInitialisationStatus>? onComplete);

    /// <summary>A banner of that size at that corner or edge; it shows itself once loaded until it is hidden.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; the callback gets exactly one of the advertisement and the error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded advertisement; the callback gets exactly one of the advertisement and the error.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}
