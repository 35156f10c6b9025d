/*
 * Runs a table of damaged preferences through the game's scenes, one row to a test case. A row
 * gives the key, the value put there, a scenario that makes the game read it, a check of the
 * result, the expected warning and the keys that may be written. The theory builds a
 * ReturningPlayerRig with the damage in place, runs the scenario and then the check, and compares
 * log and store. Checks that need a number or a text are factories returning a closure. A separate
 * test makes the calendar look repeatedly at one unreadable stamp.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.Reliability;

/// <summary>
/// Values the game never writes, put in the store of a returning player: each scene that reads the key runs
/// without an error, shows something sensible, says once what was wrong, and leaves every other key alone.
/// </summary>
public sealed class StoredValueTests
{
    private const string LastRewardTime = DailyRewardsFacility.LastRewardTimeKey;
    private const string LastReward = DailyRewardsFacility.LastRewardKey;
    private const string DebugTime = DailyRewardsFacility.DebugTimeKey;

    // The claim writes the calendar's three keys and the day's reward.
    private static readonly string[] ClaimWrites = [LastReward, LastRewardTime, DebugTime, SaveKeys.Gold, SaveKeys.Gems];

    /// <summary>
    /// Allowed where a level is completed and its reward claimed. The row with progress 1000 uses a
    /// shorter list without CurrentLevel, because there the stored progress must not be touched.
    /// </summary>
    private static readonly string[] LevelEndWrites = [SaveKeys.CurrentLevel, SaveKeys.Gold, SaveKeys.Gems];

    /// <summary>
    /// Static fields are initialised from top to bottom, so the two lists of written keys must stay
    /// above this table; below it, the rows would receive null, which the theory reads as "nothing
    /// may be written". The names must be unique too: the indexer form lets a second row with the
    /// same name silently replace the first.
    /// </summary>
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["fighter 99 in a level"] = new(SaveKeys.SelectedPlayer, 99, Level, FighterShown(0), "SelectedPlayer 99 is not a fighter; showing fighter 0."),
        ["fighter -1 in a level"] = new(SaveKeys.SelectedPlayer, -1, Level, FighterShown(0), "SelectedPlayer -1 is not a fighter; showing fighter 0."),
        ["fighter as text in a level"] = new(SaveKeys.SelectedPlayer, "3", Level, FighterShown(0), "Preference \"SelectedPlayer\" holds text"),
        ["fighter 99 in customization"] = new(SaveKeys.SelectedPlayer, 99, Customization, MarkedEntry(0), "the stored selection 99 is not one of the 8 entries; entry 0 is marked"),
        ["fighter -1 in customization"] = new(SaveKeys.SelectedPlayer, -1, Customization, MarkedEntry(0), "the stored selection -1 is not one of the 8 entries"),
        ["fighter 99 behind the menu"] = new(SaveKeys.SelectedPlayer, 99, Menu, MenuFighterLook(0), "MenuFighter: stored fighter 99 does not exist"),
        ["unlock as text in customization"] = new(SaveKeys.Player_3, "1", Customization, EntryLocked(3), "Preference \"Player_3\" holds text"),
        ["picture 99 on the menu"] = new(SaveKeys.CurrentDisplayImage, 99, Menu, PictureShown(0), "stored display image 99 does not exist (the menu has 6); showing image 0."),
        ["picture -1 on the menu"] = new(SaveKeys.CurrentDisplayImage, -1, Menu, PictureShown(0), "stored display image -1 does not exist"),
        ["picture as text on the menu"] = new(SaveKeys.CurrentDisplayImage, "2", Menu, PictureShown(0), "Preference \"CurrentDisplayImage\" holds text"),
        ["picture 99 in the profile"] = new(SaveKeys.CurrentDisplayImage, 99, Profile, SelectorOn(0), "ProfilePanel: stored display image 99 does not exist (it has 6); the selector goes to image 0."),
        ["picture -1 in the profile"] = new(SaveKeys.CurrentDisplayImage, -1, Profile, SelectorOn(0), "ProfilePanel: stored display image -1"),
        ["picture as text in the profile"] = new(SaveKeys.CurrentDisplayImage, "2", Profile, SelectorOn(0), "Preference \"CurrentDisplayImage\" holds text"),
        ["progress -5 in level selection"] = new(SaveKeys.CurrentLevel, -5, LevelSelection, OpenLevels(1, 0f), "stored level progress -5 is below 0; only the first level is open."),
        ["progress 1000 in level selection"] = new(SaveKeys.CurrentLevel, 1000, LevelSelection, OpenLevels(10, 1f), null),
        ["progress as text in level selection"] = new(SaveKeys.CurrentLevel, "4", LevelSelection, OpenLevels(1, 0f), "Preference \"CurrentLevel\" holds text"),
        ["progress -5 in the loader"] = new(SaveKeys.CurrentLevel, -5, LoaderByProgress, SceneIs(LevelTable.SceneNames[0]), "stored level progress -5 is below 0; loading the first level."),
        ["progress 1000 in the loader"] = new(SaveKeys.CurrentLevel, 1000, LoaderByProgress, GameCompleteShown, null),
        ["progress -5 then next"] = new(SaveKeys.CurrentLevel, -5, CompleteThirdLevelAndGoOn, ProgressAndScene(4, LevelTable.SceneNames[4]), null, LevelEndWrites),
        ["progress 1000 then next"] = new(SaveKeys.CurrentLevel, 1000, CompleteThirdLevelAndGoOn, ProgressAndScene(1000, LevelTable.SceneNames[4]), null, [SaveKeys.Gold, SaveKeys.Gems]),
        ["progress as text then next"] = new(SaveKeys.CurrentLevel, "9", CompleteThirdLevelAndGoOn, ProgressAndScene(4, LevelTable.SceneNames[4]), "Preference \"CurrentLevel\" holds text", LevelEndWrites),
        ["coins as text on the menu"] = new(SaveKeys.Gold, "lots", Menu, rig => Assert.Equal("0", rig.Menu.coinsDisplayText!.Text), "Preference \"Gold\" holds text"),
        ["gems as text on the menu"] = new(SaveKeys.Gems, "lots", Menu, rig => Assert.Equal("0", rig.Menu.bulletsDisplayText!.Text), "Preference \"Gems\" holds text"),
        ["coins as text at a claim"] = new(SaveKeys.Gold, "lots", CompleteThirdLevelAndGoOn, rig => Assert.Equal(LevelTable.Levels[3].Coins, rig.Host.Store.GetInt(SaveKeys.Gold)), "Preference \"Gold\" holds text", LevelEndWrites),
        ["gems as text at a revive"] = new(SaveKeys.Gems, "lots", ReviveWithGems, ReviveRefused("0"), "Preference \"Gems\" holds text"),
        ["name as a number on the menu"] = new(SaveKeys.PlayerName, 7, Menu, NameShownAndProfileShut(MainMenuManager.DefaultPlayerName), "Preference \"PlayerName\" holds an integer"),
        ["name of 10 000 letters on the menu"] = new(SaveKeys.PlayerName, new string('n', 10_000), Menu, NameShownAndProfileShut(new string('n', 10_000)), null),
        ["name with control characters on the menu"] = new(SaveKeys.PlayerName, "a\0b\nc\u0007{0}", Menu, NameShownAndProfileShut("a\0b\nc\u0007{0}"), null),
        ["claim time unreadable"] = new(LastRewardTime, "yesterday at noon", Calendar, DayWaiting(1), "the stored claim time \"yesterday at noon\" is unreadable; the calendar starts again at day 1.", Clock: 0),
        ["claim time as a number"] = new(LastRewardTime, 5, Calendar, DayWaiting(1), "Preference \"LastRewardTime\" holds an integer", Clock: 0),
        ["claim time far ahead"] = new(LastRewardTime, "9999-12-31T23:59:59.9999999", Calendar, DayWaiting(1), null, Clock: 0),
        ["claim time unreadable, then claimed"] = new(LastRewardTime, "2024-13-45T99:00:00", CalendarClaim, ClaimedDayOne, "is unreadable", ClaimWrites, Clock: 0),
        ["last day -5"] = new(LastReward, -5, Calendar, DayWaiting(1), "DailyRewards: the stored last claimed day -5 is below 0; counting it as no day claimed.", Clock: 0),
        ["last day 1000"] = new(LastReward, 1000, Calendar, DayWaiting(1), null, Clock: 0),
        ["last day as text"] = new(LastReward, "two", Calendar, DayWaiting(1), "Preference \"LastReward\" holds text", Clock: 0),
        ["test shift past any clock"] = new(DebugTime, int.MaxValue, Calendar, DayWaiting(ReturningPlayerRig.LastClaimedDay + 1), "DailyRewards: the stored test shift of 2147483647 hours is past 87600 either way; using no shift.", Clock: 0),
        ["test shift as text"] = new(DebugTime, "soon", Calendar, DayWaiting(ReturningPlayerRig.LastClaimedDay + 1), "Preference \"DebugTime\" holds text", Clock: 0),
        ["suffixed claim time unreadable"] = new(LastRewardTime + "_3", "garbage", Calendar, DayWaiting(1), "the stored claim time \"garbage\" is unreadable", Clock: 3),
    };

    /// <summary>
    /// Only the names travel as theory data, because the rows hold delegates. The test looks its
    /// row up again by name, and the name is what a test run displays.
    /// </summary>
    public static TheoryData<string> RowNames => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void AValueTheGameNeverWritesIsSurvivedReportedOnceAndTouchesNothingElse(string name)
    {
        var row = Rows[name];
        // The damage goes over the seeded store inside the rig's constructor. A row with a Clock
        // runs the calendar on the device clock under that id: Clock 3 goes with the key that ends
        // in "_3". A row without one stays offline.
        using var rig = new ReturningPlayerRig(row.Clock is not null, store => Put(store, row.Key, row.Stored), calendarId: row.Clock ?? 0);

        row.Scenario(rig);
        row.Holds(rig);

        rig.AssertNoErrors();
        // A row without a warning skips this block, along with its two extra seconds of frames.
        if (row.Warning is { } warning)
        {
            // More than one match is accepted here, as several components may read the same key.
            // What matters below is that the number has stopped growing.
            var warned = rig.Warnings(warning);
            Assert.True(warned >= 1, $"nothing in the log says \"{warning}\"");

            // Two more seconds of frames: the message is not repeated every frame.
            rig.Host.Advance(2f);
            Assert.Equal(warned, rig.Warnings(warning));
        }

        // Store and errors are looked at after the extra frames, so a late write or a late error
        // also fails the row. When the row lists no keys, nothing at all may have been written.
        rig.AssertOnlyWritten(row.Written ?? []);
        rig.AssertNoErrors();
    }

    [Fact]
    public void TheCalendarSaysOnceThatAStampIsUnreadableHoweverOftenItLooks()
    {
        // No calendar id is given, so the damage goes to the key without a suffix, which is the
        // one this calendar reads.
        using var rig = new ReturningPlayerRig(deviceClock: true, damage: store => store.SetString(LastRewardTime, "noon"));
        Calendar(rig);

        // Each pass asks for the rewards directly and also sends the app into the background and
        // back, giving the calendar further occasions to meet the same stamp. The count must still
        // be 1 after five passes.
        for (var i = 0; i < 5; i++)
        {
            rig.Rewards.CheckRewards();
            rig.Host.SetAppPaused(true);
            rig.Host.SetAppPaused(false);
        }

        Assert.Equal(1, rig.Warnings("is unreadable"));
    }

    /// <summary>
    /// Picks the store method by the runtime type of the boxed value, which is how a row puts text
    /// under a key meant for a number, or the reverse. Another type throws, so a mistyped row fails
    /// instead of running on an undamaged store.
    /// </summary>
    private static void Put(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int number:
                store.SetInt(key, number);
                break;
            case string text:
                store.SetString(key, text);
                break;
            default:
                throw new ArgumentException($"no store type for {value.GetType().Name}", nameof(value));
        }
    }

    // The scenarios: the paths of normal play that read the damaged key.
    private static void Level(ReturningPlayerRig rig) => rig.PlayLevel(1);

    private static void Menu(ReturningPlayerRig rig) => rig.OpenMenu();

    /// <summary>
    /// The customization panel is opened from the menu by its button, so the selection and the
    /// unlock keys are read on the path a player takes.
    /// </summary>
    private static void Customization(ReturningPlayerRig rig)
    {
        rig.OpenMenu();
        rig.ClickMenu("Fighters");
    }

    private static void Profile(ReturningPlayerRig rig)
    {
        rig.OpenMenu();
        rig.ClickMenu("Profile Button");
        rig.Host.Advance(0.3f);
    }

    private static void LevelSelection(ReturningPlayerRig rig)
    {
        rig.OpenMenu();
        rig.ClickMenu("Play");
    }

    // A static level number with no scene sends the loader to the stored progress, as its own operation does.
    private static void LoaderByProgress(ReturningPlayerRig rig)
    {
        // This has to come after the rig is built, since its constructor sets the number to 0, and
        // before the loader's scene is loaded. The rig's Dispose sets it back, so the next test
        // does not inherit 99.
        AdditiveSceneManager.levelNumber = 99;
        rig.Host.LoadScene(GameScenes.LevelLoaderIndex);
        rig.Host.Step();
        rig.Host.Step();
        rig.Host.Step();
    }

    /// <summary>
    /// Completes the level with index 3 by switching its panel on, without playing it. Next then
    /// leads to index 4, and the stored progress becomes 4 if it was lower: -5 turns into 4, the
    /// text "9" counts as 0 and also turns into 4, while 1000 stays.
    /// </summary>
    private static void CompleteThirdLevelAndGoOn(ReturningPlayerRig rig)
    {
        rig.PlayLevel(3);
        var panel = rig.Completed.SceneObject;
        panel.SetActive(true);
        // The panel gets one frame to start up before its buttons are clicked.
        rig.Host.Step();
        rig.ClickPanel(panel, "Claim");
        rig.ClickPanel(panel, "Next");
        rig.Host.Step();
        rig.Host.Step();
        rig.Host.Step();
    }

    /// <summary>
    /// Shows the failure panel by hand and asks for a revive paid in gems. With the text "lots" as
    /// balance there are 0 gems to spend, so the click must change nothing.
    /// </summary>
    private static void ReviveWithGems(ReturningPlayerRig rig)
    {
        rig.PlayLevel(3);
        var panel = rig.Failed.SceneObject;
        panel.SetActive(true);
        rig.Host.Step();
        rig.ClickPanel(panel, "Revive Gems");
    }

    /// <summary>
    /// The rows that use this scenario set Clock, because the wait ends in a failure unless the
    /// calendar receives a time.
    /// </summary>
    private static void Calendar(ReturningPlayerRig rig)
    {
        rig.OpenMenu();
        rig.WaitForCalendar();
    }

    /// <summary>
    /// Goes one step past the plain calendar scenario: it clicks the claim button, so the damaged
    /// stamp is replaced by a good one.
    /// </summary>
    private static void CalendarClaim(ReturningPlayerRig rig)
    {
        Calendar(rig);
        rig.Host.Click(rig.Calendar.buttonClaim!);
    }

    // What must hold afterwards.
    private static Action<ReturningPlayerRig> FighterShown(int index) => rig =>
    {
        var characters = rig.Player.characters;
        for (var i = 0; i < characters.Length; i++)
        {
            // Comparing the two booleans demands both halves at once: the fighter at the index is
            // shown and the others are hidden. The other loops below use the same form.
            Assert.True((i == index) == characters[i].ActiveSelf, $"fighter {i} shown: {characters[i].ActiveSelf}");
        }
    };

    private static Action<ReturningPlayerRig> MarkedEntry(int index) => rig =>
    {
        var panel = rig.Menu.customizationPanel!.GetComponent<CustomizationPanel>()!;
        // The panel must really be open; otherwise the marks would be read from a panel the
        // scenario never reached.
        Assert.True(ReturningPlayerRig.Shown(panel));
        for (var i = 0; i < panel.selectedButtons.Count; i++)
        {
            Assert.True((i == index) == panel.selectedButtons[i].ActiveSelf, $"entry {i} marked: {panel.selectedButtons[i].ActiveSelf}");
        }
    };

    /// <summary>
    /// The stored text "1" looks like an unlocked fighter but is not a number, so the entry must
    /// count as locked: status 0, the unlock button offered and the select button hidden.
    /// </summary>
    private static Action<ReturningPlayerRig> EntryLocked(int index) => rig =>
    {
        var panel = rig.Menu.customizationPanel!.GetComponent<CustomizationPanel>()!;
        Assert.Equal(0, panel.playerUnlockStatus[index]);
        Assert.True(panel.unlockButtons[index].ActiveSelf);
        Assert.False(panel.selectButtons[index].ActiveSelf);
    };

    /// <summary>
    /// Looks at the fighter that stands behind the menu, which chooses its look separately from the
    /// fighters in a level and so needs its own check.
    /// </summary>
    private static Action<ReturningPlayerRig> MenuFighterLook(int index) => rig =>
    {
        var fighter = rig.Host.FindComponent<MenuFighter>()!;
        for (var i = 0; i < fighter.looks.Length; i++)
        {
            Assert.True((i == index) == fighter.looks[i].ActiveSelf, $"look {i} shown: {fighter.looks[i].ActiveSelf}");
        }
    };

    private static Action<ReturningPlayerRig> PictureShown(int index) => rig =>
    {
        var images = rig.Menu.displayImages;
        for (var i = 0; i < images.Count; i++)
        {
            Assert.True((i == index) == images[i].ActiveSelf, $"picture {i} shown: {images[i].ActiveSelf}");
        }
    };

    private static Action<ReturningPlayerRig> SelectorOn(int index) => rig =>
    {
        var profile = rig.Menu.profilePanel!.GetComponent<ProfilePanel>()!;
        Assert.True(ReturningPlayerRig.Shown(profile));
        // Positions are compared to three decimals, as they are computed floats. The expected
        // value comes from the panel's own table, so moving the pictures does not break the test.
        Assert.Equal(profile.selectorXValues[index], profile.imageSelector!.GetComponent<UiRect>()!.Position.X, 3);
    };

    /// <summary>
    /// Takes the number of open levels and the expected scroll position. Progress -5 gives 1 and 0:
    /// index 0 can be clicked, the rest are locked and the list is at one end. Progress 1000 gives
    /// 10 and 1, the other end.
    /// </summary>
    private static Action<ReturningPlayerRig> OpenLevels(int open, float scroll) => rig =>
    {
        var panel = rig.Menu.levelSelectionPanel!.GetComponent<LevelSelectionPanel>()!;
        Assert.True(ReturningPlayerRig.Shown(panel));
        for (var i = 0; i < panel.levelButtons.Length; i++)
        {
            var button = panel.levelButtons[i];
            Assert.True((i < open) == button.Interactable, $"level {i} open: {button.Interactable}");
            // The lock is the button's second child and must be the exact opposite of its being
            // clickable, so a level can neither look open while shut nor look shut while open.
            Assert.True((i >= open) == button.SceneObject.GetChild(1).ActiveSelf, $"level {i} lock shown: {button.SceneObject.GetChild(1).ActiveSelf}");
        }

        Assert.Equal(scroll, panel.scrollRect!.NormalizedPosition, 3);
    };

    private static Action<ReturningPlayerRig> SceneIs(string scene) => rig => Assert.Equal(scene, rig.SceneName);

    /// <summary>
    /// With progress past the last level the loader has no scene to go to, so it must stay the
    /// current scene, log the completion and show its own panel.
    /// </summary>
    private static void GameCompleteShown(ReturningPlayerRig rig)
    {
        Assert.Equal(LevelLoaderScene.Name, rig.SceneName);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, "GAME COMPLETED"));
        Assert.True(ReturningPlayerRig.Shown(AdditiveSceneManager.Instance!.gameCompletedPanel));
    }

    /// <summary>
    /// Checks what was saved and where the player went separately. With progress 1000 the two
    /// differ: the store keeps 1000 while the scene is the one at index 4.
    /// </summary>
    private static Action<ReturningPlayerRig> ProgressAndScene(int progress, string scene) => rig =>
    {
        Assert.Equal(progress, rig.Host.Store.GetInt(SaveKeys.CurrentLevel));
        Assert.Equal(scene, rig.SceneName);
    };

    /// <summary>
    /// A refused revive leaves the panel open, the balance displayed as given and the time scale at
    /// 0, so the level stays frozen behind the panel.
    /// </summary>
    private static Action<ReturningPlayerRig> ReviveRefused(string gemsShown) => rig =>
    {
        Assert.True(rig.Failed.SceneObject.ActiveSelf);
        Assert.Equal(gemsShown, rig.Failed.totalGemsText!.Text);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
    };

    /// <summary>
    /// The name must appear exactly as stored: 10 000 letters are not cut, and control characters
    /// or a "{0}" come through unchanged. A number under the key gives the default name.
    /// </summary>
    private static Action<ReturningPlayerRig> NameShownAndProfileShut(string name) => rig =>
    {
        Assert.Equal(name, rig.Menu.playerNameText!.Text);
        Assert.False(rig.Menu.profilePanel!.ActiveSelf);
    };

    /// <summary>
    /// The day depends on which key is damaged. An unreadable stamp, or a last day of -5 or 1000,
    /// leads to day 1. A damaged test shift leaves the seeded stamp and day 2 intact, so day 3
    /// waits.
    /// </summary>
    private static Action<ReturningPlayerRig> DayWaiting(int day) => rig =>
    {
        Assert.Equal(day, rig.Rewards.availableReward);
        Assert.True(rig.Calendar.readyToClaim);
        Assert.True(ReturningPlayerRig.Shown(rig.Calendar.buttonClaim));
    };

    private static void ClaimedDayOne(ReturningPlayerRig rig)
    {
        var store = rig.Host.Store;
        Assert.Equal(1, store.GetInt(LastReward));
        // The stamp must parse in the calendar's own format, which the damaged
        // "2024-13-45T99:00:00" would not. Its moment is not compared, because it depends on when
        // the test runs.
        Assert.True(DateTime.TryParseExact(store.GetString(LastRewardTime), DailyRewardsFacility.TimeFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
        // Day 1 pays 50 gold, so 500 becomes 550, and the gems stay at 40. Once it is claimed no
        // reward is available, hence the 0 below.
        Assert.Equal(ReturningPlayerRig.StartGold + 50, store.GetInt(SaveKeys.Gold));
        Assert.Equal(ReturningPlayerRig.StartGems, store.GetInt(SaveKeys.Gems));
        Assert.Equal(0, rig.Rewards.availableReward);
    }

    // Written: the keys the scenario writes in normal play; every other key must stay as it was.
    // Clock: set for the calendar's rows, which run on the device clock with this id.
    private sealed record Row(string Key, object Stored, Action<ReturningPlayerRig> Scenario, Action<ReturningPlayerRig> Holds, string? Warning, string[]? Written = null, int? Clock = null);
}
