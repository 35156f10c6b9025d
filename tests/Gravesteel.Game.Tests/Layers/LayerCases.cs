/*
 * Holds the table of layers that the tests in LayerTableTests walk, and the steps that bring a
 * game to each of them. An entry is made of functions rather than objects, so building the table
 * starts no game. Open must come first: it makes a rig, plays it until the layer is up and hands
 * it over for the caller to dispose of. Layer, Below, Uncovers and Restored then look things up in
 * that same rig. The steps lean on static instances and a static level number, so two rigs must
 * not be in use at once.
 */
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Platform.Review;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>Every kind of layer the game shows, each brought up the way play reaches it.</summary>
internal static class LayerCases
{
    /// <summary>
    /// These names are the keys of the table: Rows hands them to the theories and Named finds the
    /// entry again. Named throws when a name is missing or stands twice.
    /// </summary>
    public const string Pause = "pause";
    public const string Failed = "level failed";
    public const string Completed = "level completed";
    public const string GameComplete = "game complete";
    public const string JoystickHint = "joystick hint";
    public const string AttackHint = "attack hint";
    public const string InterstitialCounting = "interstitial before its close";
    public const string InterstitialClosable = "interstitial with its close";
    public const string Rewarded = "rewarded advertisement";
    public const string NotAvailable = "not-available notice";
    public const string NotEnoughCoins = "not-enough-coins popup";
    public const string Armoury = "armoury";
    public const string Settings = "settings";
    public const string RateUs = "rate-us";
    public const string ReviewSheet = "review sheet";
    public const string Profile = "profile";
    public const string QuitQuestion = "quit question";
    public const string Calendar = "daily-reward calendar";
    public const string RewardPopup = "daily-reward popup";
    public const string Consent = "consent";

    // The second level: no tutorial in the way.
    private const int PlainLevel = 1;

