using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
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

    public TextLabel? totalGemsText;
    public TextLabel? gemsRequiredForReviving;

    /// <summary>Bound with true on the gem button and false on the advertisement button.</summary>
    public void OnReviveButtonPressed(bool useGems)
    {
        SFXManager.Instance?.PlayClickSfx();
        if (!useGems)
        {
            AdsManager.Instance?.ShowRewardedAd(Revive);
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
        WriteNumber(totalGemsText, Store.GetInt(SaveKeys.Gems));
        if (Level.Instance is { } level)
        {
            WriteNumber(gemsRequiredForReviving, level.gemsRequiredForReviving);
        }

        AdsManager.Instance?.ShowBannerAd();
    }

    protected override void OnHidden()
    {
        Time.TimeScale = 1f;
        AdsManager.Instance?.HideBannerAd();
    }

    private static void WriteNumber(TextLabel? label, int value)
    {
        if (label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
