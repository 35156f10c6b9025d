using System.Diagnostics;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Menu;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.Reliability;

/// <summary>
/// Another program holds the store file's write lock while the player acts: the press is answered at once
/// (no wait for the busy timeout), the game reads the new balances, and the writes reach the file on the first
/// frame after the lock is gone, with one line in the log for the wait.
/// </summary>
public sealed class LockDuringPlayGameTests
{
    // A press, and the frame it runs in, while the file is locked: a short wait, then the frame goes on.
    // A press that blocked would wait out the store's 5 s busy time-out; half of one leaves room for a loaded machine.
    private const int QuickMilliseconds = 2500;

    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["level claim"] = new(
            false,
            rig =>
            {
                rig.PlayLevel(3);
                rig.Completed.SceneObject.SetActive(true);
                rig.Host.Step();
            },
            rig =>
            {
                var level = Level.Instance!;
                var expected = Expect(rig, [(SaveKeys.Gold, level.coinsForThisLevel), (SaveKeys.Gems, level.gemsForThisLevel)]);
                rig.ClickPanel(rig.Completed.SceneObject, "Claim");
                return expected;
            }),
        ["daily claim"] = new(
            true,
            rig =>
            {
                rig.OpenMenu();
                rig.WaitForCalendar();
            },
            rig =>
            {
                var expected = Expect(rig, [(SaveKeys.Gold, 100)], (DailyRewardsFacility.LastRewardKey, ReturningPlayerRig.LastClaimedDay + 1));
                rig.Host.Click(rig.Calendar.buttonClaim!);
                return expected;
            }),
        ["unlock"] = new(
            false,
            rig =>
            {
                rig.OpenMenu();
                rig.Host.FindComponent<CustomizationPanel>()!.SceneObject.SetActive(true);
                rig.Host.Step();
            },
            rig =>
            {
                var panel = rig.Host.FindComponent<CustomizationPanel>()!;
                var expected = Expect(rig, [(SaveKeys.Gold, -panel.PriceOf(2))], (CustomizationPanel.UnlockKey(2), 1));
                panel.OnUnlockButtonPressed(2);
                rig.Host.Step();
                return expected;
            }),
        ["revive"] = new(
            false,
            rig =>
            {
                rig.PlayLevel(3);
                rig.Failed.SceneObject.SetActive(true);
                rig.Host.Step();
            },
            rig =>
            {
                var expected = Expect(rig, [(SaveKeys.Gems, -Level.Instance!.gemsRequiredForReviving)]);
                rig.ClickPanel(rig.Failed.SceneObject, "Revive Gems");
                return expected;
            }),
        ["launch"] = new(
            false,
            _ => { },
            rig =>
            {
                var expected = Expect(rig, [(SaveKeys.AppOpened, 1)]);
                rig.Host.LoadScene(0);
                rig.Host.Step();
                return expected;
            }),
    };

    public static TheoryData<string> RowNames => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void APressWhileAnotherProgramHoldsTheStoreIsAnsweredAtOnceAndSavedWhenItLetsGo(string name)
    {
        var row = Rows[name];
        using var folder = new FileStoreFolder();
        using var rig = new ReturningPlayerRig(row.DeviceClock, store: folder.Store);
        row.Prepare(rig);
        var before = rig.Snapshot();

        Dictionary<string, int> expected;
        using (var other = folder.OpenOther())
        {
            using var transaction = other.BeginTransaction(deferred: false);
            var watch = Stopwatch.StartNew();
            expected = row.Act(rig);
            Assert.True(watch.ElapsedMilliseconds < QuickMilliseconds, $"the press took {watch.ElapsedMilliseconds} ms while the store was locked");

            foreach (var (key, value) in expected)
            {
                Assert.Equal(value, rig.Host.Store.GetInt(key));
                Assert.Equal(before.TryGetValue(key, out var was) ? was.IntValue : null, folder.OnDisk(key));
            }
        }

        rig.Host.Step();

        foreach (var (key, value) in expected)
        {
            Assert.Equal(value, folder.OnDisk(key));
        }

        rig.AssertNoErrors();
        Assert.Equal([LogLevel.Information, LogLevel.Information], folder.Capture.Entries.Select(e => e.Level));
        Assert.Contains("is locked by another program", folder.Capture.Entries[0].Message, StringComparison.Ordinal);
    }

    /// <summary>The stored integers the action should leave: a count's value now plus its change, and the values it sets.</summary>
    private static Dictionary<string, int> Expect(ReturningPlayerRig rig, (string Key, int Change)[] counted, params (string Key, int Value)[] set)
    {
        var expected = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, change) in counted)
        {
            expected[key] = rig.Host.Store.GetInt(key) + change;
        }

        foreach (var (key, value) in set)
        {
            expected[key] = value;
        }

        return expected;
    }

    private sealed record Row(bool DeviceClock, Action<ReturningPlayerRig> Prepare, Func<ReturningPlayerRig, Dictionary<string, int>> Act);
}
