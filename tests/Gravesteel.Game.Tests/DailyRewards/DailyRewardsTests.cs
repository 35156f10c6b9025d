/*
 * Checks the daily-reward calendar on a headless main menu: which day falls due, what a claim
 * credits and stores, and what the panel shows. A test builds a rig, which can seed the host's
 * store before the menu scene loads, then calls Ready so that start-up has ended before anything
 * is asserted. From there it claims through a button or straight on the facility and compares
 * store, labels and log. Stored times are set relative to the real present, so checks on them
 * allow a few seconds.
 */
using System.Globalization;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Scenes.Menu;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.DailyRewards;

public sealed class DailyRewardsTests
{
    // Stored key state, hours since the last claim and resetPrize, then the day that can be claimed.
    [Theory]
    [InlineData(0, -1.0, true, 1)]
    [InlineData(3, 23.5, true, 0)]
    [InlineData(3, 24.5, true, 4)]
    [InlineData(3, 47.9, true, 4)]
    [InlineData(7, 30.0, true, 1)]
    [InlineData(3, 48.5, true, 1)]
    [InlineData(5, 100.0, true, 1)]
    [InlineData(3, 50.0, false, 4)]
    [InlineData(7, 80.0, false, 1)]
    public void TheClaimableDayFollowsTheHoursSinceTheLastClaim(int lastDay, double hoursAgo, bool resetPrize, int expected)
    {
        // Claims are 24 hours apart and, with resetPrize, the run of days ends at 48: after day 3,
        // 23.5 hours give nothing, 24.5 and 47.9 give day 4, and 48.5 gives day 1. Without
        // resetPrize, 50 hours still give day 4. Day 7 is followed by day 1 in both modes.
        using var rig = new DailyRewardsRig(DailyRewardsRig.DeviceClock with { ResetPrize = resetPrize }, h => Seed(h, "", lastDay, hoursAgo));
        Assert.True(rig.Ready());
        rig.Host.Step();

        Assert.Equal(expected, rig.Rewards.availableReward);
        Assert.Equal(expected > 0, rig.Panel.buttonClaim!.SceneObject.ActiveSelf);
        Assert.Equal(expected == 0, rig.Panel.buttonClose!.SceneObject.ActiveSelf);
        Assert.Equal(7, rig.Panel.dailyRewardsUI.Count);
        foreach (var cell in rig.Panel.dailyRewardsUI)
        {
            // The due day is tested first, because a day above lastReward would otherwise count as
            // unavailable. With lastReward 3 and day 4 due, cells 1 to 3 are claimed, 4 is
            // available and 5 to 7 are not.
            var want = cell.day == expected ? DailyRewardState.UNCLAIMED_AVAILABLE
                : cell.day > rig.Rewards.lastReward ? DailyRewardState.UNCLAIMED_UNAVAILABLE
                : DailyRewardState.CLAIMED;
            Assert.Equal(want, cell.state);
            Assert.Equal(want == DailyRewardState.CLAIMED, cell.claimedImage!.ActiveSelf);
        }

        if (expected == 0)
        {
            // The 23.5 hour row gets here, with 30 minutes left. The label is written a little
            // after the seeding and shows whole seconds, so it may be up to 3 seconds below the
            // exact value but not above it.
            var left = TimeSpan.FromHours(24 - hoursAgo);
            // ParseExact throws unless hh:mm:ss is all that remains once the two phrases are cut,
            // so this also checks the wording.
            var shown = TimeSpan.ParseExact(rig.TimeDue.Replace("Come back in ", "", StringComparison.Ordinal).Replace(" for your next reward", "", StringComparison.Ordinal), "hh\\:mm\\:ss", CultureInfo.InvariantCulture);
            Assert.InRange((left - shown).TotalSeconds, 0, 3);
        }
        else
        {
            Assert.Equal("You can claim your reward!", rig.TimeDue);
        }
    }

