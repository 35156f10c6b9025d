using System.Collections.Concurrent;
using Gravesteel.Game.Platform.Clock;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Tests.DailyRewards;
using Reply = Gravesteel.Game.Tests.DailyRewards.LoopbackClockServer.Reply;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>
/// The web clock's requests run on worker tasks, but its shared state is written only by its timed sequence:
/// every line it writes beside a state change, and the calendar's start-up notification, come on the stepping
/// thread, whether a later service answers or not.
/// </summary>
public sealed class CloudClockThreadTests : IDisposable
{
    private readonly LoopbackClockServer server = new();

    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheClocksStateAndItsLinesStayOnTheSteppingThread(bool secondServiceAnswers)
    {
        var stepping = Environment.CurrentManagedThreadId;
        server.Route("/down", new Reply(503, ""));
        server.Route("/up", secondServiceAnswers ? new Reply(200, "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}") : new Reply(200, "{}"));
        var sink = new ThreadNotingLogSink();
        var settings = new DailyRewardSettings
        {
            CloudClocks = [new CloudClock { url = server.Url("/down") }, new CloudClock { url = server.Url("/up") }],
            RequestTimeoutSeconds = 2f,
        };
        using var rig = new DailyRewardsRig(settings, host => host.Log.AddSink(sink));
        var notified = new ConcurrentQueue<int>();
        rig.Rewards.onInitialize += (_, _) => notified.Enqueue(Environment.CurrentManagedThreadId);

        Assert.True(rig.Ready());
        Assert.Equal(secondServiceAnswers ? CloudClockState.Initialized : CloudClockState.FailedToInitialize, CloudClockBuilder.currentState);
        Assert.Equal([stepping], notified);
        var clockLines = 0;
        foreach (var (thread, _, message) in sink.Lines)
        {
            if (message.Contains("Cloud Clock", StringComparison.Ordinal))
            {
                clockLines++;
                Assert.Equal(stepping, thread);
            }
        }

        // Three warnings and an error for the first service, then the time or a second error.
        Assert.Equal(5, clockLines);
        Assert.Equal(3, server.Hits("/down"));
    }
}
