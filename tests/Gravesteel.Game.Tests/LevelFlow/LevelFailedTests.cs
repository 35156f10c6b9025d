/*
 * Drives the level failed panel: showing it freezes the game, and the player then revives for
 * gems, revives through an advertisement, or restarts. The tests put the fighter into a dead state
 * by hand, show the panel and press one of its buttons. A revive that goes through must undo all
 * of that state and unfreeze the game, while a refused or pending one must leave the panel, the
 * freeze and the dead fighter as they were.
 */
using System.Numerics;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.LevelFlow;

public sealed class LevelFailedTests : IDisposable
{
    // The static level number outlives every host; each test starts and ends at 0.
    public LevelFailedTests() => AdditiveSceneManager.levelNumber = 0;

    public void Dispose() => AdditiveSceneManager.levelNumber = 0;

    [Fact]
    public void ShowingThePanelFreezesTheGameAndShowsBalanceAndPrice()
    {
        using var rig = LevelFlowRig.PlayLevel(6, gems: 123);

        rig.ShowFailed();

        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.Equal("123", rig.Failed.totalGemsText!.Text);
        Assert.Equal(rig.Level.gemsRequiredForReviving.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Failed.gemsRequiredForReviving!.Text);
    }

    /// <summary>
    /// 15 gems are fewer than the price of 20, which is asserted first so that a changed price
    /// fails there and not in the later checks.
    /// </summary>
    [Fact]
    public void ReviveWithTooFewGemsChangesNothing()
    {
        using var rig = LevelFlowRig.PlayLevel(0, gems: 15);
        Assert.Equal(20, rig.Level.gemsRequiredForReviving);
        var player = KillPlayer(rig);
        rig.ShowFailed();

        rig.Click(rig.FailedPanel, "Revive Gems");

        Assert.Equal(15, rig.Gems);
        Assert.Equal("15", rig.Failed.totalGemsText!.Text);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.True(player.isPlayerDead);
    }

    /// <summary>
    /// Having exactly the price is enough: 20 - 20 leaves 0, and 31 - 20 leaves 11.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(31, 11)]
    public void ReviveWithEnoughGemsPaysAndPutsTheFighterBackAtTheStart(int gems, int left)
    {
        using var rig = LevelFlowRig.PlayLevel(0, gems: gems);
        var player = KillPlayer(rig);
        rig.ShowFailed();

        rig.Click(rig.FailedPanel, "Revive Gems");

        Assert.Equal(left, rig.Gems);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Failed.totalGemsText!.Text);
        AssertRevived(rig, player);
    }

    [Fact]
    public void TheAdvertisementsReviveActionRevivesWithoutTouchingTheGems()
    {
        using var rig = LevelFlowRig.PlayLevel(0, gems: 5);
        var player = KillPlayer(rig);
        rig.ShowFailed();

        // Calls the revive action directly, as no advertisement plays here. The 5 gems would not
        // cover a gem revive, so success shows that the price is not asked.
        rig.Failed.Revive();
        rig.Host.Step();

        Assert.Equal(5, rig.Gems);
        AssertRevived(rig, player);
    }

    /// <summary>
    /// Pressing the button never revives by itself. With a service the game waits for the reward,
    /// and without one there is nothing to wait for, so the outcome is the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AskingForAnAdvertisementReviveLeavesTheGameFrozenUntilTheReward(bool withAdService)
    {
        using var rig = LevelFlowRig.PlayLevel(0, gems: 50);
        if (!withAdService)
        {
            rig.RemoveAds();
        }

        // Confirms that the service is really present or gone, or both rows could end up testing
        // the same case.
        Assert.Equal(withAdService, AdsManager.Instance is not null);
        var player = KillPlayer(rig);
        rig.ShowFailed();

        rig.Click(rig.FailedPanel, "Revive Ad");

        Assert.Equal(50, rig.Gems);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.True(player.isPlayerDead);
    }

    [Fact]
    public void RestartReloadsTheSameLevelThroughTheLoader()
    {
        using var rig = LevelFlowRig.PlayLevel(3);
        // The reloaded level has the same scene name and number, so only a different level object
        // proves that it was loaded afresh.
        var before = rig.Level;
        rig.ShowFailed();

        rig.Click(rig.FailedPanel, "Restart");
        Assert.Equal("LevelLoader", rig.SceneName);
        rig.Host.Step();

        Assert.Equal("Level4", rig.SceneName);
        Assert.Equal(3, AdditiveSceneManager.levelNumber);
        Assert.NotSame(before, rig.Level);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Error));
    }

    /// <summary>
    /// Sets the dead state directly instead of playing a fight. The fighter is also moved 5 units
    /// from the origin, so a revive that only cleared the flags would fail the position check.
    /// </summary>
    private static CustomCharacterController KillPlayer(LevelFlowRig rig)
    {
        var player = CustomCharacterController.Instance!;
        player.playerHealth = 0f;
        player.isPlayerDead = true;
        player.Transform.Position = new Vector3(4f, 0f, -3f);
        return player;
    }

    private static void AssertRevived(LevelFlowRig rig, CustomCharacterController player)
    {
        Assert.False(rig.FailedPanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.False(player.isPlayerDead);
        Assert.Equal(CustomCharacterController.FullHealth, player.playerHealth);
        // The fighter must be near its recorded start, and that start near the origin, so a start
        // position recorded at the place of death would fail too.
        Assert.True(Vector3.Distance(player.playerInitPostion, player.Transform.Position) < 0.05f, $"the fighter stands at {player.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.Zero, player.playerInitPostion) < 0.05f);
    }
}
