using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.UI;

/// <summary>
/// The lost level's panel: the game stands still while it is up, and the player revives on the spot for gems
/// or a rewarded advertisement, restarts the level or goes home.
/// </summary>
public sealed class LevelFailed : Script
{
    private const int MainMenuScene = 1;
    private const int LevelLoaderScene = 2;

    /// <summary>What the revive advertisement offers, as its creative states it.</summary>
    public static readonly RewardedOffer ReviveOffer = new("Rise again where you fell", "heart", "your revive");

    public TextLabel? totalGemsText;
    public TextLabel? gemsRequiredForReviving;

    /// <summary>The gem revive and the parts of its look that follow whether the gems reach the price.</summary>
    public Button? reviveWithGemsButton;
    public SceneObject? reviveGemIcon;
    public SceneObject? reviveLockIcon;
    public TextLabel? reviveCaption;
    public Colour reviveColour = Colour.Green;
    public Colour unavailableColour = Colour.Grey;
    public Colour priceColour = Colour.White;
    public Colour shortColour = Colour.Red;
    public Colour captionColour = Colour.White;
    public Colour unavailableCaptionColour = Colour.Grey;

    /// <summary>True while the gems shown are short of the revive price: the gem revive looks unavailable.</summary>
    public bool IsShortOfGems { get; private set; }

    /// <summary>Bound with true on the gem button and false on the advertisement button.</summary>
    public void OnReviveButtonPressed(bool useGems)
    {
        SFXManager.Instance?.PlayClickSfx();
        if (!useGems)
        {
            var ads = AdsManager.Instance;
            LocalAdNetwork.Announce(ads?.adNetwork, ReviveOffer);
            ads?.ShowRewardedAd(Revive);
            return;
        }

        if (Level.Instance is not { } level)
        {
            Log.Error("LevelFailed: there is no level controller in this scene; cannot price a revive.");
            return;
        }

        // Check for the fighter before charging, so the gems are never taken for a revive that cannot happen.
        if (CustomCharacterController.Instance is not { } player)
        {
            Log.Error("LevelFailed: there is no player in this scene to revive.");
            return;
        }

        var balance = Store.GetInt(SaveKeys.Gems);
        if (balance < level.gemsRequiredForReviving)
        {
            return;
        }

        balance = StoredBalance.Debit(Store, SaveKeys.Gems, level.gemsRequiredForReviving);
        WriteNumber(totalGemsText, balance);
        player.OnPlayerReviveEvent();
        SceneObject.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void OnRestartButtonPressed()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(LevelLoaderScene);
        SFXManager.Instance?.PlayClickSfx();
    }

    public void OnHomeButtonPresed()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(MainMenuScene);
        SFXManager.Instance?.PlayClickSfx();
    }

    /// <summary>The rewarded advertisement's action: the fighter gets up at the start and play goes on.</summary>
    internal void Revive()
    {
        // The scene may have been left while the advertisement played.
        if (IsDestroyed)
        {
            return;
        }

        CustomCharacterController.Instance?.OnPlayerReviveEvent();
        SceneObject.SetActive(false);
        Time.TimeScale = 1f;
    }

    protected override void OnShown()
    {
        // A pause opened during the fall gives way: a revive must come back to play, not to a paused screen.
        UIManager.Instance?.DismissPause();
        Time.TimeScale = 0f;
        var balance = Store.GetInt(SaveKeys.Gems);
        WriteNumber(totalGemsText, balance);
        if (Level.Instance is { } level)
        {
            WriteNumber(gemsRequiredForReviving, level.gemsRequiredForReviving);
            ShowReviveLook(balance < level.gemsRequiredForReviving);
        }

        AdsManager.Instance?.ShowBannerAd();
    }

    protected override void OnHidden()
    {
        Time.TimeScale = 1f;
        AdsManager.Instance?.HideBannerAd();
    }

    // Only the look changes: the button stays pressable, so a press short of gems still gives its click and nothing else.
    private void ShowReviveLook(bool shortOfGems)
    {
        IsShortOfGems = shortOfGems;
        if (reviveWithGemsButton is { } button)
        {
            var face = shortOfGems ? unavailableColour : reviveColour;
            button.NormalColour = face;
            button.HoverColour = shortOfGems ? face : face.Lerp(Colour.White, 0.18f);
            button.PressedColour = shortOfGems ? face : face.Lerp(Colour.Black, 0.25f);
        }

        reviveGemIcon?.SetActive(!shortOfGems);
        reviveLockIcon?.SetActive(shortOfGems);
        if (reviveCaption is not null)
        {
            reviveCaption.Colour = shortOfGems ? unavailableCaptionColour : captionColour;
        }

        if (gemsRequiredForReviving is not null)
        {
            gemsRequiredForReviving.Colour = shortOfGems ? shortColour : priceColour;
        }
    }

    private static void WriteNumber(TextLabel? label, int value)
    {
        if (label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
