namespace Gravesteel.Game.Platform.Ads;

/// <summary>A full-screen advertisement shown between moments of play.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}
