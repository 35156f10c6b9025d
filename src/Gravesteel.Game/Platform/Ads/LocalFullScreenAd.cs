namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// What the local interstitial and rewarded advertisements share: one show, an overlay while on screen, and
/// hooks raised from the network's worker thread. Show, close and clicks happen on the main thread.
/// </summary>
internal abstract class LocalFullScreenAd : IFullScreenAd
{
    private LocalAdOverlay? overlay;
    private bool shown;
    private bool destroyed;

    protected LocalFullScreenAd(LocalAdNetwork network)
    {
        Network = network;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError?>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    /// <summary>On screen now: shown, not yet closed or destroyed.</summary>
    public bool IsOnScreen => overlay is not null;

    protected LocalAdNetwork Network { get; }

    public bool CanShowAd() => !shown && !destroyed;

    public void Destroy()
    {
        destroyed = true;

        // Destroyed means gone: an overlay still up leaves without a close report.
        if (overlay is { } up)
        {
            overlay = null;
            Network.Engine.Destroy(up.SceneObject);
        }
    }

    internal void OnOverlayClicked() => Network.Worker.Run(() => OnAdClicked?.Invoke());

    internal void OnOverlayClosed()
    {
        if (overlay is not { } up)
        {
            return;
        }

        overlay = null;
        Network.Engine.Destroy(up.SceneObject);
        Network.Worker.Run(() => OnAdFullScreenContentClosed?.Invoke());
    }

    internal virtual void OnCountdownFinished()
    {
    }

    /// <summary>Puts the advertisement on screen, or reports why it cannot; true when it is up.</summary>
    protected bool Present()
    {
        var error = destroyed ? new AdError(LocalAdNetwork.AlreadyUsedCode, "The advertisement has been destroyed.")
            : shown ? new AdError(LocalAdNetwork.AlreadyUsedCode, "The advertisement has already been shown.")
            : Network.DecideShow();
        shown = true;
        if (error is not null)
        {
            Network.Worker.Run(() => OnAdFullScreenContentFailed?.Invoke(error));
            return false;
        }

        overlay = BuildOverlay();
        var value = Network.NextPaidValue();
        Network.Worker.Run(() => OnAdFullScreenContentOpened?.Invoke());
        Network.Worker.Run(() => OnAdImpressionRecorded?.Invoke());
        Network.Worker.Run(() => OnAdPaid?.Invoke(value));
        return true;
    }

    protected abstract LocalAdOverlay BuildOverlay();
}
