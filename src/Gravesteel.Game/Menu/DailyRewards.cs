using System.Globalization;
using Gravesteel.Engine.Sequences;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;

namespace Gravesteel.Game.Menu;

/// <summary>
/// One reward per 24 hours from a list, counted from the previous claim. The last claimed day and the moment of
/// the claim live in the store under this facility's keys; "Gold" and "Gems" rewards go to the balances.
/// </summary>
public sealed class DailyRewards : DailyRewardsCore
{
    public const string LastRewardTimeKey = "LastRewardTime";
    public const string LastRewardKey = "LastReward";
    public const string DebugTimeKey = "DebugTime";
    public const string TimeFormat = "O";

    /// <summary>The test shift a stored "DebugTime" may hold: ten years either way, far past any tester's clicks.</summary>
    public const int MaxDebugHours = 24 * 365 * 10;

    public List<Reward> rewards = [];
    public DateTime lastRewardTime;
    public int availableReward;
    public int lastReward;
    public bool keepOpen = true;
    public bool resetPrize = true;

    /// <summary>Raised at every claim with the claimed day.</summary>
    public Action<int>? onClaimPrize;
    public TimeSpan debugTime;

    // What was last found wrong in the store, so each damaged value is reported once, not at every check.
    private string? warnedStamp;
    private int? warnedLastReward;
    private int? warnedDebugHours;

    public void ClaimPrize()
    {
        if (availableReward < 1)
        {
            if (availableReward == 0)
            {
                Log.Error("Error! The player is trying to claim the same reward twice.");
            }

            CheckRewards();
            return;
        }

        if (availableReward > rewards.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DailyRewards: day {0} has no reward (the list has {1}); nothing is claimed.", availableReward, rewards.Count));
            return;
        }

        var day = availableReward;
        var reward = GetReward(day);
        onClaimPrize?.Invoke(day);
        Log.Info("ID " + instanceId.ToString(CultureInfo.InvariantCulture) + " Reward [" + reward + "] Claimed!");

        // The day, its time and its reward land together: a crash between them must not mark the day claimed unpaid.
        int? gems = null;
        int? gold = null;
        Store.WriteTogether(writes =>
        {
            writes.SetInt(Key(LastRewardKey), day);
            writes.SetString(Key(LastRewardTimeKey), (now + debugTime).ToString(TimeFormat, CultureInfo.InvariantCulture));
            writes.SetInt(Key(DebugTimeKey), (int)debugTime.TotalHours);
            if (reward.unit == "Gems")
            {
                gems = StoredBalance.Credit(writes, SaveKeys.Gems, reward.reward);
            }

            if (reward.unit == "Gold")
            {
                gold = StoredBalance.Credit(writes, SaveKeys.Gold, reward.reward);
            }
        });

        ShowBalance(gems, MainMenuManager.Instance?.bulletsDisplayText);
        ShowBalance(gold, MainMenuManager.Instance?.coinsDisplayText);
        CheckRewards();
    }

    public void CheckRewards()
    {
        var stamp = Store.GetString(Key(LastRewardTimeKey), "");
        lastReward = Store.GetInt(Key(LastRewardKey));
        if (lastReward < 0)
        {
            // No day before day 1 exists; counting it as none claimed keeps the calendar from stalling on day 0.
            if (warnedLastReward != lastReward)
            {
                warnedLastReward = lastReward;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "DailyRewards: the stored last claimed day {0} is below 0; counting it as no day claimed.", lastReward));
            }

            lastReward = 0;
        }

        if (!isInitialized)
        {
            // Without a clock there is no telling whether a day has passed.
            availableReward = 0;
            return;
        }

        if (string.IsNullOrEmpty(stamp))
        {
            availableReward = 1;
            return;
        }

        if (!DateTime.TryParseExact(stamp, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out lastRewardTime))
        {
            // A damaged stamp counts as no claim yet rather than locking the calendar for good.
            if (!string.Equals(warnedStamp, stamp, StringComparison.Ordinal))
            {
                warnedStamp = stamp;
                Log.Warning("DailyRewards: the stored claim time \"" + stamp + "\" is unreadable; the calendar starts again at day 1.");
            }

            lastReward = 0;
            availableReward = 1;
            return;
        }

        var hours = ((now + debugTime) - lastRewardTime).TotalHours;
        var days = (int)(Math.Abs(hours) / 24d);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1 || !resetPrize)
        {
            // A gap of two days or more without resetPrize keeps the streak: the next day, as after one day.
            NextDay();
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
        }
    }

    /// <summary>The time left until the next claim.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime - now - debugTime + TimeSpan.FromHours(24);

    public Reward GetReward(int day) => rewards[day - 1];

    public void LoadDebugTime()
    {
        var hours = Store.GetInt(Key(DebugTimeKey));
        if (hours is < -MaxDebugHours or > MaxDebugHours)
        {
            // A shift that large would carry the clock past the calendar's last year; the real time is used.
            if (warnedDebugHours != hours)
            {
                warnedDebugHours = hours;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "DailyRewards: the stored test shift of {0} hours is past {1} either way; using no shift.", hours, MaxDebugHours));
            }

            hours = 0;
        }

        debugTime = TimeSpan.FromHours(hours);
    }

    public void Reset()
    {
        Store.DeleteKey(Key(LastRewardKey));
        Store.DeleteKey(Key(LastRewardTimeKey));
        Store.DeleteKey(Key(DebugTimeKey));
    }

    protected override void OnFirstFrame() => StartSequence(InitializeTimer());

    protected override void OnAppPaused() => CheckRewards();

    protected override void OnAppResumed()
    {
        RefreshTime();
        CheckRewards();
    }

    private IEnumerator<Wait> InitializeTimer()
    {
        yield return Wait.For(StartSequence(InitializeDate()));
        if (isErrorConnect)
        {
            onInitialize?.Invoke(true, errorMessage);
            yield break;
        }

        LoadDebugTime();
        CheckRewards();
        onInitialize?.Invoke(false, "");
    }

    private void NextDay()
    {
        if (lastReward >= rewards.Count)
        {
            availableReward = 1;
            lastReward = 0;
        }
        else
        {
            availableReward = lastReward + 1;
        }
    }

    private static void ShowBalance(int? balance, TextLabel? label)
    {
        if (balance is { } shown && label is not null)
        {
            label.Text = shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}
