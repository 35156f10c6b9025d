/*
 * Serves prepared replies from a loopback server to the menu's cloud clock and checks what the
 * player and the log get. Cases pairs each bad reply with the reason expected in the error line
 * and with whether the clock should try again. A test sets its routes first, because building the
 * DailyRewardsRig starts the clock, then waits on Ready and reads the hit counts, the captured log
 * and the static state of CloudClockBuilder. Other tests cover unusual replies that must still
 * give the time, and the calendar opened by hand after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Clock;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Tests.DailyRewards;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;
using Reply = Gravesteel.Game.Tests.DailyRewards.LoopbackClockServer.Reply;

namespace Gravesteel.Game.Tests.Reliability.Network;

/// <summary>
/// Every way a time service can answer badly, from a loopback server, through the real main menu's reward
/// calendar: each ends in the clock's failure path with its quoted lines, within the attempts' time-outs, and the
/// calendar stays shut saying it needs the time service.
/// </summary>
public sealed class CloudClockReplyTests : IDisposable
{
    /// <summary>
    /// Also written out as "0.4 s" in the expected errors of Cases, so both must change together.
    /// </summary>
    private const float TimeoutSeconds = 0.4f;
    /// <summary>
    /// The limit in bytes that the expected errors spell as 1024.
    /// </summary>
    private const int Cap = 1024;
    /// <summary>
    /// Counts all requests, not the repeats after a first one: a failing service is hit exactly 3
    /// times.
    /// </summary>
    private const int Attempts = 3;
    private const string Good = "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}";
    private const string Format = CloudClock.DefaultTimeFormat;

    // The frames, the menu's build and the last attempt's tail, on top of the attempts' own time-outs: generous, since
    // the suite shares the machine with windows drawn in software; a reply that never times out still runs far past it.
    private const double SlackSeconds = 8;

    /// <summary>
    /// The keys become the theory's case names. Rows marked exact: false compare just the start of
    /// the error line, since its tail is not fixed by the table. ElsewhereMark is declared further
    /// down but can be used here because it is a const; a static readonly field there would still
    /// be null while this initializer runs.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // The reply arrives whole and is read: one request, the reason in the error line.
        ["malformed JSON"] = Read("{\"datetime\": \"2030-01-02T03:04", "the reply is not JSON (", exact: false),
        ["text after the object"] = Read(Good + " and more", "the reply is not JSON (", exact: false),
        ["a JSON list"] = Read("[\"2030-01-02T03:04:05.000000+00:00\"]", "the reply is a JSON array, not an object"),
        ["JSON null"] = Read("null", "the reply is a JSON null, not an object"),
        ["a number where the time is"] = Read("{\"datetime\": 20300102}", "the reply's datetime is a JSON number, not a time text"),
        ["a list where the time is"] = Read("{\"datetime\": [\"2030-01-02T03:04:05.000000+00:00\"]}", "the reply's datetime is a JSON array, not a time text"),
        ["null where the time is"] = Read("{\"currentDateTime\": null}", "the reply's currentDateTime is a JSON null, not a time text"),
        ["an object where the time is"] = Read("{\"currentDateTime\": {\"value\": \"2030-01-02T03:04:05.000000+00:00\"}}", "the reply's currentDateTime is a JSON object, not a time text"),
        ["missing fields"] = Read("{\"utc\":\"2030-01-02T03:04:05Z\",\"unixtime\":1893553445}", "the reply has neither currentDateTime nor datetime"),
        ["an empty object"] = Read("{}", "the reply has neither currentDateTime nor datetime"),
        ["an empty time text"] = Read("{\"currentDateTime\":\"\",\"datetime\":\"\"}", "the reply has neither currentDateTime nor datetime"),
        ["another time format"] = Read("{\"datetime\":\"02/01/2030 03:04:05\"}", "the time \"02/01/2030 03:04:05\" is not in the format \"" + Format + "\""),
        ["a date that does not exist"] = Read("{\"datetime\":\"2030-02-30T03:04:05.000000+00:00\"}", "the time \"2030-02-30T03:04:05.000000+00:00\" is not in the format \"" + Format + "\""),
        ["a month 13"] = Read("{\"datetime\":\"2030-13-01T03:04:05.000000+00:00\"}", "the time \"2030-13-01T03:04:05.000000+00:00\" is not in the format \"" + Format + "\""),
        ["the epoch"] = Read("{\"datetime\":\"1970-01-01T12:00:00.000000+00:00\"}", "the time \"1970-01-01T12:00:00.000000+00:00\" is outside the years 2000 to 9000"),

        // At the end of the calendar: out of the years, or not a local time at all, depending on the time zone.
        ["the last second of the calendar"] = Read("{\"datetime\":\"9999-12-31T23:59:59.999999+00:00\"}", "the time \"9999-12-31T23:59:59.999999+00:00\" is ", exact: false),
        ["a line break inside the time"] = Read("{\"datetime\":\"2030-01-02\\nERROR forged line\"}", "the time \"2030-01-02?ERROR forged line\" is not in the format \"" + Format + "\""),
        ["an empty body"] = Read("", "the reply is empty"),

        // The request itself fails: every attempt is made and warned about.
        ["invalid UTF-8"] = Fail(new Reply(200, "") { BodyBytes = [.. "{\"datetime\":\"2030-01-02T03:04:05"u8, 0xFF, 0xFE, .. "\"}"u8] }, "the reply is not valid UTF-8"),
        ["over the cap with its length"] = Fail(new Reply(200, Padded(Cap + 1)), "the reply is larger than 1024 bytes"),
        ["over the cap without a length"] = Fail(new Reply(200, Padded(Cap * 4)) { NoLength = true }, "the reply is larger than 1024 bytes"),
        ["over the cap in chunks"] = Fail(new Reply(200, Padded(Cap * 4)) { Chunked = true }, "the reply is larger than 1024 bytes"),
        ["headers, then silence"] = Fail(new Reply(200, "{\"datetime\":", NeverEnds: true), "no complete reply within 0.4 s"),
        ["a slow drip of bytes"] = Fail(new Reply(200, Good) { DripSeconds = 0.05 }, "no complete reply within 0.4 s"),
        ["headers that come too late"] = Fail(new Reply(200, Good, DelaySeconds: 3), "no complete reply within 0.4 s"),
        ["closed in the middle of the headers"] = Fail(Raw("HTTP/1.1 200 OK\r\nContent-Ty"), "", exact: false),
        ["closed in the middle of the body"] = Fail(Raw("HTTP/1.1 200 OK\r\nContent-Length: 200\r\nConnection: close\r\n\r\n{\"datetime\":\"2030"), "", exact: false),
        ["not HTTP at all"] = Fail(Raw("SSH-2.0-OpenSSH_9.6\r\n\r\n"), "", exact: false),
        ["HTTP 503"] = Fail(new Reply(503, "{\"error\":\"busy\"}"), "HTTP 503 (Service Unavailable)"),
        ["HTTP 404"] = Fail(new Reply(404, ""), "HTTP 404 (Not Found)"),
        ["a redirect to another host"] = Fail(new Reply(302, "") { Location = ElsewhereMark }, "HTTP 302 (Found), a redirect, not followed"),
        ["a redirect on the same host"] = Fail(new Reply(301, "") { Location = "/time-moved" }, "HTTP 301 (Moved Permanently), a redirect, not followed"),
        ["a refused connection"] = new Case(null, "", Exact: false, Retried: true),
    };

    // Stands for the other server's address in a redirect; the test puts the real one in.
    private const string ElsewhereMark = "elsewhere";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so both servers start with no hits
    /// and one case cannot disturb another's counts.
    /// </summary>
    private readonly LoopbackClockServer server = new();
    private readonly LoopbackClockServer elsewhere = new();

    public CloudClockReplyTests()
    {
        // The first request of the process pays for the HTTP stack's start-up; it must not eat a short time-out.
        server.Route("/warm", new Reply(200, Good));
        // The separate path keeps this request out of the hits counted for "/time".
        var warm = CloudClockRequest.Start(server.Url("/warm"), TimeSpan.FromSeconds(10), Cap);
        // Waits for the request to end and does not look at its result; starting the HTTP stack is
        // all that is needed.
        Assert.True(SpinWait.SpinUntil(() => warm.IsDone, TimeSpan.FromSeconds(10)));
    }

    public static TheoryData<string> ReplyKinds => [.. Cases.Keys];

    /// <summary>
    /// Runs after the test body, whose using has by then disposed the rig, so the servers outlive
    /// the clock that calls them.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        elsewhere.Dispose();
    }

    [Theory]
    [MemberData(nameof(ReplyKinds))]
    public void EveryBadReplyEndsInTheFailurePathWithinItsTimeOuts(string kind)
    {
        var test = Cases[kind];
        // A row without a reply stands for a refused connection, so its address is a port with no
        // listener.
        var url = test.Reply is null ? NothingListening() : server.Url("/time");
        if (test.Reply is { } reply)
        {
            // The other server's address exists only at run time. The with expression changes a
            // copy, leaving the row in the static table as it was.
            server.Route("/time", reply.Location == ElsewhereMark ? reply with { Location = elsewhere.Url("/time") } : reply);
        }

        // Both redirect targets would give a good time, so a clock that followed one would succeed
        // and be noticed, rather than fail for some other reason.
        elsewhere.Route("/time", new Reply(200, Good));
        server.Route("/time-moved", new Reply(200, Good));

        // Started before the rig, because the clock's first request goes out while the rig is
        // being built or waited on; the slack covers the building.
        var watch = Stopwatch.StartNew();
        using var rig = new DailyRewardsRig(Settings(url));
        // Ready is true once the clock has ended, in failure as well as success. Its 30 s exceed
        // the limit checked below, so a merely slow run fails there, with its figures.
        Assert.True(rig.Ready(wallSeconds: 30), kind + ": the clock never ended");
        var elapsed = watch.Elapsed.TotalSeconds;

        var attempts = test.Retried ? Attempts : 1;
        // With retries the limit is 3 * 0.4 + 8 = 9.2 s; for a single request it is 8.4 s.
        Assert.True(elapsed < (attempts * TimeoutSeconds) + SlackSeconds, string.Create(CultureInfo.InvariantCulture, $"{kind}: {elapsed:0.00} s for {attempts} attempts of at most {TimeoutSeconds} s"));
        if (test.Reply is not null)
        {
            Assert.Equal(attempts, server.Hits("/time"));
        }

        // Never off the configured address.
        Assert.Equal(0, elsewhere.AllHits);
        Assert.Equal(0, server.Hits("/time-moved"));

        var log = rig.Host.LogCapture;
        var warnings = Lines(rig, LogLevel.Warning);
        var expectedWarnings = new List<string>();
        // A reply that was read but rejected makes one attempt and logs no warning, so attempts
        // alone would expect one too many; Retried keeps the list empty. A retried case expects
        // warnings numbered 1, 2 and 3, the last attempt included.
        for (var i = 1; i <= attempts && test.Retried; i++)
        {
            expectedWarnings.Add("Error Loading Cloud Clock " + url + ". Retrying connection " + i.ToString(CultureInfo.InvariantCulture));
        }

        Assert.Equal(expectedWarnings, warnings);
        // One error line per clock, however many attempts came before it.
        var error = Assert.Single(Lines(rig, LogLevel.Error));
        var start = "Error Loading Cloud Clock: " + url + " Error:";
        if (test.Exact)
        {
            Assert.Equal(start + test.Error, error);
        }
        else
        {
            Assert.StartsWith(start + test.Error, error, StringComparison.Ordinal);
            // Measured against the fixed opening alone, so the line must carry some reason
            // whatever the row expects.
            Assert.True(error.Length > start.Length, kind + ": the error line gives no reason");
        }

        // The reply's text is quoted in the log, and a line break in it could pass for a log entry
        // of its own; the row with a break inside the time expects a "?" in its place.
        Assert.DoesNotContain('\n', error);
        Assert.False(log.Contains(LogLevel.Information, "Time Cloud Clock: "), kind);
        AssertCalendarCannotReachTheTime(rig);
    }

    /// <summary>
    /// Each body has a usable datetime beside something odd. A null currentDateTime is an error
    /// when it stands alone, as in Cases, but here the clock must go on to datetime.
    /// </summary>
    public static TheoryData<string, string> OddButGoodReplies => new()
    {
        { "a byte-order mark first", "\uFEFF" + Good },
        { "an unused field of another kind", "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\",\"utcOffset\":-5,\"currentFileTime\":\"soon\",\"dayOfTheWeek\":[1]}" },
        { "a null currentDateTime beside a datetime", "{\"currentDateTime\":null,\"datetime\":\"2030-01-02T03:04:05.000000+00:00\"}" },
        { "fields the clock does not know", "{\"abbreviation\":\"UTC\",\"datetime\":\"2030-01-02T03:04:05.000000+00:00\",\"dst\":false,\"raw_offset\":0}" },
    };

    [Theory]
    [MemberData(nameof(OddButGoodReplies))]
    public void OddButWellFormedRepliesStillGiveTheTime(string what, string body)
    {
        server.Route("/time", new Reply(200, body));
        using var rig = new DailyRewardsRig(Settings(server.Url("/time")));

        Assert.True(rig.Ready(), what);
        Assert.Equal(CloudClockState.Initialized, CloudClockBuilder.currentState);
        // The clock keeps local time, so the UTC time served is converted to the zone of the
        // machine running the test.
        var expected = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero).LocalDateTime;
        // The clock may have run on since the reply, but it must not be behind the time served.
        Assert.InRange((CloudClockBuilder.cloudClockDate - expected).TotalSeconds, 0, 61);
        Assert.Empty(Lines(rig, LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGoodReplyInChunksOrWithoutALengthIsReadWhole(bool chunked)
    {
        // Padding past one chunk, under the cap.
        var body = "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\",\"pad\":\"" + new string(' ', 700) + "\"}";
        // Each run sets exactly one of the two flags. The body is 756 bytes, below the cap of
        // 1024, so size cannot be the reason for a failure.
        server.Route("/time", new Reply(200, body) { Chunked = chunked, NoLength = !chunked });
        using var rig = new DailyRewardsRig(Settings(server.Url("/time")));

        Assert.True(rig.Ready());
        Assert.Equal(CloudClockState.Initialized, CloudClockBuilder.currentState);
        // A single hit shows that the first reply was accepted, with no retry behind the success.
        Assert.Equal(1, server.Hits("/time"));
    }

    [Fact]
    public void AfterEveryServiceFailedTheMenusRewardButtonOpensACalendarThatSaysWhyAndOffersNoClaim()
    {
        server.Route("/time", new Reply(503, ""));
        using var rig = new DailyRewardsRig(Settings(server.Url("/time")));
        Assert.True(rig.Ready());

        rig.Menu.OnRewardButtonPressed();
        rig.Host.Step();

        Assert.Equal(DailyRewardsInterface.NoClockText, rig.TimeDue);
        Assert.False(rig.Panel.buttonClaim!.SceneObject.ActiveSelf);
        // Calls the claim directly, past the hidden button, to show that the claim itself stores
        // nothing without a known time.
        rig.Rewards.ClaimPrize();
        Assert.False(rig.Host.Store.HasKey(DailyRewardsFacility.LastRewardKey));
        // Still the 3 hits of the start: opening the calendar and trying to claim sent no further
        // request.
        Assert.Equal(Attempts, server.Hits("/time"));
    }

    /// <summary>
    /// For replies that arrive whole but hold no usable time: the clock gives up after one request,
    /// hence Retried: false.
    /// </summary>
    private static Case Read(string body, string error, bool exact = true) => new(new Reply(200, body), error, exact, Retried: false);

    /// <summary>
    /// For requests that fail before a body can be accepted, by status, size, encoding, time-out or
    /// a broken connection; these are repeated up to Attempts.
    /// </summary>
    private static Case Fail(Reply reply, string error, bool exact = true) => new(reply, error, exact, Retried: true);

    /// <summary>
    /// Takes ASCII text only, because Encoding.ASCII turns any other character into "?".
    /// </summary>
    private static Reply Raw(string bytes) => new(200, "") { Raw = Encoding.ASCII.GetBytes(bytes) };

    /// <summary>
    /// Builds valid JSON with a good time, so size is the one thing wrong with it. Every character
    /// is ASCII and takes one byte: for 1025 bytes the head takes 54, the closing quote and brace
    /// 2, and 969 are padding. Below 56 the result stays at 56 bytes.
    /// </summary>
    private static string Padded(int bytes)
    {
        var head = "{\"datetime\":\"2030-01-02T03:04:05.000000+00:00\",\"pad\":\"";
        return head + new string('x', Math.Max(0, bytes - head.Length - 2)) + "\"}";
    }

    private static string NothingListening()
    {
        // Port 0 lets the system pick a free port, which can be read only after Start. The using
        // closes the listener on return, so connections to the address are refused.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/time";
    }

    /// <summary>
    /// One clock is configured, so its failure is the failure of the whole list and no second
    /// service can rescue the time.
    /// </summary>
    private static DailyRewardSettings Settings(string url) => new()
    {
        CloudClocks = [new CloudClock { name = "loopback", url = url }],
        RequestTimeoutSeconds = TimeoutSeconds,
        MaxReplyBytes = Cap,
        MaxRetries = Attempts,
    };

    /// <summary>
    /// Keeps the order of the log, which the comparison with the numbered warnings depends on.
    /// </summary>
    private static List<string> Lines(DailyRewardsRig rig, LogLevel level)
    {
        var lines = new List<string>();
        foreach (var entry in rig.Host.LogCapture.Entries)
        {
            if (entry.Level == level)
            {
                lines.Add(entry.Message);
            }
        }

        return lines;
    }

    private static void AssertCalendarCannotReachTheTime(DailyRewardsRig rig)
    {
        Assert.Equal(CloudClockState.FailedToInitialize, CloudClockBuilder.currentState);
        Assert.True(rig.Rewards.isErrorConnect);
        Assert.False(rig.Rewards.isInitialized);
        // The reason held by the clock must reach the rewards unchanged.
        Assert.Equal(CloudClockBuilder.errorMessage, rig.Rewards.errorMessage);
        // Lets the menu run on after the failure, so the checks below see what the calendar
        // settled on, not what it showed before its update.
        rig.Host.Advance(0.1f);
        Assert.False(rig.Panel.canvas!.ActiveSelf);
        Assert.Equal(DailyRewardsInterface.NoClockText, rig.TimeDue);
        Assert.Equal(0, rig.Rewards.availableReward);
        Assert.False(rig.Panel.buttonClaim!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A null Reply means that nothing listens at the address. Exact chooses between comparing the
    /// whole error line and its start, and Retried between Attempts requests with warnings and one
    /// request without.
    /// </summary>
    private sealed record Case(Reply? Reply, string Error, bool Exact, bool Retried);
}
