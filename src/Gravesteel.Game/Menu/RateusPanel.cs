using Gravesteel.Engine.Objects;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// Invites the player to rate the game. Rate starts the store's review through the review manager, which falls
/// back to the store page; the panel stays open meanwhile. The banner shows while the panel does.
/// </summary>
public sealed class RateusPanel : Script
{

    public void OnRateusButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        if (InGameReviewManager.Instance is { } reviews)
        {
            reviews.StartSequence(reviews.LaunchReview());
        }
    }

    public void OnLaterButtonPressed()
    {
        SceneObject.SetActive(false);
        SFXManager.Instance?.PlayClickSfx();
    }

    protected override void OnShown()
    {
        AdsManager.Instance?.ShowBannerAd();
    }

    protected override void OnHidden()
    {
        AdsManager.Instance?.HideBannerAd();
    }
}
