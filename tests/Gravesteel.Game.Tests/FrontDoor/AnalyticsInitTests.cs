/*
 * Checks when AnalyticsInit passes events to its client: once the client's dependency check has
 * reported Available, and not otherwise. Start builds a host with two scenes, each holding a
 * wrapper with a client of its own. A client made with Pending holds its check open until the test
 * completes or fails it; the test then awaits the wrapper's DependencyCheck before it reads any
 * state. Instance and IsInitComplete are static, so they have to be cleared between runs.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.FrontDoor;

public sealed class AnalyticsInitTests
{
    /// <summary>
    /// WaitAsync throws a TimeoutException after this time, so a check that does not end fails the
    /// test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Belongs to the wrapper of scene 1; its counts stay at zero when that wrapper gives way as a
    /// duplicate.
    /// </summary>
    private readonly InMemoryAnalyticsClient later = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the static state is cleared
    /// before each one.
    /// </summary>
    public AnalyticsInitTests() => AnalyticsInit.ForgetEarlierRun();

    [Fact]
    public async Task EventsBeforeTheCheckCompletesAreDroppedAndLaterOnesAreSent()
    {
        var client = InMemoryAnalyticsClient.Pending();
        using var host = Start(client);
        var wrapper = AnalyticsInit.Instance!;
        Assert.Equal(1, client.CheckCount);

        wrapper.LogEvent("level_started_1");
        wrapper.LogEventWithParam("player_name", "name", "redfox");
        host.Step();
        Assert.False(AnalyticsInit.IsInitComplete);
        Assert.Null(wrapper.App);

        client.CompleteCheck(AnalyticsDependencyStatus.Available);
        await wrapper.DependencyCheck!.WaitAsync(Patience);
        Assert.True(AnalyticsInit.IsInitComplete);
        Assert.Same(client.DefaultApp, wrapper.App);

        wrapper.LogEvent("level_started_3");
        wrapper.LogEventWithParam("player_name", "name", "bigswordmaster");
        // The exact list shows that the two early events were dropped, not queued until the check
        // completed.
        Assert.Equal(
            [new RecordedAnalyticsEvent("level_started_3"), new RecordedAnalyticsEvent("player_name", "name", "bigswordmaster")],
            client.Events);
        Assert.Empty(host.LogCapture.Entries);
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Disabled)]
    [InlineData(AnalyticsDependencyStatus.UpdateRequired)]
    public async Task AnUnavailableStatusLogsOneLineAndDropsEveryEventForTheRun(AnalyticsDependencyStatus status)
    {
        var client = InMemoryAnalyticsClient.Pending();
        using var host = Start(client);
        var wrapper = AnalyticsInit.Instance!;

        client.CompleteCheck(status);
        await wrapper.DependencyCheck!.WaitAsync(Patience);
        // A second of game time gives a repeated error the chance to show up before the log lines
        // are counted.
        host.Advance(1f);
        wrapper.LogEvent("level_started_2");
        wrapper.LogEventWithParam("player_name", "name", "redfox");

        Assert.False(AnalyticsInit.IsInitComplete);
        Assert.Null(wrapper.App);
        Assert.Empty(client.Events);
        var line = Assert.Single(host.LogCapture.Entries);
        Assert.Equal(new LogEntry(LogLevel.Error, $"Could not resolve all In-Memory Analytics dependencies: {status}"), line);

        // A later scene's wrapper is a duplicate: no second check, still nothing sent.
        host.LoadScene(1);
        host.Step();
        Assert.Equal(1, client.CheckCount);
        Assert.Equal(0, later.CheckCount);
        AnalyticsInit.Instance!.LogEvent("level_started_2");
        Assert.Empty(client.Events);
        Assert.Empty(later.Events);
    }

    [Fact]
    public async Task ACheckThatFailsWithoutAStatusLeavesAnalyticsOffWithoutALine()
    {
        var client = InMemoryAnalyticsClient.Pending();
        using var host = Start(client);
        var wrapper = AnalyticsInit.Instance!;

        client.FailCheck(new InvalidOperationException("no network"));
        // This await ends normally although the check failed, so the wrapper has to handle the
        // exception itself; otherwise it would surface here.
        await wrapper.DependencyCheck!.WaitAsync(Patience);
        wrapper.LogEvent("level_started_1");

        Assert.False(AnalyticsInit.IsInitComplete);
        Assert.Empty(client.Events);
        Assert.Empty(host.LogCapture.Entries);
    }

    [Fact]
    public void ADuplicateInALaterSceneDestroysItselfAndTheReadyStateStays()
    {
        var client = new InMemoryAnalyticsClient();
        using var host = Start(client);
        var first = AnalyticsInit.Instance!;
        // This client is not pending, so its check is done by the end of the one frame that Start
        // steps.
        Assert.True(AnalyticsInit.IsInitComplete);
        Assert.True(first.SceneObject.SurvivesSceneChanges);

        host.LoadScene(1);
        host.Step();

        Assert.Same(first, AnalyticsInit.Instance);
        Assert.Single(host.Engine.Objects, o => o.GetComponent<AnalyticsInit>() is not null);
        Assert.True(AnalyticsInit.IsInitComplete);
        Assert.Equal(0, later.CheckCount);
        AnalyticsInit.Instance!.LogEvent("level_started_4");
        Assert.Equal("level_started_4", Assert.Single(client.Events).Name);
        Assert.Empty(later.Events);
    }

    [Fact]
    public void AWrapperWithoutAClientSaysSoOnceAndSendsNothing()
    {
        using var host = Start(null);
        AnalyticsInit.Instance!.LogEvent("level_started_1");
        host.Advance(1f);

        Assert.False(AnalyticsInit.IsInitComplete);
        Assert.Equal(new LogEntry(LogLevel.Warning, "AnalyticsInit: no analytics client is set; analytics events are dropped."), Assert.Single(host.LogCapture.Entries));
    }

    [Fact]
    public async Task ALateCheckOfAnEarlierRunDoesNotMakeThisRunReady()
    {
        var earlier = InMemoryAnalyticsClient.Pending();
        Task? earlierCheck;
        using (var host = Start(earlier))
        {
            // The task is kept because its host is already disposed when the earlier check
            // completes.
            earlierCheck = AnalyticsInit.Instance!.DependencyCheck;
        }

        AnalyticsInit.ForgetEarlierRun();
        var client = InMemoryAnalyticsClient.Pending();
        using var next = Start(client);
        // The old check completes only now, while the new run's own check is still pending, so
        // only the stale result could turn IsInitComplete true.
        earlier.CompleteCheck(AnalyticsDependencyStatus.Available);
        await earlierCheck!.WaitAsync(Patience);

        Assert.False(AnalyticsInit.IsInitComplete);
        Assert.Equal(1, client.CheckCount);
    }

    /// <summary>
    /// Loads scene 0 and steps one frame, so the wrapper has started by the time the host is
    /// returned; the caller disposes the host. Scene 1 is only registered, for tests that load it
    /// to get a duplicate. A null client is allowed and leads to the warning line.
    /// </summary>
    private HeadlessHost Start(IAnalyticsClient? client)
    {
        var scenes = new SceneCatalogue()
            .Add(0, "First", engine => engine.CreateObject("AnalyticsInit").AddComponent(new AnalyticsInit { analyticsClient = client }))
            .Add(1, "Later", engine => engine.CreateObject("AnalyticsInit").AddComponent(new AnalyticsInit { analyticsClient = later }));
        var host = new HeadlessHost(scenes);
        host.LoadScene(0);
        host.Step();
        return host;
    }
}
