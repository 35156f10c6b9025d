/*
 * Runs the game's scenes in headless hosts, brings up their panels one after another and has
 * LayoutAudit read each resulting screen. EveryViewFitsTheWindow turns a window size into UI units
 * and hands it to every entry of Views.All, each of which builds and disposes its own host.
 * Findings go into one shared list that is asserted on only at the end, so a failure names all the
 * views at fault. Managers are reached through static Instance properties, so a scene must be
 * loaded before they are used, and a host must be stepped after a change before it is audited.
 */
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.UI;

namespace Gravesteel.Desktop.Tests.Layout;

/// <summary>
/// Every scene and every panel of the real game, laid out for each window shape a desktop player meets, read back
/// from the widgets' own rectangles: nothing cut by the screen's edge, no two controls on top of each other, and
/// nothing under the banner.
/// </summary>
[Collection(LayoutCollection.Name)]
public sealed class ScreenShapeTests
{
    // The UI font, measured on the CPU as the window measures it.
    private static readonly Lazy<UiText> Font = new(() =>
    {
        // Runs once, on the first use of Text, and the result is shared by the tests. Lazy also
        // keeps an exception thrown here, so without a readable font each later use fails with the
        // same message.
        var path = FontLocator.Find() ?? throw new InvalidOperationException("No TrueType font for the UI was found.");
        var glyphs = GlyphTable.FromFontFile(path, UiText.BaseSize, UiText.Codepoints()) ?? throw new InvalidOperationException($"The font \"{path}\" could not be read.");
        return new UiText(new Log(), glyphs);
    });

    private static UiText Text => Font.Value;

