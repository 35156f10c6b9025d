using System.Collections.Concurrent;
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>
/// A full-screen advertisement of <see cref="StormAdNetwork"/>, interstitial and rewarded at once. It can be
/// shown again and again, so the earned-reward callbacks of many shows can be fired together; its hooks are
/// raised by whichever thread calls the Raise methods.
/// </summary>
internal sealed class StormAd : IRewardedAd, IInterstitialAd
{
    private int interstitialShows;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError?>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    /// <summary>The earned-reward callback of every rewarded show, in show order.</summary>
    public ConcurrentQueue<Action<AdReward>> RewardCallbacks { get; } = new();

    public int InterstitialShows => Volatile.Read(ref interstitialShows);

    public bool CanShowAd() => true;

    public void Show(Action<AdReward> onUserEarnedReward) => RewardCallbacks.Enqueue(onUserEarnedReward);

    public void Show() => Interlocked.Increment(ref interstitialShows);

    public void Destroy()
    {
    }

    public void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    public void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    public void RaiseFailed(AdError? error) => OnAdFullScreenContentFailed?.Invoke(error);

    public void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    public void RaiseClicked() => OnAdClicked?.Invoke();

    public void RaisePaid(long value) => OnAdPaid?.Invoke(new AdValue(AdValuePrecision.Estimated, value, "USD"));
}
