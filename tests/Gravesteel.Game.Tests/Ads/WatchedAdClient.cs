using System.Collections.Concurrent;
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Game.Tests.Ads;

/// <summary>
/// Passes everything to the real local network and notes the thread each load completion and earned reward
/// came on. It can also change the reward's amount, to see how the service writes it.
/// </summary>
internal sealed class WatchedAdClient(LocalAdNetwork inner) : IAdNetworkClient
{
    public ConcurrentQueue<int> ReportThreads { get; } = new();

    public double? RewardAmount { get; set; }

    public void Initialise(Action<AdInitialisationStatus>? onComplete) => inner.Initialise(onComplete);

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => inner.CreateBanner(adUnitId, size, position);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        inner.LoadInterstitial(adUnitId, request, (ad, error) =>
        {
            ReportThreads.Enqueue(Environment.CurrentManagedThreadId);
            onLoaded(ad, error);
        });

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        inner.LoadRewarded(adUnitId, request, (ad, error) =>
        {
            ReportThreads.Enqueue(Environment.CurrentManagedThreadId);
            onLoaded(ad is null ? null : new WatchedRewardedAd(ad, this), error);
        });

    internal void Rewarded(AdReward reward, Action<AdReward> onUserEarnedReward)
    {
        ReportThreads.Enqueue(Environment.CurrentManagedThreadId);
        onUserEarnedReward(RewardAmount is { } amount ? reward with { Amount = amount } : reward);
    }
}