    /// <summary>
    /// Built once for the class. An entry without Uncovers says that back must change nothing, as
    /// for the hints; one with it says that back must close the layer and leave the named one on
    /// top.
    /// </summary>
    public static IReadOnlyList<LayerCase> All { get; } =
    [
        new()
        {
            // The one entry with a time scale of its own: the test would otherwise expect the
            // scale read while paused. Start continues the game here, so the test must not send it
            // as a stray press.
            Name = Pause,
            Open = () => Make(new LayersRig(), r => InPlay(r).Tap(r.Gameplay, "Pause")),
            Layer = r => LayersRig.LayerOn(r.PausePanel),
            Below = r => LayersRig.Named(r.Gameplay, "Attack"),
            Uncovers = r => LayersRig.LayerOn(r.Gameplay),
            TimeScaleAfterBack = 1f,
            StartIsItsOwn = true,
        },
        new()
        {
            Name = Failed,
            Open = () => Make(new LayersRig(), r => Defeat(InPlay(r))),
            Layer = r => LayersRig.LayerOn(r.FailedPanel),
            Below = r => LayersRig.Named(r.Gameplay, "Pause"),
        },
        new()
        {
            Name = Completed,
            Open = () => Make(new LayersRig(), r => Victory(InPlay(r))),
            Layer = r => LayersRig.LayerOn(r.CompletedPanel),
            Below = r => LayersRig.Named(r.Gameplay, "Attack"),
        },
        new()
        {
            Name = GameComplete,
            Open = () => Make(new LayersRig(prepare: h => h.Store.SetInt(SaveKeys.CurrentLevel, MainMenuScene.LevelButtonCount)), r =>
            {
                // Past the last level the loader goes by the progress, which says every level is done.
                AdditiveSceneManager.levelNumber = MainMenuScene.LevelButtonCount;
                // PlayLevel does not fit here, as it expects a level's scene to be current
                // afterwards, while this case stops at the loader's own panel.
                r.Host.LoadScene(GameScenes.LevelLoaderIndex);
                r.Host.Step();
                r.Host.Step();
                Assert.True(GameCompletePanel().ActiveSelf);
            }),
            Layer = r => LayersRig.LayerOn(GameCompletePanel()),
            Below = r => r.Host.Find("Loading")!,
        },
        new()
        {
            Name = JoystickHint,
            Open = () => Make(new LayersRig(), r => ToJoystickHint(r.PlayLevel(0))),
            Layer = r => LayersRig.LayerOn(r.Tutorial.joystickImage!),
            Below = r => LayersRig.Named(r.Gameplay, "Attack"),
        },
        new()
        {
            Name = AttackHint,
            Open = () => Make(new LayersRig(), r =>
            {
                // The second hint follows the first, so the first is brought up and its Next
                // pressed before the wait.
                ToJoystickHint(r.PlayLevel(0));
                r.Tap(r.Tutorial.joystickImage!, "Next");
                r.Frames(1.1f);
                Assert.True(r.Tutorial.attackImage!.ActiveSelf);
            }),
            Layer = r => LayersRig.LayerOn(r.Tutorial.attackImage!),
            Below = r => LayersRig.Named(r.Gameplay, "Attack"),
        },
        new()
        {
            Name = InterstitialCounting,
            Open = () => Make(new LayersRig(fillRate: 1.0), r => InterstitialOverDefeat(r)),
            Layer = r => LayersRig.LayerOn(r.Overlay!.SceneObject),
            Below = r => LayersRig.Named(r.FailedPanel, "Restart"),
        },
        new()
        {
            Name = InterstitialClosable,
            Open = () => Make(new LayersRig(fillRate: 1.0), r =>
            {
                // Starts with the close not yet offered. The extra 0.1 s takes the wait clear of
                // the moment the delay runs out.
                InterstitialOverDefeat(r);
                r.Host.Advance(LocalAdNetwork.InterstitialCloseDelaySeconds + 0.1f);
                Assert.True(r.Overlay!.IsCloseOffered);
            }),
            Layer = r => LayersRig.LayerOn(r.Overlay!.SceneObject),
            Below = r => LayersRig.Named(r.FailedPanel, "Restart"),
            Uncovers = r => LayersRig.LayerOn(r.FailedPanel),
        },
        new()
        {
            Name = Rewarded,
            Open = () => Make(new LayersRig(fillRate: 1.0), r =>
            {
                // At a fill rate of 1 an interstitial may lie over the completed panel, and it
                // must go before Claim 2x can be tapped. Settle then gives the rewarded
                // advertisement time to load.
                Victory(InPlay(r));
                if (r.Overlay is { } interstitial)
                {
                    // The level's end brings its interstitial first; it goes the usual way.
                    r.Host.Advance(LocalAdNetwork.InterstitialCloseDelaySeconds + 0.1f);
                    r.Tap(interstitial.closeButton!);
                    r.Settle();
                }

                r.Tap(r.CompletedPanel, "Claim 2x");
                // Both kinds of advertisement come up in the same overlay component, so the name
                // tells that this is the rewarded one and not the interstitial.
                Assert.Equal(LocalAdCreatives.RewardedName, r.Overlay?.SceneObject.Name);
            }),
            Layer = r => LayersRig.LayerOn(r.Overlay!.SceneObject),
            Below = r => LayersRig.Named(r.CompletedPanel, "Claim"),
            Uncovers = r => LayersRig.LayerOn(r.CompletedPanel),
        },
        new()
        {
            Name = NotAvailable,
            Open = () => Make(new LayersRig(), r =>
            {
                // The rig's default fill rate of 0 matters: no advertisement can be had, so Free
                // Coins brings the notice. It lies over the popup, which lies over the armoury,
                // and back may take off just the notice.
                ToPopup(InMenu(r));
                r.Tap(Popup(r), "Free Coins");
                Assert.True(r.Ads.adNotAvailableCanvas!.ActiveSelf);
            }),
            Layer = r => LayersRig.LayerOn(r.Ads.adNotAvailableCanvas!),
            Below = r => LayersRig.Named(Popup(r), "Close"),
            Uncovers = r => LayersRig.LayerOn(Popup(r)),
        },
        new()
        {
            Name = NotEnoughCoins,
            Open = () => Make(new LayersRig(), r => ToPopup(InMenu(r))),
            Layer = r => LayersRig.LayerOn(Popup(r)),
            Below = r => LayersRig.Named(SafeArea(r), "Close"),
            Uncovers = r => LayersRig.LayerOn(r.Menu.customizationPanel!),
            Restored = r => Assert.True(SafeArea(r).ActiveSelf, "the armoury's page came back"),
        },
        MenuOverlay(Armoury, "Fighters", r => r.Menu.customizationPanel!),
        MenuOverlay(Settings, "Settings", r => r.Menu.settingsPanel!),
        MenuOverlay(RateUs, "Rate Us", r => r.Menu.rateUsPanel!),
        new()
        {
            Name = ReviewSheet,
            Open = () => Make(new LayersRig(), r =>
            {
                // Rate is pressed once the review client's request time has passed, with 0.1 s to
                // spare, so that the sheet can show. Restored then checks that backing out of it
                // opened no address.
                InMenu(r).Tap(r.MenuButton("Rate Us"));
                r.Host.Advance(LocalReviewClient.RequestSeconds + 0.1f);
                r.Tap(r.Menu.rateUsPanel!, "Rate");
                r.Host.Step();
                Assert.NotNull(r.Host.FindComponent<LocalReviewSheet>());
            }),
            Layer = r => LayersRig.LayerOn(r.Host.FindComponent<LocalReviewSheet>()!.SceneObject),
            Below = r => LayersRig.Named(r.Menu.rateUsPanel!, "Later"),
            Uncovers = r => LayersRig.LayerOn(r.Menu.rateUsPanel!),
            Restored = r => Assert.Empty(r.Host.Platform.OpenedAddresses),
        },
        MenuOverlay(Profile, "Profile Button", r => r.Menu.profilePanel!),
        MenuOverlay(QuitQuestion, "Quit", r => r.Menu.quitPanel!),
        new()
        {
            Name = Calendar,
            Open = () => Make(new LayersRig(dailyRewards: LayersRig.DeviceClock), r =>
            {
                InMenu(r).CalendarReady();
                Assert.True(r.Calendar.canvas!.ActiveSelf, "a fresh player's calendar opens by itself");
            }),
            Layer = r => LayersRig.LayerOn(r.Calendar.canvas!),
            Below = r => r.MenuButton("Play"),
            Uncovers = r => LayersRig.LayerOn(r.MainMenuPanel),
        },
        new()
        {
            Name = RewardPopup,
            Open = () => Make(new LayersRig(dailyRewards: LayersRig.DeviceClock), r =>
            {
                InMenu(r).CalendarReady();
                r.Tap(r.Calendar.buttonClaim!);
                Assert.True(r.Calendar.panelReward!.ActiveSelf);
            }),
            Layer = r => LayersRig.LayerOn(r.Calendar.panelReward!),
            Below = r => r.Calendar.buttonCloseWindow!.SceneObject,
            Uncovers = r => LayersRig.LayerOn(r.Calendar.canvas!),
        },
        new()
        {
            Name = Consent,
            Open = () => Make(new LayersRig(), r =>
            {
                r.OpenSplash();
                Assert.True(Splash(r).privacyPanel!.ActiveSelf);
            }),
            Layer = r => LayersRig.LayerOn(Splash(r).privacyPanel!),
            Below = r => LayersRig.Named(Splash(r).SceneObject, "Title"),
        },
    ];

