using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Platform.Clock;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Services;
using Gravesteel.Game.Tests.Ads;
using Gravesteel.Game.Tests.Platform;
using Gravesteel.Game.UI;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>
/// The whole game on a headless host, from whichever scene a case starts in, with the local ad network at a
/// chosen fill rate (none by default, so no advertisement turns up unasked) and a returning player: a name and
/// no rate-us prompt. The web clock and the analytics start afresh for each rig.
/// </summary>
internal sealed class LayersRig : IDisposable
{
    public LayersRig(double fillRate = 0.0, DailyRewardSettings? dailyRewards = null, Action<HeadlessHost>? prepare = null)
    {
        CloudClockBuilder.ForgetEarlierRun();
        AnalyticsInit.ForgetEarlierRun();
        var adSettings = new AdNetworkSettings { FillRate = fillRate, Seed = 7 };
        var services = new GameServices
        {
            AdNetworkSettings = adSettings,
            AdNetworkFactory = engine =>
            {
                var network = new LocalAdNetwork(engine, adSettings);
                Networks.Add(network);
                return network;
            },
            DailyRewards = dailyRewards ?? DailyRewardSettings.Offline,
        };
        Host = new HeadlessHost(GameScenes.Create(services));
        Host.Store.SetInt(SaveKeys.AppOpened, 1);
        Host.Store.SetString(SaveKeys.PlayerName, "Tester");
        prepare?.Invoke(Host);
    }

    /// <summary>The device clock and no network: a fresh player's calendar opens by itself with day one to claim.</summary>
    public static DailyRewardSettings DeviceClock => new() { UseCloudClock = false };

    public HeadlessHost Host { get; }

    public List<LocalAdNetwork> Networks { get; } = [];

    public string? SceneName => Host.Engine.CurrentScene?.Name;

    public UiLayerStack Layers => Host.Engine.Ui.Layers;

    public UiFocus Navigation => Host.Engine.Ui.Navigation;

    public UIManager Hud => UIManager.Instance ?? throw new InvalidOperationException("No level HUD is loaded.");

    public Level Level => Level.Instance ?? throw new InvalidOperationException("No level is loaded.");

    public CustomCharacterController Fighter => CustomCharacterController.Instance ?? throw new InvalidOperationException("No fighter is loaded.");

    public PlayerInput Input => Fighter.SceneObject.GetComponent<PlayerInput>()!;

    public TutorialManager Tutorial => TutorialManager.Instance ?? throw new InvalidOperationException("No tutorial in this scene.");

    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No ad service is registered.");

    public LocalAdOverlay? Overlay => Host.FindComponent<LocalAdOverlay>();

    public MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("No main menu is loaded.");

    public DailyRewardsInterface Calendar => Host.FindComponent<DailyRewardsInterface>() ?? throw new InvalidOperationException("No reward calendar is loaded.");

    public SceneObject Gameplay => Hud.gameplayPanel!;

    public SceneObject PausePanel => Hud.pausePanel!;

    public SceneObject FailedPanel => Hud.levelFailedPanel!;

    public SceneObject CompletedPanel => Hud.levelCompletedPanel!;

    public SceneObject MainMenuPanel => Menu.mainMenuPanel!;

    public int Gold => Host.Store.GetInt(SaveKeys.Gold);

    /// <summary>Starts the level with that 0-based index the way a level button does, through the loader.</summary>
    public LayersRig PlayLevel(int index)
    {
        AdditiveSceneManager.levelNumber = index;
        Host.LoadScene(GameScenes.LevelLoaderIndex);
        Host.Step();
        Host.Step();
        Assert.Equal(LevelTable.SceneNames[index], SceneName);
        return this;
    }

    public LayersRig OpenMenu()
    {
        Host.LoadScene(GameScenes.MainMenuIndex);
        Host.Step();
        Assert.Equal(MainMenuScene.Name, SceneName);
        return this;
    }

    public LayersRig OpenSplash()
    {
        Host.LoadScene(0);
        Host.Step();
        Assert.Equal(SplashScene.Name, SceneName);
        return this;
    }

    /// <summary>Runs frames until the ad network is idle and every report has been taken.</summary>
    public void Settle() => Assert.True(AdsRig.RunUntilIdle(Host, Networks));

    /// <summary>Fixed frames; under a hint game time stands still, so the real seconds are counted here.</summary>
    public void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += Host.FrameSeconds)
        {
            Host.Step();
        }
    }

    public void Until(Func<bool> condition, string what, float maxSeconds = 10f) =>
        Assert.True(Host.RunUntil(condition, maxSeconds), what);

    /// <summary>A pointer tap at the centre of the object's rectangle, shown or not.</summary>
    public void Tap(SceneObject target) => Host.Click(target);

    public void Tap(Component target) => Host.Click(target);

    public void Tap(Vector2 point) => Host.Click(point);

    /// <summary>A shown button by name under the root, tapped as the player would.</summary>
    public void Tap(SceneObject root, string button)
    {
        var target = Named(root, button);
        Assert.True(target.ActiveInHierarchy, $"\"{button}\" is not shown.");
        Assert.NotNull(target.GetComponent<Button>());
        Host.Click(target);
    }

    public void Press(Key key) => Host.Press(key);

    /// <summary>A gamepad button down for one frame, then up for one.</summary>
    public void Pad(GamepadButton button)
    {
        PlatformRig.Gamepad(Host, Vector2.Zero, button);
        Host.Step();
        PlatformRig.Gamepad(Host, Vector2.Zero);
        Host.Step();
    }

    /// <summary>The first object of that name under the root, depth first, shown or not.</summary>
    public static SceneObject Named(SceneObject root, string name) => Tests.MenuPanels.MenuPanelsRig.Find(root, name);

    public static UiLayer LayerOn(SceneObject panel) => panel.GetComponent<UiLayer>() ?? throw new InvalidOperationException($"\"{panel.Name}\" is no layer.");

    /// <summary>The main menu's button of that name.</summary>
    public SceneObject MenuButton(string name) => Named(MainMenuPanel, name);

    /// <summary>Presses Tab until the control has the focus; false when a full round never reaches it.</summary>
    public bool TabTo(Component control)
    {
        for (var i = 0; i < 40; i++)
        {
            if (ReferenceEquals(Navigation.FocusedControl, control))
            {
                return true;
            }

            Press(Key.Tab);
        }

        return ReferenceEquals(Navigation.FocusedControl, control);
    }

    /// <summary>Waits for the calendar's clock to start and its panel to settle.</summary>
    public void CalendarReady()
    {
        var rewards = Host.FindComponent<DailyRewardsFacility>()!;
        Until(() => rewards.isInitialized || rewards.isErrorConnect, "the reward calendar never started");
        Host.Step();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();

        // The level number lives as long as the process; the next game starts from the first level.
        AdditiveSceneManager.levelNumber = 0;
        CloudClockBuilder.ForgetEarlierRun();
        AnalyticsInit.ForgetEarlierRun();
    }
}
