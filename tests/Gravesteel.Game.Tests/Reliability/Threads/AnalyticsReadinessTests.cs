using System.Diagnostics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>
/// The analytics client's check completes on a worker thread while the test thread steps frames and sends
/// events: the stepping thread sees the ready flag, sees the application stored before it, and only events sent
/// once the flag is up reach the client.
/// </summary>
public sealed class AnalyticsReadinessTests : IDisposable
{
    public AnalyticsReadinessTests() => AnalyticsInit.ForgetEarlierRun();

    public void Dispose() => AnalyticsInit.ForgetEarlierRun();

    [Fact]
    public void ReadinessSetOnAWorkerIsSeenByTheSteppingThreadAndOnlyLaterEventsAreSent()
    {
        var stepping = Environment.CurrentManagedThreadId;
        var client = new WorkerThreadAnalyticsClient();
        using var host = Start(client);
        var wrapper = AnalyticsInit.Instance!;

        var worker = client.CompleteLater(AnalyticsDependencyStatus.Available, TimeSpan.FromMilliseconds(30));
        var before = 0;
        var lastBefore = "";
        var watch = Stopwatch.StartNew();
        while (!AnalyticsInit.IsInitComplete)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the stepping thread never saw the flag");
            lastBefore = "level_started_" + before++;
            wrapper.LogEvent(lastBefore);
            host.Step();
        }

        // The flag is written after the application, so seeing one means seeing both.
        Assert.NotNull(wrapper.App);
        worker.Join();
        Assert.NotEqual(0, client.AppThread);
        Assert.NotEqual(stepping, client.AppThread);

        for (var i = 0; i < 50; i++)
        {
            wrapper.LogEventWithParam("player_name", "name", "after" + i);
            host.Step();
        }

        var sent = client.Events.ToArray();
        var after = Array.FindAll(sent, e => e.StartsWith("player_name|", StringComparison.Ordinal));
        var early = Array.FindAll(sent, e => e.StartsWith("level_started_", StringComparison.Ordinal));
        Assert.Equal(50, after.Length);
        Assert.True(before > 1, "no event was sent while the check was out");

        // Only the very last one can slip through: sent in the instant between the loop's look and the flag.
        Assert.True(early.Length == 0 || (early.Length == 1 && early[0] == lastBefore), string.Join(", ", early));
        Assert.Empty(host.LogCapture.Entries);
    }

    [Fact]
    public async Task AnUnavailableStatusFromAWorkerLogsItsOneLineAndTheFlagNeverRises()
    {
        var client = new WorkerThreadAnalyticsClient();
        using var host = Start(client);
        var wrapper = AnalyticsInit.Instance!;

        client.CompleteLater(AnalyticsDependencyStatus.UpdateRequired, TimeSpan.Zero).Join();
        await wrapper.DependencyCheck!.WaitAsync(TimeSpan.FromSeconds(10));
        for (var i = 0; i < 20; i++)
        {
            wrapper.LogEvent("level_started_" + i);
            host.Step();
        }

        Assert.False(AnalyticsInit.IsInitComplete);
        Assert.Empty(client.Events);
        Assert.Equal(0, client.AppThread);
        Assert.Equal(new LogEntry(LogLevel.Error, "Could not resolve all Worker Thread Analytics dependencies: UpdateRequired"), Assert.Single(host.LogCapture.Entries));
    }

    private static HeadlessHost Start(IAnalyticsClient client)
    {
        var scenes = new SceneCatalogue().Add(0, "Splash", engine => engine.CreateObject("AnalyticsInit").AddComponent(new AnalyticsInit { analyticsClient = client }));
        var host = new HeadlessHost(scenes);
        host.LoadScene(0);
        host.Step();
        return host;
    }
}