    /// <summary>Every layer with every device.</summary>
    public static TheoryData<string, Device> Rows
    {
        // Pairs each layer with each value of Device: 20 layers and three devices would give 60
        // rows. A new device joins by itself, but the tests' switches then need a case that sends
        // its input.
        get
        {
            var rows = new TheoryData<string, Device>();
            foreach (var layer in All)
            {
                foreach (var device in Enum.GetValues<Device>())
                {
                    rows.Add(layer.Name, device);
                }
            }

            return rows;
        }
    }

    public static LayerCase Named(string name) => All.Single(c => c.Name == name);

    /// <summary>
    /// Leaves the rig in the second level with the ad network idle, so an advertisement that the
    /// fill rate allows has loaded by now. Returns the same rig, for chaining.
    /// </summary>
    public static LayersRig InPlay(LayersRig rig)
    {
        rig.PlayLevel(PlainLevel);
        rig.Settle();
        return rig;
    }

    public static LayersRig InMenu(LayersRig rig)
    {
        rig.OpenMenu();
        rig.Settle();
        return rig;
    }

    /// <summary>The fighter falls; the failed panel follows the slow zoom.</summary>
    public static void Defeat(LayersRig rig)
    {
        // Raises the death event itself, so no fight is needed. Until gives up after 10 s, and the
        // last step lets a frame pass with the panel shown before callers look at what is on top.
        rig.Fighter.OnPlayerDeathEvent();
        rig.Until(() => rig.FailedPanel.ActiveSelf, "the failed panel never came");
        rig.Host.Step();
    }

