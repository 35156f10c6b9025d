/*
 * Sets up the splash scene for tests and gives short access to its panels, buttons and counter.
 * The constructor only registers the scenes; Start loads the splash and runs one frame, and the
 * shortcuts work only while the splash is loaded. They look the manager up again at each access,
 * so they follow a reload and throw once another scene has replaced it.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.FrontDoor;

/// <summary>
/// The splash at index 0 on a headless host, with a stand-in menu at index 1 that counts its loads, or no
/// menu at all so the engine's missing-scene error shows each request.
/// </summary>
internal sealed class SplashRig : IDisposable
{
    public const string MenuName = "Stand-in Menu";
    public const string PrivacyAddress = "https://example.org/gravesteel/privacy";

    public SplashRig(bool withMenu = true, IPreferenceStore? store = null)
    {
        AnalyticsInit.ForgetEarlierRun();
        Analytics = new InMemoryAnalyticsClient();
        // The factory ignores its argument and hands out the rig's own client, so tests can read
        // the events the game sent.
        var settings = new SplashSettings { PrivacyPolicyAddress = PrivacyAddress, AnalyticsFactory = _ => Analytics };
        var services = GameServices.Headless();
        var scenes = new SceneCatalogue();
        scenes.Add(0, SplashScene.Name, engine => SplashScene.Build(engine, services, settings));
        if (withMenu)
        {
            scenes.Add(1, MenuName, engine =>
            {
                // The count sits in the scene's builder, so it rises when the scene is really
                // built and not when it is merely requested.
                MenuLoads++;
                engine.CreateObject("Menu");
            });
        }

        Host = new HeadlessHost(scenes, store);
    }

    public HeadlessHost Host { get; }

    public InMemoryAnalyticsClient Analytics { get; }

    public int MenuLoads { get; private set; }

    public SplashSceneManager Manager => Host.FindComponent<SplashSceneManager>() ?? throw new InvalidOperationException("No splash is loaded.");

    public SceneObject PrivacyPanel => Manager.privacyPanel!;

    public SceneObject LoadingPanel => Manager.loadingPanel!;

    public TextLabel Counter => Manager.loadingText!;

    /// <summary>
    /// Found by object names, so renaming "Box" or "Accept" in the splash breaks this lookup with a
    /// null reference.
    /// </summary>
    public Button Accept => PrivacyPanel.FindChild("Box")!.FindChild("Accept")!.GetComponent<Button>()!;

    public Button PolicyLink => PrivacyPanel.FindChild("Box")!.FindChild("Privacy Policy")!.GetComponent<Button>()!;

    public string? SceneName => Host.Engine.CurrentScene?.Name;

    /// <summary>Loads the splash and runs its first frame.</summary>
    public SplashRig Start()
    {
        Host.LoadScene(0);
        Host.Step();
        return this;
    }

    public void Dispose() => Host.Dispose();
}
