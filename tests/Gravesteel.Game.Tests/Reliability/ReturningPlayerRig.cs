/*
 * Builds a headless game over a seeded preference store, drives it the way a player would, and
 * compares the store and log afterwards. The constructor clears static state, creates the host,
 * seeds, applies the damage and only then takes the Before snapshot, so later comparisons start
 * from the damaged store. Tests then open the menu or a level, click by button name, and finish
 * with the assertions. The component properties look up the live scene on each call, so they work
 * only once the matching scene is loaded. Dispose clears the static state again for the next test.
 */
using System.Globalization;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Clock;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.Reliability;

/// <summary>
/// The game's real scenes on a headless host over the store of a returning player: every key the game keeps
/// holds a value it could have written itself, so one damaged key can be set on top and everything else
/// compared before and after. The daily-reward calendar runs on the device clock when asked, else offline.
/// </summary>
internal sealed class ReturningPlayerRig : IDisposable
{
    public const string PlayerName = "Tester";
    public const int SelectedFighter = 3;
    public const int DisplayImage = 2;
    public const int Progress = 4;
    public const int StartGold = 500;
    public const int StartGems = 40;

    /// <summary>Day 2 was claimed 30 hours ago, so day 3 is waiting.</summary>
    public const int LastClaimedDay = 2;

    /// <summary>
    /// With seed set to false the store passed in is left as it is, so a second rig can take over
    /// what an earlier one saved. The calendarId counts only together with deviceClock; the offline
    /// settings ignore it.
    /// </summary>
    public ReturningPlayerRig(bool deviceClock = false, Action<IPreferenceStore>? damage = null, IPreferenceStore? store = null, int calendarId = 0, bool seed = true)
    {
        // These statics outlive a host, so a level number or a finished start-up from another test
        // would leak into this one unless cleared before the scenes are created.
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
        CloudClockBuilder.ForgetEarlierRun();
        var services = new GameServices
        {
            DailyRewards = deviceClock ? new DailyRewardSettings { UseCloudClock = false, InstanceId = calendarId } : DailyRewardSettings.Offline,
        };
        Host = new HeadlessHost(GameScenes.Create(services), store);
        if (seed)
        {
            Seed(Host.Store);
        }

        // Damage comes after the seed, or the seed would overwrite it, and before the snapshot, so
        // the damaged value itself is not later reported as a change.
        damage?.Invoke(Host.Store);
        Before = Snapshot();
    }

    public HeadlessHost Host { get; }

    /// <summary>The store as it stood when the scenario began, damage included.</summary>
    public IReadOnlyDictionary<string, StoredPreference> Before { get; }

    public string? SceneName => Host.Engine.CurrentScene?.Name;

    public MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("No main menu is loaded.");

    public DailyRewardsFacility Rewards => Host.FindComponent<DailyRewardsFacility>() ?? throw new InvalidOperationException("No daily rewards.");

    public DailyRewardsInterface Calendar => Host.FindComponent<DailyRewardsInterface>() ?? throw new InvalidOperationException("No daily rewards.");

    /// <summary>
    /// The panel is found even while it is hidden, so a scenario can fetch it first and switch it
    /// on itself. It needs a level scene, where UIManager has an instance.
    /// </summary>
    public LevelCompleted Completed => UIManager.Instance!.levelCompletedPanel!.GetComponent<LevelCompleted>()!;

    public LevelFailed Failed => UIManager.Instance!.levelFailedPanel!.GetComponent<LevelFailed>()!;

    public CustomCharacterController Player => CustomCharacterController.Instance ?? throw new InvalidOperationException("No player.");

    /// <summary>A claim stamp in the format the calendar writes.</summary>
    public static string Stamp(DateTime moment) => moment.ToString(DailyRewardsFacility.TimeFormat, CultureInfo.InvariantCulture);

    public static void Seed(IPreferenceStore store)
    {
        store.SetInt(SaveKeys.PrivacyPolicy, 1);
        store.SetInt(SaveKeys.AppOpened, 3);
        store.SetInt(SaveKeys.Sound, 1);
        store.SetInt(SaveKeys.Music, 1);
        store.SetInt(SaveKeys.Vibration, 1);
        store.SetInt(SaveKeys.Gold, StartGold);
        store.SetInt(SaveKeys.Gems, StartGems);
        store.SetString(SaveKeys.PlayerName, PlayerName);
        // Fighters 0, 1 and 3 are unlocked. The last must be among them because SelectedFighter is
        // 3, and a selected but locked fighter would be a second inconsistency beside the damaged
        // key.
        store.SetInt(SaveKeys.Player_0, 1);
        store.SetInt(SaveKeys.Player_1, 1);
        store.SetInt(SaveKeys.Player_3, 1);
        store.SetInt(SaveKeys.SelectedPlayer, SelectedFighter);
        store.SetInt(SaveKeys.CurrentDisplayImage, DisplayImage);
        store.SetInt(SaveKeys.CurrentLevel, Progress);
        store.SetInt(DailyRewardsFacility.LastRewardKey, LastClaimedDay);
        // The stamp is worked out from the present moment, so it is 30 hours old whenever the test
        // runs; a fixed date would age and change which day is waiting.
        store.SetString(DailyRewardsFacility.LastRewardTimeKey, Stamp(DateTime.Now.AddHours(-30)));
        store.SetInt(DailyRewardsFacility.DebugTimeKey, 0);
    }

