namespace Gravesteel.Game.Platform.Ads;

/// <summary>A full-screen advertisement the player chooses to watch for a reward.</summary>
public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows it; the callback runs only when the player has earned the reward.</summary>
    void Show(Action<AdReward> onUserEarnedReward);
}
