using System.Collections.Concurrent;
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>
/// An ad network that answers nothing by itself: it keeps every load's completion callback so a test can fire
/// them, and the hooks of its advertisements, from as many threads as it likes, as often as it likes.
/// </summary>
internal sealed class StormAdNetwork : IAdNetworkClient
{
    private int initialiseCalls;

    public ConcurrentQueue<Action<IInterstitialAd?, AdError?>> InterstitialLoads { get; } = new();

    public ConcurrentQueue<Action<IRewardedAd?, AdError?>> RewardedLoads { get; } = new();

    public int InitialiseCalls => Volatile.Read(ref initialiseCalls);

    public void Initialise(Action<AdInitialisationStatus>? onComplete)
    {
        Interlocked.Increment(ref initialiseCalls);
        if (onComplete is not null)
        {
            new Thread(() => onComplete(new AdInitialisationStatus(true, "storm"))).Start();
        }
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new StormBanner(adUnitId, size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) => InterstitialLoads.Enqueue(onLoaded);

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) => RewardedLoads.Enqueue(onLoaded);
}
