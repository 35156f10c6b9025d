using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.MenuHub;

/// <summary>
/// The game's main menu at index 1 on a headless host, with a stand-in at index 2 that counts its loads in
/// place of the level loader. The store can be seeded before the menu opens; <see cref="Relaunch"/> builds
/// the menu again as a new launch would (the store kept).
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const string LoaderName = "Stand-in Loader";

    public MenuRig()
    {
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
        var services = GameServices.Headless();
        var scenes = new SceneCatalogue();
        scenes.Add(1, MainMenuScene.Name, engine => MainMenuScene.Build(engine, services));
        scenes.Add(2, LoaderName, engine =>
        {
            LoaderLoads++;
            engine.CreateObject("Loader");
        });
        Host = new HeadlessHost(scenes);

        // The splash has counted this launch before the menu opens.
        Host.Store.SetInt(SaveKeys.AppOpened, 1);
    }

    public HeadlessHost Host { get; }

    public int LoaderLoads { get; private set; }

    public MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("No main menu is loaded.");

    public SceneObject ProfileObject => Menu.profilePanel!;

    public ProfilePanel Profile => ProfileObject.GetComponent<ProfilePanel>()!;

    public SceneObject LevelsObject => Menu.levelSelectionPanel!;

    public LevelSelectionPanel Levels => LevelsObject.GetComponent<LevelSelectionPanel>()!;

    public string? SceneName => Host.Engine.CurrentScene?.Name;

    /// <summary>Loads the menu and runs its first frame, where it starts.</summary>
    public MenuRig Open()
    {
        Host.LoadScene(1);
        Host.Step();
        return this;
    }

    /// <summary>A later launch: the splash counts it, then the menu is built anew over the same store.</summary>
    public void Relaunch()
    {
        Host.Store.SetInt(SaveKeys.AppOpened, Host.Store.GetInt(SaveKeys.AppOpened) + 1);
        Open();
    }

    /// <summary>A button of the main page by its object name.</summary>
    public Button MenuButton(string name) => ButtonIn(Menu.mainMenuPanel!, name);

    public Button ProfileButton(string name) => ButtonIn(ProfileObject.FindChild("Box")!, name);

    public SceneObject Picture(int index) => ProfileObject.FindChild("Box")!.FindChild("Pictures")!.FindChild("Picture " + index)!;

    public SceneObject Selector => Profile.imageSelector!;

    public float SelectorX => Selector.GetComponent<UiRect>()!.Position.X;

    /// <summary>An analytics wrapper whose client has reported ready, as the splash leaves one behind.</summary>
    public InMemoryAnalyticsClient AddReadyAnalytics()
    {
        var client = new InMemoryAnalyticsClient();
        AnalyticsInit? wrapper = null;
        Host.Engine.Build(() => wrapper = Host.Engine.CreateObject("AnalyticsInit").AddComponent(new AnalyticsInit { analyticsClient = client }));
        Host.Step();
        Assert.True(wrapper!.DependencyCheck!.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(AnalyticsInit.IsInitComplete);
        return client;
    }

    public void Dispose()
    {
        Host.Dispose();
        AdditiveSceneManager.levelNumber = 0;
        AnalyticsInit.ForgetEarlierRun();
    }

    // The close button sits on its plate.
    private static Button ButtonIn(SceneObject parent, string name) =>
        (parent.FindChild(name) ?? parent.FindChild("Close Plate")?.FindChild(name))?.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{parent.Name}\" has no button \"{name}\".");
}
