/*
 * Tests the analytics client that appends each event as one JSON line to a file, using a temporary
 * folder made for each test and deleted with its contents in Dispose. Two tests go through
 * AnalyticsInit on a headless host, where the client's dependency check decides whether events
 * reach the file; the rest call the client directly. What the client logs goes to a capture owned
 * by the test, while the host keeps its own, so the source of a message can be told apart.
 * AssertLine holds the expected shape of a line.
 */
using System.Text.Json;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.FrontDoor;

public sealed class LocalAnalyticsClientTests : IDisposable
{
    /// <summary>
    /// Upper bound for waiting on the check: one that never finishes fails the test with a
    /// TimeoutException instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The delay keeps the check pending while a test makes its early assertions, yet stays far
    /// below Patience.
    /// </summary>
    private static readonly AnalyticsSettings Quick = new() { CheckDelay = TimeSpan.FromMilliseconds(150) };

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("gravesteel-analytics-");
    private readonly CaptureLogSink capture = new();

    /// <summary>
    /// AnalyticsInit keeps its instance in static state, and xUnit constructs this class anew for
    /// each test, so the reset here stops one test from seeing another's wrapper.
    /// </summary>
    public LocalAnalyticsClientTests() => AnalyticsInit.ForgetEarlierRun();

    private string FilePath => Path.Combine(folder.FullName, LocalAnalyticsClient.FileName);