    /// <summary>
    /// Width and height in window pixels. The shapes run from taller than wide (800x1080, about
    /// 0.74) to very wide (3440x1440, about 2.39), with 640x360 as the smallest.
    /// </summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 640, 360 },
        { 800, 600 },
        { 1024, 768 },
        { 1280, 720 },
        { 1280, 800 },
        { 1280, 1024 },
        { 1366, 768 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 3440, 1440 },
        { 800, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryViewFitsTheWindow(int width, int height)
    {
        var problems = new List<string>();
        // The views are laid out in UI units, not pixels, so the window size goes through the
        // reference frame first; the failure message prints both.
        var frame = UiReferenceFrame.ForWindow(width, height);
        foreach (var view in Views.All)
        {
            view.Run(frame.ScreenSize, problems);
        }

        Assert.True(problems.Count == 0, $"{width}x{height} (UI {frame.ScreenSize.X:0}x{frame.ScreenSize.Y:0}), {problems.Count} problems:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// One host lives through all the sizes, so each layout has to come from the resize of an open
    /// panel and not from a fresh build. Each size starts from the shape the previous one left:
    /// 1024x768 follows 1280x720, then 2560x1080 follows 1024x768.
    /// </summary>
    [Fact]
    public void AResizeWhileAPanelIsOpenLaysItOutAgainForTheNewShape()
    {
        var problems = new List<string>();
        using var host = Views.Menu(UiReferenceFrame.ForWindow(1280, 720).ScreenSize);
        var menu = MainMenuManager.Instance!;
        menu.customizationPanel!.SetActive(true);
        host.Step();
        foreach (var (width, height) in new[] { (1024, 768), (2560, 1080), (800, 1080), (640, 360), (1280, 1024) })
        {
            host.Engine.Ui.ScreenSize = UiReferenceFrame.ForWindow(width, height).ScreenSize;
            // The audit reads the widgets' rectangles, so a frame must pass between the new screen
            // size and the check.
            host.Step();
            LayoutAudit.Check(host.Engine, Text, $"armoury resized to {width}x{height}", problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private sealed record View(string Name, Action<System.Numerics.Vector2, List<string>> Run);

    private static class Views
    {
        /// <summary>
        /// Every entry takes the screen size in UI units and adds what it finds to the list. None
        /// relies on a host left by another, so their order is free.
        /// </summary>
        public static readonly View[] All =
        [
            new("splash", Splash),
            new("menu", MenuPanels),
            new("level", LevelPanels),
            new("tutorial", Tutorial),
            new("controls", Controls),
        ];

        /// <summary>
        /// Gives a host with the main menu loaded, which the caller must dispose. The saved values
        /// are written before LoadScene so that the scene starts with them in place.
        /// </summary>
        public static HeadlessHost Menu(System.Numerics.Vector2 screen)
        {
            var host = Host(screen);
            host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
            host.Store.SetInt(SaveKeys.AppOpened, 3);
            host.Store.SetString(SaveKeys.PlayerName, "Guest - 01");
            host.LoadScene(MainMenuScene.Name);

            // Long enough for the ad network to have the banner ready: the panels that show it must leave room for it.
            host.Advance(3f);
            return host;
        }

        private static HeadlessHost Host(System.Numerics.Vector2 screen)
        {
            // This is static and outlives a host, so it is put back to 0 or a level number from an
            // earlier run would carry over into this one.
            AdditiveSceneManager.levelNumber = 0;
            var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
            host.Engine.Ui.ScreenSize = screen;
            return host;
        }

        private static void Splash(System.Numerics.Vector2 screen, List<string> problems)
        {
            // Unlike the other views, no privacy policy value is stored here, and the first screen
            // audited is the consent panel. That panel is then hidden by hand before the loading
            // panel is shown, so the two are not reported as overlapping.
            using var host = Host(screen);
            host.LoadScene(0);
            host.Step();
            host.Step();
            LayoutAudit.Check(host.Engine, Text, "splash, consent", problems);
            var splash = host.FindComponent<SplashSceneManager>()!;
            splash.privacyPanel!.SetActive(false);
            splash.loadingPanel!.SetActive(true);
            host.Step();
            LayoutAudit.Check(host.Engine, Text, "splash, loading", problems);
        }

        private static void MenuPanels(System.Numerics.Vector2 screen, List<string> problems)
        {
            using var host = Menu(screen);
            // Available only because Menu has already loaded the scene. The panels below are first
            // shown one at a time over the bare menu, then in the combinations that need their own
            // setup.
            var menu = MainMenuManager.Instance!;
            LayoutAudit.Check(host.Engine, Text, "menu", problems);
            foreach (var (name, panel) in new[]
            {
                ("settings", menu.settingsPanel), ("rate us", menu.rateUsPanel), ("profile", menu.profilePanel),
                ("level selection", menu.levelSelectionPanel), ("quit", menu.quitPanel),
            })
            {
                Show(host, panel!, $"menu, {name}", problems);
            }

            // Stacked as a fifth launch without a name shows them: rate-us over the profile.
            menu.profilePanel!.SetActive(true);
            // Sibling order decides which of the two panels lies on top. The profile panel was
            // activated without a step of its own; the one inside Show lays out both.
            menu.rateUsPanel!.SetAsLastSibling();
            Show(host, menu.rateUsPanel, "menu, profile, rate us over it", problems);
            menu.profilePanel.SetActive(false);

            // Every switch off, so the crossed-out icons are laid out too.
            var settings = menu.settingsPanel!.GetComponent<SettingsPanel>()!;
            settings.OnSoundOnButtonPressed();
            settings.OnMusicOnButtonPressed();
            settings.OnVibrationOnButtonPressed();
            Show(host, menu.settingsPanel, "menu, settings, switches off", problems);

            menu.customizationPanel!.SetActive(true);
            host.Step();
            var armoury = menu.customizationPanel.GetComponent<CustomizationPanel>()!;
            LayoutAudit.Check(host.Engine, Text, "armoury, fighters", problems);
            armoury.OnSwordsButtonPressed();
            host.Step();
            LayoutAudit.Check(host.Engine, Text, "armoury, swords", problems);
            // The swords page is still open underneath, so the notice is audited over it. The
            // customization panel is closed only afterwards.
            Show(host, armoury.notEnoughCoinsPanel!, "armoury, not enough coins", problems);
            menu.customizationPanel.SetActive(false);
            host.Step();

            menu.OnRewardButtonPressed();
            host.Step();
            host.Step();
            LayoutAudit.Check(host.Engine, Text, "menu, reward calendar", problems);
            // Needs both the calendar component and its popup. If either is missing a problem is
            // recorded, so the view cannot pass by skipping the check.
            if (host.FindComponent<DailyRewardsInterface>() is { panelReward: { } popup })
            {
                Show(host, popup, "menu, reward calendar, reward popup", problems);
            }
            else
            {
                problems.Add("menu: the reward calendar has no reward popup to check");
            }

            menu.dailyRewardPanel?.SetActive(false);
            host.Step();
            Overlays(host, "menu", problems);
        }

        // The advertisements and the notice that none is available, over whatever is shown.
        private static void Overlays(HeadlessHost host, string under, List<string> problems)
        {
            if (host.Find("Ad Not Available") is { } notice)
            {
                Show(host, notice, $"{under}, no advertisement notice", problems);
            }
            else
            {
                problems.Add($"{under}: no \"Ad Not Available\" notice to check");
            }

            // The widest letters the address can hold, and the longest reason the game gives.
            if (LinkNotice.Instance is { } link)
            {
                link.Show("https://" + new string('W', 300), "The address was refused: the address carries a user name or password.");
                host.Step();
                LayoutAudit.Check(host.Engine, Text, $"{under}, page-not-opened notice", problems);
                // Closed and stepped before the advertisements, so the notice is not part of their
                // audits.
                link.OnOkButtonPressed();
                host.Step();
            }
            else
            {
                problems.Add($"{under}: no page-not-opened notice to check");
            }

            var ads = AdsManager.Instance!;
            ads.ShowInterstitialAd();
            host.Advance(0.5f);
            LayoutAudit.Check(host.Engine, Text, $"{under}, interstitial advertisement", problems);
            // Time is moved well on between the two advertisements, so that the second audit is
            // meant for the rewarded one alone.
            host.Advance(30f);
            ads.ShowRewardedAd(null);
            host.Advance(0.5f);
            LayoutAudit.Check(host.Engine, Text, $"{under}, rewarded advertisement", problems);
            host.Advance(40f);
        }

        private static void Tutorial(System.Numerics.Vector2 screen, List<string> problems)
        {
            using var host = Host(screen);
            host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
            host.LoadScene(LevelTable.SceneNameOf(1));
            var tutorial = TutorialManager.Instance!;
            // Steps the host until the hint appears, with a limit of 20. If it never does, that is
            // recorded and the rest is left out, as the later audits build on this state.
            if (!host.RunUntil(() => tutorial.joystickImage!.ActiveInHierarchy, 20f))
            {
                problems.Add("level 1: the joystick hint never showed");
                return;
            }

            LayoutAudit.Check(host.Engine, Text, "level 1, joystick hint", problems);
            tutorial.joystickImage!.SetActive(false);
            Show(host, tutorial.attackImage!, "level 1, attack hint", problems);
        }

        // The controls panel over the settings panel that opens it, with the banner up; with the longest names bound.
        private static void Controls(System.Numerics.Vector2 screen, List<string> problems)
        {
            using var host = Menu(screen);
            var menu = MainMenuManager.Instance!;
            var controls = Gravesteel.Game.Scenes.Menu.ControlsPanelBuilder.Build(host.Engine, menu.mainCanvas!);
            var bindings = new Gravesteel.Game.Platform.Controls.ControlBindings();
            // The panel works on this local instance, so the Bind calls below change what its rows
            // show.
            controls.bindings = bindings;
            menu.settingsPanel!.SetActive(true);
            host.Step();
            controls.Open();
            host.Step();
            LayoutAudit.Check(host.Engine, Text, "menu, settings, controls", problems);

            bindings.Bind(Gravesteel.Game.Platform.Controls.GameAction.MoveRight, Gravesteel.Engine.Input.Key.RightControl);
            bindings.Bind(Gravesteel.Game.Platform.Controls.GameAction.Sprint, Gravesteel.Engine.Input.GamepadButton.DPadRight);
            // Leaves the row waiting for a key, which is the state audited next. The LeftShift
            // press that follows is the answer to it, and the key is held down across a step so
            // that the frame sees it.
            controls.OnKeyButtonPressed(Gravesteel.Game.Platform.Controls.GameAction.MoveRight);
            host.Step();
            LayoutAudit.Check(host.Engine, Text, "menu, settings, controls, long names, waiting", problems);
            host.Engine.Input.KeyDown(Gravesteel.Engine.Input.Key.LeftShift);
            host.Step();
            LayoutAudit.Check(host.Engine, Text, "menu, settings, controls, after a swap", problems);
            host.Engine.Input.KeyUp(Gravesteel.Engine.Input.Key.LeftShift);
            controls.Close();
            menu.settingsPanel.SetActive(false);
            host.Step();
        }

        private static void LevelPanels(System.Numerics.Vector2 screen, List<string> problems)
        {
            using var host = Host(screen);
            host.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
            host.LoadScene(LevelTable.SceneNameOf(2));
            host.Advance(3f);
            LayoutAudit.Check(host.Engine, Text, "level, HUD", problems);
            var ui = UIManager.Instance!;
            foreach (var (name, panel) in new[]
            {
                ("pause", ui.pausePanel), ("level failed", ui.levelFailedPanel), ("level completed", ui.levelCompletedPanel),
                ("game completed", ui.gameCompletedPanel),
            })
            {
                // Show runs only for a panel that exists. A missing pause panel therefore leaves
                // bannerSeen false and is reported just below.
                var bannerSeen = panel is not null && Show(host, panel, $"level, {name}", problems);
                if (name == "pause" && !bannerSeen)
                {
                    problems.Add("level, pause: the banner never showed, so nothing was checked against it");
                }

                // With the banner gone the caption is back where it was designed.
                if (ui.stageNumberText?.SceneObject.Parent?.GetComponent<UiRect>() is { Nudge: var nudge } && nudge != System.Numerics.Vector2.Zero)
                {
                    problems.Add($"level, after {name}: the stage caption stays {nudge} away from its place with the banner gone");
                }
            }
        }

        /// <summary>Shows the panel, checks the screen, hides it again; true when the banner showed with it.</summary>
        private static bool Show(HeadlessHost host, SceneObject panel, string view, List<string> problems)
        {
            panel.SetActive(true);
            host.Step();
            // Asked while the panel is still active, because hiding it may take the banner away
            // too. The closing step then lets the next view start without this panel.
            var bannerSeen = AdsManager.Instance?.BannerArea(host.Engine.Ui.ScreenSize) is not null;
            LayoutAudit.Check(host.Engine, Text, view, problems);
            panel.SetActive(false);
            host.Step();
            return bannerSeen;
        }
    }
}
