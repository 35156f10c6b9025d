/*
 * Drives the level completed panel from its first show to the scene that follows. Showing the
 * panel saves the progress and advances the static level number; claiming pays the reward and
 * reveals Next; Next or Home then leaves the level. Each test starts a level through the rig with
 * a chosen stored progress and balance, shows the panel, and reads the results back from the store
 * and the panel's fields. Levels are counted from 0 while scene names count from 1, so index 4 is
 * Level5.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.LevelFlow;

public sealed class LevelCompletedTests : IDisposable
{
    // The static level number outlives every host; each test starts and ends at 0.
    public LevelCompletedTests() => AdditiveSceneManager.levelNumber = 0;

    public void Dispose() => AdditiveSceneManager.levelNumber = 0;

    /// <summary>
    /// The stored progress becomes the larger of its old value and the completed index plus one,
    /// while the level number is always the completed index plus one. Replaying level 2 with 6
    /// stored therefore keeps 6 but moves the level number to 3. A missing progress counts as 0, so
    /// completing level 4 raises it to 5.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, 5)]
    [InlineData(4, null, 5, 5)]
    [InlineData(2, 6, 6, 3)]
    [InlineData(9, 9, 10, 10)]
    [InlineData(8, 8, 9, 9)]
    public void TheFirstShowSavesTheProgressAndAdvancesTheLevelNumber(int completed, int? storedBefore, int storedAfter, int nextIndex)
    {
        using var rig = LevelFlowRig.PlayLevel(completed, storedBefore);

        rig.ShowCompleted();

        Assert.Equal(storedAfter, rig.Progress);
        Assert.Equal(nextIndex, AdditiveSceneManager.levelNumber);
        Assert.Equal(completed, rig.Completed.currentLevelCompleted);
        // This field keeps the progress as it was before the save, so it differs from the stored
        // value checked above whenever the win raised it.
        Assert.Equal(storedBefore ?? 0, rig.Completed.currentUnlockedLevels);
        Assert.Equal(nextIndex, rig.Completed.nextLevelNumber);
        Assert.False(rig.Completed.nextButton!.ActiveSelf);
        Assert.True(rig.Completed.claimButton!.ActiveSelf);
        Assert.True(rig.Completed.claim2xButton!.ActiveSelf);
    }

    /// <summary>
    /// The stored progress is 6 in each row, yet the scene follows the level just played:
    /// completing index 2 leads to index 3, which is Level4, and not to the Level7 that the
    /// progress would give.
    /// </summary>
    [Theory]
    [InlineData(4, "Level6")]
    [InlineData(2, "Level4")]
    [InlineData(8, "Level10")]
    public void NextGoesThroughTheLoaderToTheFollowingLevel(int completed, string nextScene)
    {
        using var rig = LevelFlowRig.PlayLevel(completed, storedProgress: 6);
        rig.ShowCompleted();
        // Next stays hidden until the reward is claimed, so the claim has to come first.
        rig.Click(rig.CompletedPanel, "Claim");

        rig.Click(rig.CompletedPanel, "Next");
        Assert.Equal("LevelLoader", rig.SceneName);
        // The click only reaches the loader; its first frame opens the level.
        rig.Host.Step();

        Assert.Equal(nextScene, rig.SceneName);
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Warning) + rig.Host.LogCapture.Count(LogLevel.Error));
    }

    /// <summary>
    /// Completing index 9 leaves 10 as the progress, and no level scene has that index, so Next has
    /// to lead to the menu instead.
    /// </summary>
    [Fact]
    public void NextAfterTheLastLevelGoesToTheMainMenu()
    {
        using var rig = LevelFlowRig.PlayLevel(9, storedProgress: 9);
        rig.ShowCompleted();
        rig.Click(rig.CompletedPanel, "Claim");

        rig.Click(rig.CompletedPanel, "Next");
        rig.Host.Step();

        Assert.Equal(Gravesteel.Game.Scenes.MainMenuScene.Name, rig.Host.Engine.CurrentScene!.Name);
        Assert.Equal(10, rig.Progress);
    }

    /// <summary>
    /// The first show moves both numbers from 4 to 5. If the second show counted again from the
    /// advanced number, the progress would become 6 and the completed level would read 5.
    /// </summary>
    [Fact]
    public void TheProgressIsSavedOncePerSceneHoweverOftenThePanelShows()
    {
        using var rig = LevelFlowRig.PlayLevel(4, storedProgress: 4);
        rig.ShowCompleted();
        rig.CompletedPanel.SetActive(false);
        rig.Host.Step();

        rig.ShowCompleted();

        Assert.Equal(5, rig.Progress);
        Assert.Equal(5, AdditiveSceneManager.levelNumber);
        Assert.Equal(4, rig.Completed.currentLevelCompleted);
    }

    [Fact]
    public void TheRewardLabelsShowTheLevelsRewardInPlainDecimal()
    {
        using var rig = LevelFlowRig.PlayLevel(0);
        // The amounts are set before the panel is shown, so that the labels are filled from them.
        // 12345 is long enough to reveal a thousands separator.
        rig.Level.coinsForThisLevel = 12345;
        rig.Level.gemsForThisLevel = 1000;

        rig.ShowCompleted();

        Assert.Equal("12345", rig.Completed.coinsText!.Text);
        Assert.Equal("1000", rig.Completed.gemsText!.Text);
    }

    [Fact]
    public void ClaimPaysTheRewardOnceAndRevealsNext()
    {
        using var rig = LevelFlowRig.PlayLevel(3, gold: 50, gems: 10);
        var definition = LevelTable.Levels[3];
        rig.ShowCompleted();

        rig.Click(rig.CompletedPanel, "Claim");
        // The claim button is hidden by now, so the second claim calls the handler directly. The
        // sums below hold only if it pays nothing.
        rig.Completed.OnClaimButtonPressed();

        Assert.Equal(50 + definition.Coins, rig.Gold);
        Assert.Equal(10 + definition.Gems, rig.Gems);
        Assert.False(rig.Completed.claimButton!.ActiveSelf);
        Assert.False(rig.Completed.claim2xButton!.ActiveSelf);
        Assert.True(rig.Completed.nextButton!.ActiveSelf);
        // Claiming alone does not leave the level: index 3 is still Level4.
        Assert.Equal("Level4", rig.SceneName);
    }

    /// <summary>
    /// Doublings multiply: two of them turn 100 coins into 400 and 25 gems into 100, so the
    /// balances end at 7 + 400 = 407 and 3 + 100 = 103.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void EachEarnedDoublingBeforeTheClaimDoublesWhatItPays(int doublings, int factor)
    {
        using var rig = LevelFlowRig.PlayLevel(0, gold: 7, gems: 3);
        rig.Level.coinsForThisLevel = 100;
        rig.Level.gemsForThisLevel = 25;
        rig.ShowCompleted();

        for (var i = 0; i < doublings; i++)
        {
            rig.Completed.DoubleReward();
        }

        // The doubled amounts wait for the claim; both buttons stay.
        Assert.Equal(7, rig.Gold);
        Assert.True(rig.Completed.claimButton!.ActiveSelf);
        Assert.True(rig.Completed.claim2xButton!.ActiveSelf);
        Assert.Equal((100 * factor).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Completed.coinsText!.Text);
        Assert.Equal((25 * factor).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Completed.gemsText!.Text);

        rig.Click(rig.CompletedPanel, "Claim");

        Assert.Equal(7 + (100 * factor), rig.Gold);
        Assert.Equal(3 + (25 * factor), rig.Gems);
    }

    /// <summary>
    /// The balance starts at 0, so after the claim it must equal the level's single reward. The
    /// late doubling must leave the level's amount, the label and the balance alone.
    /// </summary>
    [Fact]
    public void ADoublingThatArrivesAfterTheClaimChangesNothing()
    {
        using var rig = LevelFlowRig.PlayLevel(0);
        rig.ShowCompleted();
        rig.Click(rig.CompletedPanel, "Claim");

        rig.Completed.DoubleReward();

        Assert.Equal(LevelTable.Levels[0].Coins, rig.Level.coinsForThisLevel);
        Assert.Equal(LevelTable.Levels[0].Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Completed.coinsText!.Text);
        Assert.Equal(LevelTable.Levels[0].Coins, rig.Gold);
    }

    /// <summary>
    /// With the service present, pressing Claim 2x only asks for the advertisement. Nothing is paid
    /// and Next stays hidden, so the player can still take the plain claim.
    /// </summary>
    [Fact]
    public void ClaimDoubleWithTheAdServiceWaitsForTheReward()
    {
        using var rig = LevelFlowRig.PlayLevel(0, gold: 5, gems: 5);
        Assert.NotNull(AdsManager.Instance);
        rig.ShowCompleted();

        rig.Click(rig.CompletedPanel, "Claim 2x");

        Assert.Equal(5, rig.Gold);
        Assert.Equal(5, rig.Gems);
        Assert.True(rig.Completed.claimButton!.ActiveSelf);
        Assert.False(rig.Completed.nextButton!.ActiveSelf);
    }

    /// <summary>
    /// With no service to grant a doubling, the same button acts as a plain claim, so the player is
    /// not left without a way to Next.
    /// </summary>
    [Fact]
    public void ClaimDoubleWithoutAnAdServicePaysTheSingleReward()
    {
        using var rig = LevelFlowRig.PlayLevel(0, gold: 5, gems: 5);
        rig.RemoveAds();
        rig.ShowCompleted();

        rig.Click(rig.CompletedPanel, "Claim 2x");

        Assert.Equal(5 + LevelTable.Levels[0].Coins, rig.Gold);
        Assert.Equal(5 + LevelTable.Levels[0].Gems, rig.Gems);
        Assert.False(rig.Completed.claimButton!.ActiveSelf);
        Assert.False(rig.Completed.claim2xButton!.ActiveSelf);
        Assert.True(rig.Completed.nextButton!.ActiveSelf);
    }

    /// <summary>
    /// Progress is saved when the panel shows and the reward is paid only on a claim. Leaving in
    /// between raises the progress from 1 to 2 but keeps 50 gold and 10 gems.
    /// </summary>
    [Fact]
    public void HomeWithoutClaimingKeepsTheProgressAndPaysNothing()
    {
        using var rig = LevelFlowRig.PlayLevel(1, storedProgress: 1, gold: 50, gems: 10);
        rig.ShowCompleted();

        rig.Click(rig.CompletedPanel, "Home");
        rig.Host.Step();

        Assert.Equal(2, rig.Progress);
        Assert.Equal(50, rig.Gold);
        Assert.Equal(10, rig.Gems);
        Assert.Equal(Gravesteel.Game.Scenes.MainMenuScene.Name, rig.Host.Engine.CurrentScene!.Name);
    }
}
