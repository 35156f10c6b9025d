/*
 * Wraps a rewarded advertisement so that a test can follow the reward it earns. Event
 * subscriptions and the other calls go straight to the inner ad, and only the callback given to
 * Show takes a detour through the watcher.
 */
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Game.Tests.Ads;

/// <summary>A rewarded advertisement of the local network whose earned reward goes through the watcher.</summary>
internal sealed class WatchedRewardedAd(IRewardedAd inner, WatchedAdClient watcher) : IRewardedAd
{
    /// <summary>
    /// Handlers are handed on to the inner ad, so the wrapper holds no list of its own and has
    /// nothing to raise.
    /// </summary>
    public event Action? OnAdFullScreenContentOpened
    {
        add => inner.OnAdFullScreenContentOpened += value;
        remove => inner.OnAdFullScreenContentOpened -= value;
    }

    public event Action? OnAdFullScreenContentClosed
    {
        add => inner.OnAdFullScreenContentClosed += value;
        remove => inner.OnAdFullScreenContentClosed -= value;
    }

    public event Action<AdError?>? OnAdFullScreenContentFailed
    {
        add => inner.OnAdFullScreenContentFailed += value;
        remove => inner.OnAdFullScreenContentFailed -= value;
    }

    public event Action? OnAdImpressionRecorded
    {
        add => inner.OnAdImpressionRecorded += value;
        remove => inner.OnAdImpressionRecorded -= value;
    }

    public event Action? OnAdClicked
    {
        add => inner.OnAdClicked += value;
        remove => inner.OnAdClicked -= value;
    }

    public event Action<AdValue>? OnAdPaid
    {
        add => inner.OnAdPaid += value;
        remove => inner.OnAdPaid -= value;
    }

    public bool CanShowAd() => inner.CanShowAd();

    /// <summary>
    /// The inner ad gets this lambda instead of the caller's callback; the watcher receives both
    /// the reward and that callback.
    /// </summary>
    public void Show(Action<AdReward> onUserEarnedReward) => inner.Show(reward => watcher.Rewarded(reward, onUserEarnedReward));

    public void Destroy() => inner.Destroy();
}