    [Fact]
    public async Task ThroughTheWrapperEarlyEventsAreDroppedAndLaterOnesBecomeJsonLines()
    {
        var client = new LocalAnalyticsClient(folder.FullName, Quick, new Log(capture));
        using var host = Start(client);
        var wrapper = AnalyticsInit.Instance!;
        // The check is still pending here, so the wrapper has to drop both events; a missing file
        // shows that the client was not reached.
        wrapper.LogEvent("level_started_1");
        wrapper.LogEventWithParam("player_name", "name", "early");
        Assert.False(File.Exists(FilePath));

        // Taken before the wait, this is the lower bound for the time stamp checked below; one
        // second of slack is allowed at both ends.
        var before = DateTime.UtcNow;
        await wrapper.DependencyCheck!.WaitAsync(Patience);
        Assert.True(AnalyticsInit.IsInitComplete);
        wrapper.LogEvent("level_started_3");
        wrapper.LogEvent("player_name_bigswordmaster");
        wrapper.LogEventWithParam("player_name", "name", "bigswordmaster");

        var lines = File.ReadAllLines(FilePath);
        // Three lines for five calls shows that the two early events were dropped and not queued
        // for later.
        Assert.Equal(3, lines.Length);
        AssertLine(lines[0], "level_started_3");
        AssertLine(lines[1], "player_name_bigswordmaster");
        AssertLine(lines[2], "player_name", ("name", "bigswordmaster"));
        using var first = JsonDocument.Parse(lines[0]);
        var time = first.RootElement.GetProperty("time").GetString()!;
        Assert.EndsWith("Z", time, StringComparison.Ordinal);
        // RoundtripKind keeps the trailing Z as UTC. A plain parse would convert to local time,
        // and the Kind assertion would fail.
        var stamp = DateTime.Parse(time, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, stamp.Kind);
        Assert.InRange(stamp, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        Assert.Empty(capture.Entries);
        Assert.Empty(host.LogCapture.Entries);
    }

    [Fact]
    public async Task TheUnavailableSettingLogsTheLineAndNothingIsWritten()
    {
        // The copy keeps the short delay of Quick and changes only the status the check reports,
        // so the wrapper takes its failure path.
        var client = new LocalAnalyticsClient(folder.FullName, Quick with { ReportedStatus = AnalyticsDependencyStatus.Disabled }, new Log(capture));
        using var host = Start(client);
        var wrapper = AnalyticsInit.Instance!;

        await wrapper.DependencyCheck!.WaitAsync(Patience);
        wrapper.LogEvent("level_started_1");
        wrapper.LogEventWithParam("player_name", "name", "redfox");

        Assert.False(File.Exists(FilePath));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Could not resolve all Local Analytics dependencies: Disabled"));
        // Two events follow the failed check, so a count of one also shows that dropped events add
        // no errors of their own.
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error));
    }

    [Fact]
    public async Task TheCheckCompletesLaterOnAWorkerThreadAndIsAskedForOnce()
    {
        var client = new LocalAnalyticsClient(folder.FullName, Quick, new Log(capture));
        // Remembered before the first await, because the test may resume on another thread
        // afterwards.
        var caller = Environment.CurrentManagedThreadId;

        var check = client.CheckAndFixDependenciesAsync();
        Assert.False(check.IsCompleted);
        // Asking again while the check is pending must hand back the same task, not begin a second
        // check.
        Assert.Same(check, client.CheckAndFixDependenciesAsync());

        var finishedOn = 0;
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // check, so the recorded id is that thread's. This depends on the check still being
        // pending: on a finished task the continuation could run right here, and the ids would
        // match.
        var seen = check.ContinueWith(
            done => finishedOn = Environment.CurrentManagedThreadId,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        await seen.WaitAsync(Patience);
        Assert.Equal(AnalyticsDependencyStatus.Available, await check);
        Assert.NotEqual(caller, finishedOn);
    }

    [Fact]
    public void AnyTextStaysOneValidJsonLine()
    {
        var client = new LocalAnalyticsClient(folder.FullName, Quick, new Log(capture));
        // Each text strains the JSON writing differently: quotes and backslashes, control
        // characters including line breaks and NUL, surrogate pairs, format braces, text that
        // looks like JSON, and nothing at all.
        string[] texts =
        [
            "say \"hi\" \\ back",
            "tab\tnew\nline\rbell\u0007nul\0end\u001f",
            "😀 grave 💀",
            "level_started_{0}",
            "{\"name\": \"forged\"}",
            string.Empty,
        ];

        foreach (var text in texts)
        {
            client.LogEvent(text);
            // An empty text is still used as event name and as value, but the parameter name
            // becomes "empty", so an empty parameter name is not covered here.
            client.LogEvent(text, text.Length == 0 ? "empty" : text, text);
        }

        // The name holds a high surrogate without its partner and the value a low one.
        client.LogEvent("half \uD83D pair", "p", "\uDE00 low");

        var lines = File.ReadAllLines(FilePath);
        // Six texts written twice plus the surrogate event make 13 lines; a raw line break let
        // through into the file would raise the count.
        Assert.Equal((texts.Length * 2) + 1, lines.Length);
        for (var i = 0; i < texts.Length; i++)
        {
            // Text i fills two neighbouring lines, first without and then with a parameter: i = 2
            // is found at indices 4 and 5.
            AssertLine(lines[2 * i], texts[i]);
            AssertLine(lines[(2 * i) + 1], texts[i], (texts[i].Length == 0 ? "empty" : texts[i], texts[i]));
        }

        // Broken surrogate halves cannot be kept; the line stays valid with replacement characters.
        AssertLine(lines[^1], "half \uFFFD pair", ("p", "\uFFFD low"));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void AppendsFromManyThreadsStayWholeLines()
    {
        var client = new LocalAnalyticsClient(folder.FullName, Quick, new Log(capture));

        // Values run from 0 to 49 characters, so lines differ in length and a write that overlaps
        // or splits another would leave text that does not parse.
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => client.LogEvent("event_" + i, "index", new string('x', i % 50)));

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(400, lines.Length);
        var names = new HashSet<string>();
        foreach (var line in lines)
        {
            using var document = JsonDocument.Parse(line);
            names.Add(document.RootElement.GetProperty("name").GetString()!);
        }

        // The set removes duplicates, so 400 names together with 400 lines means that no event was
        // lost or written twice.
        Assert.Equal(400, names.Count);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenWarnsOnceAndDropsTheEvents()
    {
        // A file where the folder should be: nothing can be created under it.
        var blocker = Path.Combine(folder.FullName, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var client = new LocalAnalyticsClient(blocker, Quick, new Log(capture));

        client.LogEvent("level_started_1");
        client.LogEvent("player_name", "name", "redfox");

        // Both events fail, but a single entry is allowed: the warning must not be repeated for
        // each event.
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Local analytics: could not write \"{Path.Combine(blocker, LocalAnalyticsClient.FileName)}\"", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("; events are dropped.", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFolderIsCreatedOnTheFirstEvent()
    {
        var nested = Path.Combine(folder.FullName, "a", "b");
        var client = new LocalAnalyticsClient(nested, Quick, new Log(capture));

        client.LogEvent("level_started_1");

        AssertLine(Assert.Single(File.ReadAllLines(Path.Combine(nested, LocalAnalyticsClient.FileName))), "level_started_1");
    }

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// Requires exactly these three properties in this order. Without an expected parameter the
    /// parameters object must still be present, but empty.
    /// </summary>
    private static void AssertLine(string line, string name, (string Name, string Value)? parameter = null)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        Assert.Equal(["time", "name", "parameters"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(name, root.GetProperty("name").GetString());
        var parameters = root.GetProperty("parameters").EnumerateObject().ToArray();
        if (parameter is { } expected)
        {
            var only = Assert.Single(parameters);
            Assert.Equal(expected.Name, only.Name);
            Assert.Equal(expected.Value, only.Value.GetString());
        }
        else
        {
            Assert.Empty(parameters);
        }
    }

    /// <summary>
    /// The step after loading runs the first frame, after which the callers read
    /// AnalyticsInit.Instance and its DependencyCheck. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static HeadlessHost Start(IAnalyticsClient client)
    {
        var scenes = new SceneCatalogue().Add(0, "Analytics", engine => engine.CreateObject("AnalyticsInit").AddComponent(new AnalyticsInit { analyticsClient = client }));
        var host = new HeadlessHost(scenes);
        host.LoadScene(0);
        host.Step();
        return host;
    }
}
