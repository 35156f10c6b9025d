using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Xunit.Abstractions;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// The game's own writes against crashes and a second game: a writer killed with SIGKILL at random moments loses
/// nothing it acknowledged, and two writers on one file both finish with every write in place.
/// Set GRAVESTEEL_KILL_SEED to replay the kills of a failed run (its seed is in the failure message).
/// </summary>
public sealed class GameWritesUnderKillTests(ITestOutputHelper output)
{
    private const int Kills = 24;
    private const string SeedVariable = "GRAVESTEEL_KILL_SEED";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void KilledAtRandomMomentsTheStoreKeepsEveryAcknowledgedWrite()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var given)
            ? given
            : Random.Shared.Next();
        var random = new Random(seed);
        using var folder = new TemporaryFolder();
        var expected = new StoreContents();
        var next = 0;
        var acknowledged = 0;
        var inFlightLanded = 0;
        for (var kill = 1; kill <= Kills; kill++)
        {
            // Every fourth kill counts from the start of the process, so some land while the store opens. The others
            // wait for a number of acknowledged writes first, so a loaded machine still kills in the middle of writing.
            var fromStart = kill % 4 == 1;
            var writesFirst = fromStart ? 0 : random.Next(15, 41);
            var delay = fromStart ? random.Next(20, 201) : random.Next(0, 31);
            var where = $"seed {seed} (replay with {SeedVariable}={seed}), kill {kill} of {Kills}, {delay} ms after {(fromStart ? "start" : $"{writesFirst} acknowledged writes")}";
            StoreWrite? inFlight;
            using (var writer = new GameWriterProcess(folder.StoreFile, calendarId: 0, seed: random.Next(), first: next))
            {
                if (!fromStart)
                {
                    Assert.True(writer.WaitForReady(Patience), $"{where}: the writer never got ready: {string.Join(" | ", writer.OtherLines)} {writer.Errors}");
                    Assert.True(
                        writer.WaitForAcknowledged(writesFirst, Patience),
                        $"{where}: the writer acknowledged only {writer.Acknowledged.Count} writes: {string.Join(" | ", writer.OtherLines)} {writer.Errors}");
                }

                Thread.Sleep(delay);
                writer.Kill();

                Assert.True(writer.OtherLines.Count == 0 && writer.Errors.Length == 0, $"{where}: the writer failed: {string.Join(" | ", writer.OtherLines)} {writer.Errors}");
                expected.ApplyAll(writer.Acknowledged);
                acknowledged += writer.Acknowledged.Count;
                inFlight = writer.InFlight;
                next += writer.Acknowledged.Count + 1;
            }

            // Reopened as the game would: no warning, nothing moved aside, the acknowledged state or that plus the write in flight.
            var capture = new CaptureLogSink();
            using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
            {
                Assert.True(store.IsPersistent && capture.Entries.Count == 0, $"{where}: reopening logged {string.Join(" | ", capture.Entries)}");
                var found = StoreContents.Of(store.ReadAll());
                if (inFlight is { } write && !found.SameAs(expected) && found.SameAs(expected.With(write)))
                {
                    expected.Apply(write);
                    inFlightLanded++;
                }

                Assert.True(found.SameAs(expected), $"{where}: {expected.DifferencesFrom(found)} (the write in flight: {inFlight?.ToString() ?? "none"})");
            }

            using (var connection = SqlitePreferenceStoreTests.OpenRaw(folder.StoreFile))
            {
                Assert.Equal("ok", SqlitePreferenceStoreTests.Scalar(connection, "PRAGMA integrity_check"));
            }

            Assert.True(
                Directory.GetFiles(folder.Path, "*.broken-*").Length == 0,
                $"{where}: a file was moved aside: {string.Join(", ", Directory.GetFiles(folder.Path))}");
        }

        output.WriteLine($"seed {seed}: {Kills} kills, {acknowledged} acknowledged writes checked, {inFlightLanded} writes in flight landed, {expected.Count} keys at the end");
        Assert.True(acknowledged >= Kills * 10, $"seed {seed}: only {acknowledged} writes were acknowledged in {Kills} runs; the kills came too early to test anything");
    }

    [Fact]
    public void TwoGamesWritingOneFileAtOnceBothFinishAndEveryWriteIsThere()
    {
        const int count = 1500;
        using var folder = new TemporaryFolder();

        // Calendars 1 and 2 keep keys of their own; the game's keys are shared by both.
        using var left = new GameWriterProcess(folder.StoreFile, calendarId: 1, seed: 11, first: 0, count);
        using var right = new GameWriterProcess(folder.StoreFile, calendarId: 2, seed: 22, first: 0, count);
        Assert.True(left.WaitForReady(Patience), left.Errors);
        Assert.True(right.WaitForReady(Patience), right.Errors);
        left.Go();
        right.Go();
        Assert.True(left.WaitForExit(Patience), "the first writer did not finish");
        Assert.True(right.WaitForExit(Patience), "the second writer did not finish");

        foreach (var writer in new[] { left, right })
        {
            Assert.True(writer.ExitCode == 0, $"exit {writer.ExitCode}: {string.Join(" | ", writer.OtherLines)} {writer.Errors}");
            Assert.Equal(["done"], writer.OtherLines);
            Assert.Empty(writer.Errors);
            Assert.Equal(Enumerable.Range(0, count), writer.Acknowledged.Select(w => w.Sequence));
        }

        var leftLast = new StoreContents();
        leftLast.ApplyAll(left.Acknowledged);
        var rightLast = new StoreContents();
        rightLast.ApplyAll(right.Acknowledged);
        var leftKeys = left.Acknowledged.Select(w => w.Key).ToHashSet();
        var rightKeys = right.Acknowledged.Select(w => w.Key).ToHashSet();
        Assert.Contains("LastReward_1", leftKeys);
        Assert.Contains("LastReward_2", rightKeys);
        Assert.Contains("Gold", leftKeys.Intersect(rightKeys));

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
        var found = StoreContents.Of(store.ReadAll());
        Assert.Empty(capture.Entries);
        var problems = new List<string>();
        foreach (var key in leftKeys.Union(rightKeys).Union(found.Keys).Order(StringComparer.Ordinal))
        {
            var value = found.Get(key);
            var fromLeft = leftKeys.Contains(key);
            var fromRight = rightKeys.Contains(key);

            // A key only one game wrote holds its last value; a shared one the last value of either.
            var fine = (fromLeft && value == leftLast.Get(key)) || (fromRight && value == rightLast.Get(key));
            if (!fine)
            {
                problems.Add($"\"{key}\": found {value?.ToString() ?? "absent"}, last written {leftLast.Get(key)?.ToString() ?? "absent"} and {rightLast.Get(key)?.ToString() ?? "absent"}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("; ", problems));
        output.WriteLine($"{2 * count} writes from two processes, {found.Count} keys at the end");
    }
}
