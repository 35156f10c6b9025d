/*
 * Runs reward, payment and launch-count flows through a hosted game whose stored counts start near
 * the ends of the int range. Each entry in Rows supplies the starting store, the player's actions,
 * the checks and the keys those actions may write. The theory hands Prepare to the rig's
 * constructor, runs Scenario, then Holds, and last looks at the log and the written keys. The
 * advertisement flow needs a different rig and so has its own test, and the arithmetic of
 * StoredBalance is checked directly at the end.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Tests.MenuPanels;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.Reliability;

/// <summary>
/// Balances at the edge of a 32-bit count with a reward on top: the sum stops at the largest count instead of
/// wrapping to a negative balance, the log says so, and nothing else in the store moves.
/// </summary>
public sealed class BalanceLimitTests
{
    private const int Max = int.MaxValue;
    /// <summary>
    /// A fragment of the warning, so rows can share it whatever key and amounts the line names; the
    /// advertisement test compares a whole line.
    /// </summary>
    private const string Capped = "is past what a 32-bit count holds";

    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["level claim"] = new(
            store =>
            {
                // The row holds only while level three pays at least 10 coins and 1 gem; a smaller
                // reward would leave the balances short of Max.
                store.SetInt(SaveKeys.Gold, Max - 10);
                store.SetInt(SaveKeys.Gems, Max - 1);
            },
            rig =>
            {
                CompleteThirdLevel(rig);
                rig.ClickPanel(rig.Completed.SceneObject, "Claim");
            },
            rig =>
            {
                Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.Gold));
                Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.Gems));
            },
            [SaveKeys.Gold, SaveKeys.Gems],
            Capped),
        ["claim double, doubled past the limit"] = new(
            store => store.SetInt(SaveKeys.Gold, 7),
            rig =>
            {
                CompleteThirdLevel(rig);
                // Doubling 1 passes the limit at the 31st step (2^31 is one more than Max), so 40
                // steps overflow from any positive reward.
                for (var i = 0; i < 40; i++)
                {
                    rig.Completed.DoubleReward();
                }

                // Checked before the claim, so a reward that wrapped while doubling is caught here
                // and not hidden by the later cap on the balance.
                Assert.Equal(Max, Level.Instance!.coinsForThisLevel);
                Assert.Equal(Max, Level.Instance.gemsForThisLevel);
                Assert.Equal("2147483647", rig.Completed.coinsText!.Text);
                rig.ClickPanel(rig.Completed.SceneObject, "Claim");
            },
            rig =>
            {
                Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.Gold));
                Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.Gems));
            },
            [SaveKeys.Gold, SaveKeys.Gems],
            Capped),
        ["daily coins"] = new(
            store =>
            {
                // With no last reward stored, the claim pays the calendar's first day, which the
                // checks below expect to be coins.
                store.DeleteKey(DailyRewardsFacility.LastRewardKey);
                store.DeleteKey(DailyRewardsFacility.LastRewardTimeKey);
                store.SetInt(SaveKeys.Gold, Max - 1);
            },
            ClaimTheDay,
            rig =>
            {
                Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.Gold));
                Assert.Equal("2147483647", rig.Menu.coinsDisplayText!.Text);
            },
            [SaveKeys.Gold, DailyRewardsFacility.LastRewardKey, DailyRewardsFacility.LastRewardTimeKey, DailyRewardsFacility.DebugTimeKey],
            Capped,
            DeviceClock: true),
        ["daily gems"] = new(
            store =>
            {
                // A last reward of 1 moves the claim on to the next day, which pays gems; at least
                // 2 are needed to reach Max.
                store.SetInt(DailyRewardsFacility.LastRewardKey, 1);
                store.SetInt(SaveKeys.Gems, Max - 2);
            },
            ClaimTheDay,
            rig =>
            {
                Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.Gems));
                // The gem balance is shown in the label named bulletsDisplayText.
                Assert.Equal("2147483647", rig.Menu.bulletsDisplayText!.Text);
            },
            [SaveKeys.Gems, DailyRewardsFacility.LastRewardKey, DailyRewardsFacility.LastRewardTimeKey, DailyRewardsFacility.DebugTimeKey],
            Capped,
            DeviceClock: true),
        ["revive at the largest balance"] = new(
            store => store.SetInt(SaveKeys.Gems, Max),
            rig => Revive(rig, price: null),
            rig =>
            {
                // Paying from Max stays inside the range, so the exact difference is expected and
                // the row names no warning.
                Assert.Equal(Max - Level.Instance!.gemsRequiredForReviving, rig.Host.Store.GetInt(SaveKeys.Gems));
                Assert.False(rig.Failed.SceneObject.ActiveSelf);
                Assert.False(CustomCharacterController.Instance!.isPlayerDead);
            },
            [SaveKeys.Gems],
            null),
        ["revive at the smallest balance"] = new(
            store => store.SetInt(SaveKeys.Gems, int.MinValue),
            rig => Revive(rig, price: null),
            rig =>
            {
                // The revive is refused: the balance and the open panel stay as they were.
                // Subtracting a price here without a stop would wrap to a large positive balance.
                Assert.Equal(int.MinValue, rig.Host.Store.GetInt(SaveKeys.Gems));
                Assert.True(rig.Failed.SceneObject.ActiveSelf);
                Assert.Equal("-2147483648", rig.Failed.totalGemsText!.Text);
            },
            [],
            null),
        ["revive priced below zero"] = new(
            store => store.SetInt(SaveKeys.Gems, Max - 3),
            rig => Revive(rig, price: -10),
            rig =>
            {
                // Subtracting -10 adds 10: Max - 3 + 10 is 7 past the limit, so the balance stops
                // at Max.
                Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.Gems));
                Assert.Equal("2147483647", rig.Failed.totalGemsText!.Text);
            },
            [SaveKeys.Gems],
            Capped),
        ["launch count"] = new(
            store => store.SetInt(SaveKeys.AppOpened, Max),
            rig =>
            {
                rig.Host.LoadScene(0);
                rig.Host.Step();
                rig.Host.Step();
            },
            rig => Assert.Equal(Max, rig.Host.Store.GetInt(SaveKeys.AppOpened)),
            [SaveKeys.AppOpened],
            Capped),
    };

    /// <summary>
    /// Passes names instead of rows, because a row holds delegates, which xUnit cannot serialize to
    /// list each case separately.
    /// </summary>
    public static TheoryData<string> RowNames => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void ARewardOnAHugeBalanceStopsAtTheLargestCount(string name)
    {
        var row = Rows[name];
        using var rig = new ReturningPlayerRig(row.DeviceClock, row.Prepare);

        row.Scenario(rig);
        row.Holds(rig);

        rig.AssertNoErrors();
        if (row.Warning is { } warning)
        {
            Assert.True(rig.Warnings(warning) >= 1, $"nothing in the log says \"{warning}\"");
        }

        rig.AssertOnlyWritten(row.Written);
    }

    [Fact]
    public void TheFreeCoinsOfAnAdvertisementStopAtTheLargestCount()
    {
        using var rig = new MenuPanelsRig(withAds: true, prepare: h => h.Store.SetInt(SaveKeys.Gold, Max - 50));
        // ToList fixes the entries now; the lazy Where would otherwise run at the comparison,
        // after the reward was stored.
        var before = rig.Host.Store.ReadAll().Where(e => e.Key != SaveKeys.Gold).ToList();
        rig.Open(rig.Customization);
        rig.Popup.SetActive(true);
        rig.Host.Step();

        rig.Click(rig.Popup, "Free Coins");
        rig.Settle();
        rig.Host.Advance(5.2f);
        rig.Settle();

        Assert.Equal(Max, rig.Gold);
        Assert.Equal("2147483647", rig.Customization.coinsDisplayText!.Text);
        Assert.Equal("2147483647", rig.MenuCoins.Text);
        // Max - 50 is 2147483597, and the 100 free coins would take it 50 past the limit.
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "\"Gold\" 2147483597 changed by 100 is past what a 32-bit count holds; it stays at 2147483647."));
        Assert.Equal(before, rig.Host.Store.ReadAll().Where(e => e.Key != SaveKeys.Gold).ToList());
    }

    [Theory]
    [InlineData(Max, 1, Max)]
    [InlineData(Max - 5, 5, Max)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-100, 50, -50)]
    [InlineData(0, Max, Max)]
    public void SumsStopAtTheEndsOfTheRange(int balance, int amount, int sum)
    {
        Assert.Equal(sum, StoredBalance.Add(balance, amount));
        // Subtracting the negated amount must match the addition. No amount may be int.MinValue,
        // whose negation overflows back to itself.
        Assert.Equal(sum, StoredBalance.Subtract(balance, -amount));
    }

    private static void CompleteThirdLevel(ReturningPlayerRig rig)
    {
        rig.PlayLevel(3);
        rig.Completed.SceneObject.SetActive(true);
        rig.Host.Step();
    }

    private static void ClaimTheDay(ReturningPlayerRig rig)
    {
        rig.OpenMenu();
        rig.WaitForCalendar();
        rig.Host.Click(rig.Calendar.buttonClaim!);
    }

    /// <summary>
    /// A null price keeps the level's own. An override has to come after PlayLevel, which provides
    /// the Level instance, and before the panel is shown.
    /// </summary>
    private static void Revive(ReturningPlayerRig rig, int? price)
    {
        rig.PlayLevel(3);
        if (price is { } odd)
        {
            Level.Instance!.gemsRequiredForReviving = odd;
        }

        rig.Failed.SceneObject.SetActive(true);
        rig.Host.Step();
        rig.ClickPanel(rig.Failed.SceneObject, "Revive Gems");
    }

    /// <summary>
    /// Written lists the keys the scenario may change, empty when it must change none. A null
    /// Warning skips the log check; it does not assert that the log is silent.
    /// </summary>
    private sealed record Row(Action<IPreferenceStore> Prepare, Action<ReturningPlayerRig> Scenario, Action<ReturningPlayerRig> Holds, string[] Written, string? Warning, bool DeviceClock = false);
}