    [Fact]
    public void AFreshInstallClaimsDayOneCreditsItAndCountsDownFromJustUnderADay()
    {
        using var rig = new DailyRewardsRig(DailyRewardsRig.DeviceClock);
        Assert.True(rig.Ready());
        rig.Host.Step();
        Assert.True(rig.Panel.canvas!.ActiveSelf);
        Assert.Same(rig.Panel.buttonClaim, rig.Host.Engine.Ui.Navigation.FocusedButton);

        // The button's own handler, so that exactly one second passes before the next frame's count-down.
        rig.Panel.OnClaimButtonPressed();

        Assert.Equal(1, rig.Host.Store.GetInt(DailyRewardsFacility.LastRewardKey));
        var stamp = DateTime.ParseExact(rig.Host.Store.GetString(DailyRewardsFacility.LastRewardTimeKey), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.InRange((DateTime.Now - stamp).TotalSeconds, -1, 5);
        Assert.Equal(0, rig.Host.Store.GetInt(DailyRewardsFacility.DebugTimeKey));
        // A new store starts with 50 gold and 10 gems, so the 50 gold of day 1 make 100 and the
        // gems stay at 10.
        Assert.Equal(100, rig.Host.Store.GetInt(SaveKeys.Gold));
        Assert.Equal("100", rig.Menu.coinsDisplayText!.Text);
        Assert.Equal(10, rig.Host.Store.GetInt(SaveKeys.Gems));
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, "ID 0 Reward [50 Gold] Claimed!"));
        Assert.True(rig.Panel.panelReward!.ActiveSelf);
        Assert.Equal("You got 50 Gold!", rig.Panel.textReward!.Text);
        Assert.Equal("coin", rig.Panel.imageReward!.Sprite);
        Assert.Equal(DailyRewardState.CLAIMED, rig.Panel.dailyRewardsUI[0].state);

        rig.Host.Step(1f);
        Assert.Equal("Come back in 23:59:59 for your next reward", rig.TimeDue);

