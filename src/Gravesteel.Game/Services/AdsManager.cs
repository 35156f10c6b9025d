using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Services;

/// <summary>The game's one contact with the advertising network: a banner, an interstitial and a rewarded advertisement.</summary>
public sealed class AdsManager : Script
{
    private static readonly SingleInstance<AdsManager> Registry = new();

    public static AdsManager? Instance => Registry.Current;

    public void RequestBannerAd()
    {
    }

    public void ShowBannerAd()
    {
    }

    public void HideBannerAd()
    {
    }

    public void DestroyBannerAd()
    {
    }

    public void RequestAndLoadInterstitialAd()
    {
    }

    public void ShowInterstitialAd()
    {
    }

    public void DestroyInterstitialAd()
    {
    }

    public void RequestAndLoadRewardedAd()
    {
    }

    public void ShowRewardedAd(Action? rewardAction)
    {
        _ = rewardAction;
    }

    protected override void OnCreated() => Registry.Register(this);
}
