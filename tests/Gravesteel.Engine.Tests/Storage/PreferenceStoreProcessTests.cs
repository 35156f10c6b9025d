/*
 * Starts child processes that write numbered integers to a store file and acknowledge them, then
 * checks the file from this process. One test kills a writer in the middle of its work five times
 * over on the same file; the other lets two writers work at the same time. Both rely on the key
 * being a prefix plus the number that is also its value, so the acknowledged numbers can be
 * compared with what a newly opened store lists.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>The file store seen from other processes: killed writers lose nothing acknowledged, and two writers share a file.</summary>
public sealed class PreferenceStoreProcessTests
{
    /// <summary>
    /// Each run numbers its writes from run * RunSpan, so run 2 starts at 2,000,000 and i / RunSpan
    /// gives the run back. A run must write fewer numbers than this, or it would spill into the
    /// next one.
    /// </summary>
    private const int RunSpan = 1_000_000;

    [Fact]
    public void AWriterKilledMidBurstLosesNoAcknowledgedWrite()
    {
        using var folder = new TemporaryFolder();
        // The fixed seed repeats the targets and pauses, though the exact write that a kill
        // interrupts still depends on timing.
        var random = new Random(20261223);
        var acknowledgedPerRun = new List<List<int>>();
        for (var run = 0; run < 5; run++)
        {
            var first = run * RunSpan;
            using (var writer = new StoreWriterProcess(folder.StoreFile, "k", first))
            {
                // Between 5 and 199 acknowledgements, followed by a pause of 0 to 3 ms, so that
                // the kills fall at different points of the work.
                var target = random.Next(5, 200);
                Assert.True(writer.ReadAcknowledgements(target), $"the writer stopped early: {string.Join(" | ", writer.OtherLines)} {writer.Errors}");
                Thread.Sleep(random.Next(0, 4));
                writer.KillAndDrain();

                Assert.Empty(writer.OtherLines);
                Assert.Equal(Enumerable.Range(first, writer.Acknowledged.Count), writer.Acknowledged);
                acknowledgedPerRun.Add(writer.Acknowledged);
            }

            // Opened after the kill and closed at the end of the round, before the next writer
            // starts on the same file.
            using var connection = SqlitePreferenceStoreTests.OpenRaw(folder.StoreFile);
            Assert.Equal("ok", SqlitePreferenceStoreTests.Scalar(connection, "PRAGMA integrity_check"));
        }

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
        Assert.True(store.IsPersistent);
        var stored = store.ReadAll();
        Assert.Empty(capture.Entries);
        // Key and value must agree in each row, for example "k2000003" with 2000003, which rules
        // out rows half written or mixed up.
        Assert.All(stored, p => Assert.Equal(new StoredPreference($"k{p.IntValue}", PreferenceType.Integer, p.IntValue, null), p));
        for (var run = 0; run < acknowledgedPerRun.Count; run++)
        {
            var acknowledged = acknowledgedPerRun[run];
            var inRun = stored.Select(p => p.IntValue).Where(i => i / RunSpan == run).Order().ToArray();

            // Every acknowledged write is there; at most the one in flight at the kill landed as well, and nothing else.
            Assert.Equal(acknowledged, inRun.Take(acknowledged.Count));
            Assert.InRange(inRun.Length, acknowledged.Count, acknowledged.Count + 1);
            // No number may be missing: with 40 acknowledged writes, run 2 holds 2000000 to
            // 2000039, or to 2000040 if the one in flight landed.
            Assert.Equal(Enumerable.Range(run * RunSpan, inRun.Length), inRun);
        }
    }

    [Fact]
    public void TwoProcessesWritingOneFileAtOnceBothSucceed()
    {
        const int count = 300;
        using var folder = new TemporaryFolder();

        // Both open the missing file at about the same moment, then write together once both are ready.
        using var left = new StoreWriterProcess(folder.StoreFile, "left", 0, count);
        using var right = new StoreWriterProcess(folder.StoreFile, "right", 0, count);
        Assert.True(left.ReadUntil("ready"), left.Errors);
        Assert.True(right.ReadUntil("ready"), right.Errors);
        // Neither writer is released before both are ready, which makes their writes overlap.
        left.Go();
        right.Go();
        left.Drain();
        right.Drain();

        foreach (var writer in new[] { left, right })
        {
            Assert.True(writer.ExitCode == 0, $"exit {writer.ExitCode}: {string.Join(" | ", writer.OtherLines)} {writer.Errors}");
            Assert.Equal(["done"], writer.OtherLines);
            Assert.Equal(Enumerable.Range(0, count), writer.Acknowledged);
        }

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture));
        // The 600 keys sort as text, so "left10" comes before "left2". They are plain ASCII, for
        // which ordinal order equals the order the store lists.
        var expected = Enumerable.Range(0, count)
            .SelectMany(i => new[] { $"left{i}", $"right{i}" }.Select(key => new StoredPreference(key, PreferenceType.Integer, i, null)))
            .OrderBy(p => p.Key, StringComparer.Ordinal);
        Assert.Equal(expected, store.ReadAll());
        Assert.Empty(capture.Entries);
    }
}
