using Gravesteel.Engine;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Ads;

/// <summary>
/// Scenes with the ad service over the real local ad network: scene 0 with a hidden pause panel and, when asked,
/// a small level (camera, level controller, HUD hub with its two result panels); scene 1 with only a second ad
/// service; scene 2 like scene 0. Loads take 0.2 to 1.2 s of the host's real time and report from a worker thread.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const int FirstScene = 0;
    public const int LaterScene = 1;
    public const int AgainScene = 2;

    private readonly GameServices services;
    private readonly bool isTestAds;
    private readonly bool withLevel;
    private readonly bool watched;

    public AdsRig(AdNetworkSettings? settings = null, RunningPlatform platform = RunningPlatform.Headless, bool isTestAds = true, bool withLevel = false, bool watched = false)
    {
        this.isTestAds = isTestAds;
        this.withLevel = withLevel;
        this.watched = watched;
        services = new GameServices
        {
            AdNetworkSettings = settings ?? new AdNetworkSettings { Seed = 11 },
            AdNetworkFactory = CreateClient,
        };
        var scenes = new SceneCatalogue()
            .Add(FirstScene, "Ads", BuildFirst)
            .Add(LaterScene, "Later", BuildLater)
            .Add(AgainScene, "Again", BuildFirst);
        Host = new HeadlessHost(scenes);
        Host.Platform.Platform = platform;
    }

    public HeadlessHost Host { get; }

    /// <summary>Every network made, the service's first; duplicates get their own and never use it.</summary>
    public List<LocalAdNetwork> Networks { get; } = [];

    public LocalAdNetwork Network => Networks[0];

    /// <summary>The watching client around the first network, when the rig was asked for one.</summary>
    public WatchedAdClient? Watcher { get; private set; }

    /// <summary>The service of the scene built last; after a later scene it is the duplicate.</summary>
    public AdsManager Built { get; private set; } = null!;

    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No ad service is registered.");

    public PausePanel Pause { get; private set; } = null!;

    public Level Level { get; private set; } = null!;

    public SceneObject CompletedPanel { get; private set; } = null!;

    public SceneObject FailedPanel { get; private set; } = null!;

    public SceneObject NotAvailablePanel => Ads.adNotAvailableCanvas!;

    public LocalAdOverlay? Overlay => Host.FindComponent<LocalAdOverlay>();

    /// <summary>Loads scene 0, runs the service's first frame and, unless told not to, lets the first loads land.</summary>
    public AdsRig Start(bool settle = true)
    {
        Host.LoadScene(FirstScene);
        Host.Step();
        if (settle)
        {
            Settle();
        }

        return this;
    }

    /// <summary>Runs frames until no load waits, no report is on its way and the main thread has taken every one.</summary>
    public void Settle() => Assert.True(RunUntilIdle(Host, Networks));

    /// <summary>Waits for the worker's reports now on their way, then runs the frame that takes them.</summary>
    public void TakeReports()
    {
        WaitForReports(Networks);
        Host.Step();
    }

    /// <summary>
    /// Frames run far faster than the worker thread wakes, so between frames this waits, in wall time, for the
    /// reports already handed to it.
    /// </summary>
    public static bool RunUntilIdle(HeadlessHost host, List<LocalAdNetwork> networks, float maxSeconds = 30f) =>
        host.RunUntil(() =>
        {
            WaitForReports(networks);
            return networks.TrueForAll(n => n.IsIdle) && host.Engine.MainThread.Count == 0;
        }, maxSeconds);

    private static void WaitForReports(List<LocalAdNetwork> networks)
    {
        foreach (var network in networks)
        {
            Assert.True(network.WaitForReports(TimeSpan.FromSeconds(10)));
        }
    }

    public int Count(string message) => Host.LogCapture.Entries.Count(e => e.Message == message);

    public int LastIndexOf(string message)
    {
        var entries = Host.LogCapture.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Message == message)
            {
                return i;
            }
        }

        return -1;
    }

    public bool Logged(string message) => Host.LogCapture.Contains(LogLevel.Information, message);

    public void Dispose() => Host.Dispose();

    private IAdNetworkClient CreateClient(GameEngine engine)
    {
        var network = new LocalAdNetwork(engine, services.AdNetworkSettings);
        Networks.Add(network);
        if (watched && Watcher is null)
        {
            Watcher = new WatchedAdClient(network);
            return Watcher;
        }

        return network;
    }

    private void BuildFirst(GameEngine engine)
    {
        Built = AdsBuilder.Build(engine, services);
        Built.isTestAds = isTestAds;

        var canvas = UiBuilder.ScreenCanvas(engine, "HUD");
        var pause = UiBuilder.Fill(engine, "Pause Panel", canvas);
        Pause = pause.AddComponent<PausePanel>();
        pause.SetActive(false);

        if (withLevel)
        {
            engine.CreateObject("Main Camera").AddComponent(new Camera { FieldOfView = 60f });
            Level = engine.CreateObject("Level").AddComponent<Level>();
            CompletedPanel = UiBuilder.Fill(engine, "Completed", canvas);
            CompletedPanel.SetActive(false);
            FailedPanel = UiBuilder.Fill(engine, "Failed", canvas);
            FailedPanel.SetActive(false);
            canvas.AddComponent(new UIManager { levelCompletedPanel = CompletedPanel, levelFailedPanel = FailedPanel });
        }
    }

    private void BuildLater(GameEngine engine) => Built = AdsBuilder.Build(engine, services);
}