    /// <summary>The level's last enemy falls; the completed panel follows the slow motion.</summary>
    public static void Victory(LayersRig rig)
    {
        rig.Level.OnLevelCompletedEvent();
        rig.Until(() => rig.CompletedPanel.ActiveSelf, "the completed panel never came");
        rig.Host.Step();
    }

    /// <summary>
    /// The rig must be in the first level: in a scene without a tutorial, reading Tutorial throws.
    /// After 1.1 s of frames the first hint has to be up.
    /// </summary>
    public static void ToJoystickHint(LayersRig rig)
    {
        rig.Frames(1.1f);
        Assert.True(rig.Tutorial.joystickImage!.ActiveSelf);
    }

    public static SceneObject Popup(LayersRig rig) => rig.Menu.customizationPanel!.GetComponent<CustomizationPanel>()!.notEnoughCoinsPanel!;

    /// <summary>
    /// The armoury's page, which is hidden while the popup is up; its return is what the popup's
    /// Restored checks.
    /// </summary>
    public static SceneObject SafeArea(LayersRig rig) => LayersRig.Named(rig.Menu.customizationPanel!, CustomizationPanelBuilder.SafeAreaName);

    private static void ToPopup(LayersRig rig)
    {
        // A new player's 50 coins are short of the third fighter's price.
        rig.Tap(rig.MenuButton("Fighters"));
        // The number counts from 0, so 2 is the third fighter.
        rig.Tap(rig.Menu.customizationPanel!, "Unlock 2");
        Assert.True(Popup(rig).ActiveSelf);
    }

    private static void InterstitialOverDefeat(LayersRig rig)
    {
        InPlay(rig);
        // Checked before the defeat, so that a network that loaded nothing is told apart from a
        // defeat that showed no advertisement. The rig needs a fill rate of 1.
        Assert.True(rig.Ads.interstitialAd?.CanShowAd(), "an interstitial is loaded");
        Defeat(rig);
        Assert.Equal(LocalAdCreatives.InterstitialName, rig.Overlay?.SceneObject.Name);
        Assert.False(rig.Overlay!.IsCloseOffered);
    }

    private static SceneObject GameCompletePanel() => AdditiveSceneManager.Instance!.gameCompletedPanel!;

    private static SplashSceneManager Splash(LayersRig rig) => rig.Host.FindComponent<SplashSceneManager>()!;

    // A panel the main menu opens over its page of buttons, from the button of that name; its close goes back.
    private static LayerCase MenuOverlay(string name, string button, Func<LayersRig, SceneObject> panel) => new()
    {
        Name = name,
        Open = () => Make(new LayersRig(), r =>
        {
            // The panel comes as a function because it can be looked up only once a menu is
            // loaded, and each rig loads its own.
            InMenu(r).Tap(r.MenuButton(button));
            Assert.True(panel(r).ActiveSelf);
        }),
        Layer = r => LayersRig.LayerOn(panel(r)),
        Below = r => r.MenuButton("Play"),
        Uncovers = r => LayersRig.LayerOn(r.MainMenuPanel),
    };

    // A rig that fails on its way up is let go rather than left running.
    private static LayersRig Make(LayersRig rig, Action<LayersRig> steps)
    {
        // A rig that comes back belongs to the caller; one whose steps throw reaches no caller, so
        // it is disposed of here. That also sets the static level number back to 0 for the next
        // case.
        try
        {
            steps(rig);
            return rig;
        }
        catch
        {
            rig.Dispose();
            throw;
        }
    }
}
