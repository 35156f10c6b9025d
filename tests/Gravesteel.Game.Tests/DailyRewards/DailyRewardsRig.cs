using System.Diagnostics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;
using Gravesteel.Game.Platform.Clock;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.DailyRewards;

/// <summary>
/// The game's main menu with the daily-reward facility built from the given settings, on a headless host; a
/// returning player (a name, no rate-us prompt). The run-wide web clock starts afresh for each rig.
/// </summary>
internal sealed class DailyRewardsRig : IDisposable
{
    public DailyRewardsRig(DailyRewardSettings settings, Action<HeadlessHost>? prepare = null)
    {
        CloudClockBuilder.ForgetEarlierRun();
        AnalyticsInit.ForgetEarlierRun();
        AdditiveSceneManager.levelNumber = 0;
        var scenes = new SceneCatalogue();
        scenes.Add(1, MainMenuScene.Name, engine => MainMenuScene.Build(engine, GameServices.Headless(), dailyRewardSettings: settings));
        Host = new HeadlessHost(scenes);
        Host.Store.SetInt(SaveKeys.AppOpened, 1);
        Host.Store.SetString(SaveKeys.PlayerName, "Tester");
        prepare?.Invoke(Host);
        Host.LoadScene(1);
        Host.Step();
    }

    /// <summary>The device clock, no network: the calendar is ready after a couple of frames.</summary>
    public static DailyRewardSettings DeviceClock => new() { UseCloudClock = false };

    public HeadlessHost Host { get; }

    public DailyRewardsFacility Rewards => Host.FindComponent<DailyRewardsFacility>()!;

    public DailyRewardsInterface Panel => Host.FindComponent<DailyRewardsInterface>()!;

    public MainMenuManager Menu => MainMenuManager.Instance!;

    public string TimeDue => Panel.textTimeDue!.Text;

    /// <summary>Runs frames while real time passes, until the condition holds or the wall-clock limit runs out.</summary>
    public bool Pump(Func<bool> condition, double wallSeconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(2);
        }

        return true;
    }

    /// <summary>Until the start-up has ended and its notification has run.</summary>
    public bool Ready(double wallSeconds = 5)
    {
        var ended = Pump(() => Rewards.isInitialized || Rewards.isErrorConnect, wallSeconds);
        Host.Step();
        Host.Step();
        return ended;
    }

    public void Dispose()
    {
        Host.Dispose();
        CloudClockBuilder.ForgetEarlierRun();
        AnalyticsInit.ForgetEarlierRun();
    }
}
