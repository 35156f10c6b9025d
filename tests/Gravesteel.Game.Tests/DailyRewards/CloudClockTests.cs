/*
 * Tests how the daily reward calendar gets its time from web services, with a loopback server in
 * their place. A test sets up routes and settings first, then creates a DailyRewardsRig, which
 * runs the game's menu, and waits with Ready until the clock has succeeded or failed. It then
 * checks the clock's static state, the log, the number of requests and the calendar. Success opens
 * the calendar, while failure of every service keeps it shut with no reward to claim. The requests
 * run in real time, so short timeouts keep the tests quick.
 */
using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Clock;
using Gravesteel.Game.Scenes.Menu;
using Reply = Gravesteel.Game.Tests.DailyRewards.LoopbackClockServer.Reply;

namespace Gravesteel.Game.Tests.DailyRewards;

public sealed class CloudClockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so routes and hit counts start empty
    /// every time.
    /// </summary>
    private readonly LoopbackClockServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void AReplyWithDatetimeSetsTheRunsClockAndOpensTheCalendar()
    {
        // One tick is 100 nanoseconds, so 123 ms and 4560 ticks make the .123456 seconds of the
        // reply.
        var served = new DateTimeOffset(2031, 3, 14, 9, 26, 53, 123, TimeSpan.FromHours(-5)).AddTicks(4560);
        server.Route("/api/timezone/EST", new Reply(200, "{\"datetime\":\"2031-03-14T09:26:53.123456-05:00\",\"timezone\":\"EST\",\"unixtime\":1931000000}"));
        using var rig = new DailyRewardsRig(Settings(server.Url("/api/timezone/EST")));

        Assert.True(rig.Ready(), "the clock never answered");
        Assert.Equal(CloudClockState.Initialized, CloudClockBuilder.currentState);
        // The reply's offset counts: 09:26:53 at -05:00 is 14:26:53 UTC, which is then turned into
        // the local time of the machine running the test.
        var expected = served.LocalDateTime;
        var got = CloudClockBuilder.cloudClockDate;
        // The clock may have run on since the reply, but it must not be behind it.
        Assert.InRange((got - expected).TotalSeconds, 0, 61);
        // The slashes are quoted in the format because a bare slash stands for the culture's own
        // date separator.
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, "Time Cloud Clock: " + got.ToString("yyyy'/'MM'/'dd HH:mm:ss", CultureInfo.InvariantCulture)));
        rig.Host.Step();
        Assert.True(rig.Panel.canvas!.ActiveSelf);
        Assert.Equal(1, rig.Rewards.availableReward);
        Assert.Equal("You can claim your reward!", rig.TimeDue);
    }

    [Fact]
    public void CurrentDateTimeIsReadWithTheClocksOwnFormatAndWinsOverDatetime()
    {
        // The datetime field holds junk, so the clock would fail if it read that field instead of
        // currentDateTime.
        server.Route("/now", new Reply(200, "{\"currentDateTime\":\"2030-07-01T10:15Z\",\"datetime\":\"junk\",\"currentFileTime\":133000000000000000,\"serviceResponse\":null}"));
        // The quoted Z is a plain letter in this format and carries no time zone, so 10:15 is
        // expected back unchanged.
        var settings = Settings(server.Url("/now")) with { CloudClocks = [new CloudClock { url = server.Url("/now"), timeFormat = "yyyy-MM-dd'T'HH:mm'Z'" }] };
        using var rig = new DailyRewardsRig(settings);

        Assert.True(rig.Ready());
        Assert.True(rig.Rewards.isInitialized);
        Assert.InRange((CloudClockBuilder.cloudClockDate - new DateTime(2030, 7, 1, 10, 15, 0)).TotalSeconds, 0, 61);
    }

    [Fact]
    public void AServerErrorThreeTimesLogsEachRetryAndTheNextServiceGivesTheTime()
    {
        server.Route("/broken", new Reply(500, "oops"));
        server.Route("/good", new Reply(200, "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}"));
        // The order of the list is the order of asking: the second service is asked only after the
        // first has used up its three attempts.
        var settings = Settings(server.Url("/broken")) with { CloudClocks = [new CloudClock { url = server.Url("/broken") }, new CloudClock { url = server.Url("/good") }] };
        using var rig = new DailyRewardsRig(settings);

        Assert.True(rig.Ready());
        Assert.Equal(3, server.Hits("/broken"));
        Assert.Equal(1, server.Hits("/good"));
        // The third failure also writes its retry line, although no fourth request follows; the
        // error line comes after it.
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "Error Loading Cloud Clock " + server.Url("/broken") + ". Retrying connection " + i));
        }

        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Error, "Error Loading Cloud Clock: " + server.Url("/broken") + " Error:HTTP 500 (Internal Server Error)"));
        Assert.Equal(CloudClockState.Initialized, CloudClockBuilder.currentState);
        Assert.True(rig.Rewards.isInitialized);
    }

    /// <summary>
    /// The last column tells whether the service is asked again. A reply that arrives whole but
    /// cannot be used ends the matter after one request, while one over the size cap counts as a
    /// failed load and is tried three times.
    /// </summary>
    public static TheoryData<string, string, bool> BadReplies => new()
    {
        { "malformed body", "{\"datetime\": \"2030-01-02T03:04", false },
        { "wrong type", "{\"datetime\": 20300102}", false },
        { "missing fields", "{\"utc\":\"2030-01-02\"}", false },
        { "wrong time format", "{\"datetime\":\"02/01/2030 03:04:05\"}", false },
        { "over the cap", "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\",\"pad\":\"" + new string('x', 4000) + "\"}", true },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void ABadReplyEndsInTheFailurePathAndTheCalendarStaysShut(string what, string body, bool retried)
    {
        server.Route("/bad", new Reply(200, body));
        // The cap of 1024 bytes is far above the first four bodies and below the last, whose
        // padding alone is 4000.
        using var rig = new DailyRewardsRig(Settings(server.Url("/bad")) with { MaxReplyBytes = 1024 });

        // Ready is true for a failed clock too: it tells that the clock has finished, not that it
        // has the time.
        Assert.True(rig.Ready(), what);
        AssertFailed(rig, server.Url("/bad"));
        Assert.Equal(retried ? 3 : 1, server.Hits("/bad"));
    }

    [Fact]
    public void ASlowReplyAndOneThatNeverEndsRunIntoTheTimeoutOnEveryAttempt()
    {
        server.Route("/slow", new Reply(200, "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}", DelaySeconds: 2));
        server.Route("/endless", new Reply(200, "{\"datetime\":", NeverEnds: true));
        var settings = Settings(server.Url("/slow")) with
        {
            CloudClocks = [new CloudClock { url = server.Url("/slow") }, new CloudClock { url = server.Url("/endless") }],
            RequestTimeoutSeconds = 0.2f,
        };
        using var rig = new DailyRewardsRig(settings);

        // Six attempts of 0.2 s take at least 1.2 s of real time, so the wait is given 8 s.
        Assert.True(rig.Ready(wallSeconds: 8));
        Assert.Equal(3, server.Hits("/slow"));
        Assert.Equal(3, server.Hits("/endless"));
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Error, "Error Loading Cloud Clock: " + server.Url("/endless") + " Error:no complete reply within 0.2 s"));
        // The slow service must have its own error line, although the endless one failed after it.
        AssertFailed(rig, server.Url("/slow"));
    }

    [Fact]
    public void ARefusedConnectionFailsAndLaterFacilitiesOfTheRunFetchNothing()
    {
        // Port 0 lets the system choose a free port. The probe is closed at the end of the block,
        // so nothing listens there and the connection is refused.
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        var url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/time";
        using var rig = new DailyRewardsRig(Settings(url));
        Assert.True(rig.Ready());
        AssertFailed(rig, url);

        // The failure is final for the run: the menu built again asks no service.
        server.Route("/later", new Reply(200, "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}"));
        // Builds the menu again in the same run; the calendar must stay shut there as well.
        rig.Host.LoadScene(1);
        rig.Host.Advance(0.2f);
        Assert.Equal(0, server.Hits("/later"));
        Assert.False(rig.Panel.canvas!.ActiveSelf);
    }

    [Fact]
    public void AFetchCutShortByItsFacilityLeavingIsMadeAgainByTheNextCalendarNotWaitedForForever()
    {
        // The reply depends on the attempt, counted from 1: the first is held back for half a
        // second, later ones come at once.
        server.Route("/slow", attempt => new Reply(200, "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}", DelaySeconds: attempt == 1 ? 0.5 : 0));
        // Without the singleton the facility goes away with its scene. The timeout of 2 s is
        // longer than the delay, so the first request cannot end by running out of time.
        var settings = Settings(server.Url("/slow")) with { IsSingleton = false, RequestTimeoutSeconds = 2f };
        using var rig = new DailyRewardsRig(settings);
        // Waits until the server has seen the request, so that the reload is sure to fall while it
        // is still out.
        Assert.True(rig.Pump(() => server.Hits("/slow") == 1));
        Assert.Equal(CloudClockState.Initializing, CloudClockBuilder.currentState);

        // The menu is built again while the first request is out: its facility goes with it.
        rig.Host.LoadScene(1);
        rig.Host.Step();

        Assert.True(rig.Ready(), "the new calendar never got the time");
        Assert.Equal(CloudClockState.Initialized, CloudClockBuilder.currentState);
        // One hit is the request that was cut short, the other the one made by the new calendar.
        Assert.Equal(2, server.Hits("/slow"));
        Assert.True(rig.Rewards.isInitialized);
        rig.Host.Step();
        Assert.True(rig.Panel.canvas!.ActiveSelf);
    }

    [Fact]
    public void AnUnusableTimeFormatFailsThatServiceInsteadOfStoppingTheClock()
    {
        server.Route("/time", new Reply(200, "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}"));
        // A lone percent sign is not a valid .NET date format and makes parsing throw. The reply
        // itself is good, so only the format can cause the failure.
        var settings = Settings(server.Url("/time")) with { CloudClocks = [new CloudClock { url = server.Url("/time"), timeFormat = "%" }] };
        using var rig = new DailyRewardsRig(settings);

        Assert.True(rig.Ready());
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Error, "Error Loading Cloud Clock: " + server.Url("/time") + " Error:the time format \"%\" is not usable"));
        AssertFailed(rig, server.Url("/time"));
    }

    /// <summary>
    /// One service and a timeout of one second; tests that need more change the copy through a with
    /// expression.
    /// </summary>
    private static DailyRewardSettings Settings(string url) => new()
    {
        CloudClocks = [new CloudClock { name = "loopback", url = url }],
        RequestTimeoutSeconds = 1f,
    };

    /// <summary>
    /// Compares only the start of the line, for callers that do not know the reason written after
    /// it.
    /// </summary>
    private static bool HasLine(DailyRewardsRig rig, LogLevel level, string start)
    {
        foreach (var entry in rig.Host.LogCapture.Entries)
        {
            if (entry.Level == level && entry.Message.StartsWith(start, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The checks shared by every failure. Call it after Ready, with the address of a service that
    /// failed, since the error line is searched by that address.
    /// </summary>
    private static void AssertFailed(DailyRewardsRig rig, string url)
    {
        Assert.Equal(CloudClockState.FailedToInitialize, CloudClockBuilder.currentState);
        Assert.True(rig.Rewards.isErrorConnect);
        Assert.False(rig.Rewards.isInitialized);
        Assert.True(HasLine(rig, LogLevel.Error, "Error Loading Cloud Clock: " + url + " Error:"), "the error line for " + url);
        // Gives the calendar a little game time in which it could wrongly open before it is
        // checked.
        rig.Host.Advance(0.1f);
        Assert.False(rig.Panel.canvas!.ActiveSelf);
        Assert.Equal(DailyRewardsInterface.NoClockText, rig.TimeDue);
        Assert.Equal(0, rig.Rewards.availableReward);
        Assert.False(rig.Panel.buttonClaim!.SceneObject.ActiveSelf);
    }
}
