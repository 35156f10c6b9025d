namespace Gravesteel.Game.Platform.Ads;

/// <summary>What interstitial and rewarded advertisements share: the hooks, the can-show query and destroy.</summary>
public interface IFullScreenAd
{
    event Action? OnAdFullScreenContentOpened;

    /// <summary>Once the advertisement has been dismissed.</summary>
    event Action? OnAdFullScreenContentClosed;

    /// <summary>The advertisement could not be shown; the error may be missing.</summary>
    event Action<AdError?>? OnAdFullScreenContentFailed;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action<AdValue>? OnAdPaid;

    /// <summary>True only for a loaded advertisement that has been neither shown nor destroyed.</summary>
    bool CanShowAd();

    void Destroy();
}
