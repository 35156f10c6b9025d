using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.UI;

/// <summary>
/// The won level's panel: it saves the progress the moment it first appears, pays the level's coins and gems
/// on claim (doubled by a rewarded advertisement as often as the player likes before that) and leads on.
/// </summary>
public sealed class LevelCompleted : Script
{
    private const int MainMenuScene = 1;
    private const int LevelLoaderScene = 2;

    // The next button goes through the loader only while the next index is one of the ten levels.
    private const int LevelCount = 10;

    /// <summary>What the doubling advertisement offers, as its creative states it.</summary>
    public static readonly RewardedOffer DoubleOffer = new("Double this level's reward", "coin", "double coins and gems");

    public TextLabel? coinsText;
    public TextLabel? gemsText;

    /// <summary>"+120 coins" and "+4 gems" rising over the plates when the claim pays them.</summary>
    public RewardFloat? coinsFloat;
    public RewardFloat? gemsFloat;
    public SceneObject? claimButton;
    public SceneObject? nextButton;
    public SceneObject? claim2xButton;
    public int currentUnlockedLevels;
    public int nextLevelNumber;
    public int currentLevelCompleted;

    private bool firstShowDone;
    private bool claimed;

    public void OnClaimButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        Claim();
    }

    public void OnClaim2xButtonPressed()
    {
        if (AdsManager.Instance is { } ads)
        {
            LocalAdNetwork.Announce(ads.adNetwork, DoubleOffer);
            ads.ShowRewardedAd(DoubleReward);
        }
        else
        {
            // No ad can ever be watched here, so the press pays the single reward: the player asked for more
            // and must not come away with nothing because a service is missing.
            Claim();
        }

        SFXManager.Instance?.PlayClickSfx();
    }

    public void OnNextButtonPressed()
    {
        Time.TimeScale = 1f;
        SFXManager.Instance?.PlayClickSfx();
        Engine.LoadScene(nextLevelNumber < LevelCount ? LevelLoaderScene : MainMenuScene);
    }

    public void OnHomeButtonPresed()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(MainMenuScene);
        SFXManager.Instance?.PlayClickSfx();
    }

    /// <summary>The rewarded advertisement's action: both rewards of the level double, ready for the claim.</summary>
    internal void DoubleReward()
    {
        // A reward that arrives after the claim or after the scene left has nothing left to double.
        if (IsDestroyed || claimed || RequireLevel() is not { } level)
        {
            return;
        }

        // Doubled as often as the player watches; held at the largest count rather than wrapping negative.
        level.coinsForThisLevel = StoredBalance.Add(level.coinsForThisLevel, level.coinsForThisLevel);
        level.gemsForThisLevel = StoredBalance.Add(level.gemsForThisLevel, level.gemsForThisLevel);
        WriteRewardLabels(level);
    }

    protected override void OnShown()
    {
        AdsManager.Instance?.ShowBannerAd();
        if (firstShowDone)
        {
            return;
        }

        // Right after the first show step, so the progress is saved before anything can be pressed.
        firstShowDone = true;
        SaveProgress();
    }

    protected override void OnHidden() => AdsManager.Instance?.HideBannerAd();

    private void SaveProgress()
    {
        nextButton?.SetActive(false);
        if (RequireLevel() is { } level)
        {
            WriteRewardLabels(level);
        }

        currentLevelCompleted = AdditiveSceneManager.levelNumber;
        currentUnlockedLevels = Store.GetInt(SaveKeys.CurrentLevel);
        nextLevelNumber = currentLevelCompleted + 1;
        if (nextLevelNumber > currentUnlockedLevels)
        {
            Store.SetInt(SaveKeys.CurrentLevel, nextLevelNumber);
        }

        AdditiveSceneManager.levelNumber = nextLevelNumber;
    }

    private void Claim()
    {
        claimButton?.SetActive(false);
        claim2xButton?.SetActive(false);
        nextButton?.SetActive(true);

        // The buttons are gone after the first claim; a second call has nothing to pay.
        if (claimed)
        {
            return;
        }

        claimed = true;
        if (RequireLevel() is not { } level)
        {
            return;
        }

        // Coins and gems land together or not at all: a crash between them must not pay one without the other.
        Store.WriteTogether(writes =>
        {
            StoredBalance.Credit(writes, SaveKeys.Gold, level.coinsForThisLevel);
            StoredBalance.Credit(writes, SaveKeys.Gems, level.gemsForThisLevel);
        });
        if (level.coinsForThisLevel > 0)
        {
            coinsFloat?.Show(RewardFloat.Coins(level.coinsForThisLevel));
        }

        if (level.gemsForThisLevel > 0)
        {
            gemsFloat?.Show(RewardFloat.Gems(level.gemsForThisLevel));
        }
    }

    private void WriteRewardLabels(Level level)
    {
        if (coinsText is not null)
        {
            coinsText.Text = level.coinsForThisLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (gemsText is not null)
        {
            gemsText.Text = level.gemsForThisLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    private Level? RequireLevel()
    {
        var level = Level.Instance;
        if (level is null)
        {
            Log.Error("LevelCompleted: there is no level controller in this scene; no reward to show or pay.");
        }

        return level;
    }
}