        // Esc closes the confirmation (keepOpen leaves the calendar), then the calendar.
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Panel.panelReward.ActiveSelf);
        Assert.True(rig.Panel.canvas.ActiveSelf);
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Panel.canvas.ActiveSelf);

        // The menu's reward button brings it back.
        rig.Host.Click(rig.Menu.mainMenuPanel!.FindChild("Daily Reward")!);
        Assert.True(rig.Panel.canvas.ActiveSelf);
    }

    [Fact]
    public void ASecondClaimLogsTheErrorAndChangesNothing()
    {
        using var rig = new DailyRewardsRig(DailyRewardsRig.DeviceClock);
        Assert.True(rig.Ready());
        rig.Rewards.ClaimPrize();
        var stamp = rig.Host.Store.GetString(DailyRewardsFacility.LastRewardTimeKey);
        // Stepped time moves the countdown, so a stamp written again by the second claim would
        // differ from the first.
        rig.Host.Step(0.5f);

        rig.Rewards.ClaimPrize();

        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Error, "Error! The player is trying to claim the same reward twice."));
        Assert.Equal(1, rig.Host.Store.GetInt(DailyRewardsFacility.LastRewardKey));
        Assert.Equal(stamp, rig.Host.Store.GetString(DailyRewardsFacility.LastRewardTimeKey));
        Assert.Equal(100, rig.Host.Store.GetInt(SaveKeys.Gold));
        Assert.Equal(0, rig.Rewards.availableReward);
    }

    /// <summary>
    /// Balances start at 50 gold and 10 gems, so 7 gems make 17. The unit must match in case:
    /// "gold" is announced but not credited. "Character" leaves both balances alone, and an amount
    /// of 0 drops out of the text.
    /// </summary>
    [Theory]
    [InlineData("Gold", 50, 100, 10, "You got 50 Gold!")]
    [InlineData("Gems", 7, 50, 17, "You got 7 Gems!")]
    [InlineData("Character", 1, 50, 10, "You got 1 Character!")]
    [InlineData("Character", 0, 50, 10, "You got Character!")]
    [InlineData("gold", 50, 50, 10, "You got 50 gold!")]
    public void OnlyGoldAndGemsAreCreditedToTheStoreAndTheMenuLabels(string unit, int amount, int gold, int gems, string text)
    {
        var settings = DailyRewardsRig.DeviceClock with { Rewards = [new Reward { unit = unit, reward = amount, sprite = "star" }] };
        using var rig = new DailyRewardsRig(settings);
        Assert.True(rig.Ready());
        rig.Host.Step();

        rig.Host.Click(rig.Panel.buttonClaim!);

        Assert.Equal(gold, rig.Host.Store.GetInt(SaveKeys.Gold));
        Assert.Equal(gems, rig.Host.Store.GetInt(SaveKeys.Gems));
        Assert.Equal(gold.ToString(CultureInfo.InvariantCulture), rig.Menu.coinsDisplayText!.Text);
        Assert.Equal(gems.ToString(CultureInfo.InvariantCulture), rig.Menu.bulletsDisplayText!.Text);
        Assert.Equal(text, rig.Panel.textReward!.Text);
    }

    [Fact]
    public void InstanceThreeKeepsItsBookkeepingUnderSuffixedKeys()
    {
        using var rig = new DailyRewardsRig(DailyRewardsRig.DeviceClock with { InstanceId = 3 }, h => h.Store.SetInt("DebugTime_3", 2));
        Assert.True(rig.Ready());
        Assert.Equal(TimeSpan.FromHours(2), rig.Rewards.debugTime);

        rig.Rewards.ClaimPrize();

        Assert.Equal(1, rig.Host.Store.GetInt("LastReward_3"));
        Assert.True(rig.Host.Store.HasKey("LastRewardTime_3"));
        Assert.Equal(2, rig.Host.Store.GetInt("DebugTime_3"));
        // The plain keys stay absent, so calendars with different ids can share one store without
        // mixing their days.
        Assert.False(rig.Host.Store.HasKey(DailyRewardsFacility.LastRewardKey));
        Assert.False(rig.Host.Store.HasKey(DailyRewardsFacility.LastRewardTimeKey));
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, "ID 3 Reward [50 Gold] Claimed!"));

        rig.Rewards.Reset();
        Assert.False(rig.Host.Store.HasKey("LastReward_3"));
        Assert.False(rig.Host.Store.HasKey("LastRewardTime_3"));
        Assert.False(rig.Host.Store.HasKey("DebugTime_3"));
    }

    [Fact]
    public void TheDebugButtonsShowOnlyInDebugAndADayOnOpensTheNextClaim()
    {
        // The first rig is disposed before the second is built, because a rig clears run-wide
        // clock and analytics state at both ends of its life.
        using (var plain = new DailyRewardsRig(DailyRewardsRig.DeviceClock))
        {
            Assert.True(plain.Ready());
            Assert.False(plain.Panel.panelDebug!.ActiveSelf);
        }

        // Day 2 was claimed an hour ago, so nothing is due. Advancing a day adds 24 debug hours,
        // which makes 25 since the claim: past the 24 hour wait and under the 48 hour limit, so
        // day 3 opens.
        using var rig = new DailyRewardsRig(DailyRewardsRig.DeviceClock with { IsDebug = true }, h => Seed(h, "", 2, 1));
        Assert.True(rig.Ready());
        rig.Host.Step();
        Assert.True(rig.Panel.panelDebug!.ActiveSelf);
        Assert.Equal(0, rig.Rewards.availableReward);

        rig.Host.Click(rig.Panel.buttonAdvanceDay!);
        Assert.Equal(3, rig.Rewards.availableReward);
        rig.Host.Click(rig.Panel.buttonClaim!);
        Assert.Equal(24, rig.Host.Store.GetInt(DailyRewardsFacility.DebugTimeKey));

        rig.Host.Click(rig.Panel.buttonCloseReward!);
        rig.Host.Click(rig.Panel.buttonReset!);
        rig.Host.Step();
        Assert.False(rig.Host.Store.HasKey(DailyRewardsFacility.LastRewardKey));
        Assert.Equal(1, rig.Rewards.availableReward);
    }

    [Fact]
    public void ComingBackFromTheBackgroundChecksTheDayAgain()
    {
        // 23.9999 hours leave 0.0001 of an hour, or 0.36 seconds, until day 3 opens. Start-up has
        // to fit into that time for the first check to read 0; the 600 ms sleep then outlasts the
        // rest.
        using var rig = new DailyRewardsRig(DailyRewardsRig.DeviceClock, h => Seed(h, "", 2, 23.9999));
        Assert.True(rig.Ready());
        Assert.Equal(0, rig.Rewards.availableReward);

        Thread.Sleep(600);
        rig.Host.SetAppPaused(true);
        rig.Host.SetAppPaused(false);

        Assert.Equal(3, rig.Rewards.availableReward);
    }

    [Fact]
    public void WithoutAClockNothingCanBeClaimed()
    {
        using var rig = new DailyRewardsRig(DailyRewardSettings.Offline);
        // Ready also returns true when start-up ends in isErrorConnect, so this shows that it has
        // ended, not that a clock was found.
        Assert.True(rig.Ready());
        rig.Host.Step();
        Assert.False(rig.Panel.canvas!.ActiveSelf);

        rig.Rewards.ClaimPrize();
        Assert.False(rig.Host.Store.HasKey(DailyRewardsFacility.LastRewardKey));
        Assert.Equal(50, rig.Host.Store.GetInt(SaveKeys.Gold));
    }

    /// <summary>
    /// Stores a claim of lastDay made hoursAgo, in the same local round-trip format that a claim
    /// writes. It has to run before the scene loads, so callers pass it as the rig's prepare step.
    /// A negative hoursAgo stores nothing and stands for a new install.
    /// </summary>
    private static void Seed(HeadlessHost host, string suffix, int lastDay, double hoursAgo)
    {
        if (hoursAgo < 0)
        {
            return;
        }

        host.Store.SetInt(DailyRewardsFacility.LastRewardKey + suffix, lastDay);
        host.Store.SetString(DailyRewardsFacility.LastRewardTimeKey + suffix, DateTime.Now.AddHours(-hoursAgo).ToString("O", CultureInfo.InvariantCulture));
    }
}
