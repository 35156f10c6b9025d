namespace Gravesteel.Game.Platform.Ads;

/// <summary>The local network's interstitial: the Golden Paladin, closable after a few seconds of real time.</summary>
internal sealed class LocalInterstitialAd : LocalFullScreenAd, IInterstitialAd
{
    public LocalInterstitialAd(LocalAdNetwork network)
        : base(network)
    {
    }

    public void Show() => Present();

    protected override LocalAdOverlay BuildOverlay() => LocalAdCreatives.Interstitial(Network.Engine, this);
}