    /// <summary>
    /// Copies the entries into a dictionary of its own, so later writes add or replace nothing in a
    /// snapshot already taken. Keys are compared ordinally, so two keys that differ only in case
    /// stay apart.
    /// </summary>
    public Dictionary<string, StoredPreference> Snapshot()
    {
        var all = new Dictionary<string, StoredPreference>(StringComparer.Ordinal);
        foreach (var entry in Host.Store.ReadAll())
        {
            all[entry.Key] = entry;
        }

        return all;
    }

    /// <summary>Every key not named stands exactly as before: same type, same value, still there.</summary>
    public void AssertOnlyWritten(params string[] written)
    {
        // The named keys may change but need not: a scenario that leaves one of them alone passes
        // as well. Walking the union of both key sets brings in keys that only one snapshot holds.
        var after = Snapshot();
        foreach (var key in Before.Keys.Union(after.Keys))
        {
            if (Array.IndexOf(written, key) >= 0)
            {
                continue;
            }

            Assert.True(Before.TryGetValue(key, out var was), $"\"{key}\" was written, though the game had no reason to: {Describe(after[key])}");
            Assert.True(after.TryGetValue(key, out var now), $"\"{key}\" ({Describe(was)}) was deleted");
            Assert.True(was == now, $"\"{key}\" changed from {Describe(was)} to {Describe(now)}");
        }
    }

    /// <summary>
    /// Counts warnings that contain the fragment, case and all, so a test can quote just the
    /// telling part of a long message. Entries of other levels do not count, even with the same
    /// text.
    /// </summary>
    public int Warnings(string fragment)
    {
        var count = 0;
        foreach (var entry in Host.LogCapture.Entries)
        {
            if (entry.Level == LogLevel.Warning && entry.Message.Contains(fragment, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public void AssertNoErrors()
    {
        // The messages are gathered before the assertion, so a failure shows what was logged and
        // not just how many errors there were.
        var errors = Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, "errors: " + string.Join(" | ", errors));
    }

    public void OpenMenu()
    {
        Host.LoadScene(GameScenes.MainMenuIndex);
        Host.Step();
        Host.Step();
    }

    public void ClickMenu(string button)
    {
        // A button that is missing throws here with its name, so a renamed button is not mistaken
        // for a click that had no effect.
        Host.Click(Menu.mainMenuPanel!.FindChild(button) ?? throw new InvalidOperationException($"The menu has no \"{button}\"."));
    }

    /// <summary>The level with that 0-based index, as its level button starts it: the number, then the loader.</summary>
    public void PlayLevel(int index)
    {
        // The number must be set before the load, since the loader goes by it. The frames that
        // follow let the loader run and hand over to the level.
        AdditiveSceneManager.levelNumber = index;
        Host.LoadScene(GameScenes.LevelLoaderIndex);
        Host.Step();
        Host.Step();
        Host.Step();
    }

    public void ClickPanel(SceneObject panel, string button) =>
        Host.Click(panel.FindChild("Box")?.FindChild(button) ?? throw new InvalidOperationException($"\"{panel.Name}\" has no \"{button}\"."));

    /// <summary>Runs frames on the real clock until the calendar has its time and has shown itself.</summary>
    public void WaitForCalendar()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The time arrives by the real clock, so the limit of 5 seconds is measured by a stopwatch
        // and not in game time. A reported connection error ends the wait early, and the assertion
        // below then fails at once.
        while (!(Rewards.isInitialized || Rewards.isErrorConnect) && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            Host.Step();
        }

        Assert.True(Rewards.isInitialized, "the calendar never had a time");
        Host.Step();
        Host.Step();
    }

    /// <summary>
    /// A null object counts as not shown. The state in the hierarchy is used because an active
    /// panel under an inactive parent cannot be seen.
    /// </summary>
    public static bool Shown(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    public static bool Shown(Component? c) => c is not null && c.SceneObject.ActiveInHierarchy;

    public void Dispose()
    {
        // The host goes first, so that nothing in its scenes can set the static state again after
        // it has been cleared.
        Host.Dispose();
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
        CloudClockBuilder.ForgetEarlierRun();
    }

    /// <summary>
    /// Marks the type as well as the value, so a failure tells the number 3, written 3 (int), from
    /// the text "3" (text).
    /// </summary>
    private static string Describe(StoredPreference entry) =>
        entry.Type == PreferenceType.Integer ? entry.IntValue.ToString(CultureInfo.InvariantCulture) + " (int)" : "\"" + entry.TextValue + "\" (text)";
}
