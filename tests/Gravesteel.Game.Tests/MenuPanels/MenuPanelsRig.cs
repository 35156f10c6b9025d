using Gravesteel.Engine;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Platform.Review;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Services;
using Gravesteel.Game.Tests.Ads;

namespace Gravesteel.Game.Tests.MenuPanels;

/// <summary>
/// A small menu scene on a headless host: a screen canvas with a main layer (the menu's coin label, and the
/// settings and rate-us panels under it), the customization panel beside it, a main-menu hub that points at
/// them, and, when asked, the sound manager and the ad service over the local ad network. The store is
/// prepared before the scene loads; the scene's first frame has run when the rig is made.
/// </summary>
internal sealed class MenuPanelsRig : IDisposable
{
    public const string Address = "https://play.google.com/store/apps/details?id=com.gravesteel.game";

    private readonly bool withSound;
    private readonly bool withAds;
    private readonly MenuPanelsSettings settings;
    private readonly Func<GameEngine, IStoreReviewClient>? reviewClients;

    public MenuPanelsRig(bool withSound = true, bool withAds = false, MenuPanelsSettings? settings = null, Func<GameEngine, IStoreReviewClient>? reviewClients = null, Action<HeadlessHost>? prepare = null)
    {
        this.withSound = withSound;
        this.withAds = withAds;
        this.settings = settings ?? new MenuPanelsSettings();
        this.reviewClients = reviewClients;
        Host = new HeadlessHost(new SceneCatalogue().Add(1, "Menu", Build));

        // A returning player: no rate-us prompt and no profile at the menu's start.
        Host.Store.SetInt(SaveKeys.AppOpened, 3);
        Host.Store.SetString(SaveKeys.PlayerName, "Tester");
        prepare?.Invoke(Host);
        Host.LoadScene(1);
        Host.Step();
        if (withAds)
        {
            Settle();
        }

        Host.Audio.Clear();
    }

    public HeadlessHost Host { get; }

    public List<LocalAdNetwork> Networks { get; } = [];

    public SceneObject MainCanvas { get; private set; } = null!;

    public TextLabel MenuCoins { get; private set; } = null!;

    public CustomizationPanel Customization { get; private set; } = null!;

    public SettingsPanel Settings { get; private set; } = null!;

    public RateusPanel Rateus { get; private set; } = null!;

    public SceneObject Popup => Customization.notEnoughCoinsPanel!;

    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No ad service is registered.");

    public int Gold => Host.Store.GetInt(SaveKeys.Gold);

    /// <summary>The clips started since the rig was made or last cleared, by name.</summary>
    public List<string> Played => Host.Audio.Played.Select(p => p.ClipName).ToList();

    public int Clicks => Host.Audio.Played.Count(p => p.ClipName == "Click");

    public IReadOnlyList<Uri> Opened => Host.Platform.OpenedAddresses;

    /// <summary>Shows a panel the way the menu's buttons do, runs a frame and forgets the sounds so far.</summary>
    public void Open(Component panel)
    {
        panel.SceneObject.SetActive(true);
        Host.Step();
        Host.Audio.Clear();
    }

    /// <summary>The first object of that name under the root, depth first, shown or not.</summary>
    public static SceneObject Find(SceneObject root, string name)
    {
        return Search(root) ?? throw new InvalidOperationException($"\"{root.Name}\" holds no \"{name}\".");

        SceneObject? Search(SceneObject o)
        {
            if (o.Name == name)
            {
                return o;
            }

            for (var i = 0; i < o.ChildCount; i++)
            {
                if (Search(o.GetChild(i)) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Presses a shown button under the root through the pointer, as the player would.</summary>
    public void Click(Component root, string button) => Click(root.SceneObject, button);

    public void Click(SceneObject root, string button)
    {
        var target = Find(root, button);
        Assert.True(target.ActiveInHierarchy, $"\"{button}\" is not shown.");
        Assert.NotNull(target.GetComponent<Button>());
        Host.Click(target);
    }

    public bool Shown(Component root, string name) => Find(root.SceneObject, name).ActiveInHierarchy;

    /// <summary>Runs frames until the ad network is idle and every report has been taken on the main thread.</summary>
    public void Settle() => Assert.True(AdsRig.RunUntilIdle(Host, Networks));

    public void Dispose() => Host.Dispose();

    private void Build(GameEngine engine)
    {
        if (withSound)
        {
            SoundManagerBuilder.Build(engine, new NoVibration());
        }

        if (withAds)
        {
            var services = new GameServices
            {
                AdNetworkSettings = new AdNetworkSettings { Seed = 5 },
                AdNetworkFactory = e =>
                {
                    var network = new LocalAdNetwork(e, new AdNetworkSettings { Seed = 5 });
                    Networks.Add(network);
                    return network;
                },
            };
            AdsBuilder.Build(engine, services);
        }

        var canvas = UiBuilder.ScreenCanvas(engine, "Menu Canvas");
        MainCanvas = UiBuilder.Fill(engine, "Main Canvas", canvas);
        MenuCoins = UiBuilder.Label(engine, "Menu Coins", MainCanvas, "?", 30f, Palette.Gold);
        Settings = SettingsPanelBuilder.Build(engine, MainCanvas, settings);
        Rateus = RateusPanelBuilder.Build(engine, MainCanvas, settings, reviewClients);
        Customization = CustomizationPanelBuilder.Build(engine, canvas, settings);
        canvas.AddComponent(new MainMenuManager
        {
            mainCanvas = MainCanvas,
            settingsPanel = Settings.SceneObject,
            rateUsPanel = Rateus.SceneObject,
            customizationPanel = Customization.SceneObject,
            coinsDisplayText = MenuCoins,
        });
    }
}
