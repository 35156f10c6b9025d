namespace Gravesteel.Game.Platform.Ads;

/// <summary>The local network's rewarded advertisement: the house offer the game stated, whose reward comes when its count-down ends.</summary>
internal sealed class LocalRewardedAd : LocalFullScreenAd, IRewardedAd
{
    private Action<AdReward>? onUserEarnedReward;

    public LocalRewardedAd(LocalAdNetwork network)
        : base(network)
    {
    }

    public void Show(Action<AdReward> onUserEarnedReward)
    {
        var callback = onUserEarnedReward;
        if (Present())
        {
            this.onUserEarnedReward = callback;
        }
    }

    internal override void OnCountdownFinished()
    {
        // One reward per show, and none for an advertisement already closed or destroyed.
        if (onUserEarnedReward is not { } callback || !IsOnScreen)
        {
            return;
        }

        onUserEarnedReward = null;
        var reward = new AdReward(LocalAdNetwork.RewardType, LocalAdNetwork.RewardAmount);
        Network.Worker.Run(() => callback(reward));
    }

    protected override LocalAdOverlay BuildOverlay()
    {
        // The statement holds for one show.
        var offer = Network.NextRewardedOffer;
        Network.NextRewardedOffer = null;
        return LocalAdCreatives.Rewarded(Network.Engine, this, offer);
    }
}
