/*
 * Writes numbered, padded lines through real log sinks in a temporary folder, then reads the files
 * back to see what rotation kept. Numbered builds a message and Number takes its index out again,
 * checking on the way that the line is whole, so a lost, doubled, reordered or torn line shows up
 * in the sequence of numbers. The tests cover one sink, two sinks on one path, a blocked move, a
 * log deleted during use and the allocations of a write. Sinks whose output is read back are
 * disposed before the reading starts.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Tests.Storage;

namespace Gravesteel.Engine.Tests.LogFiles;

/// <summary>
/// The log stops growing: past 1 MiB it moves on to gravesteel.log.1 (the older ones to .2 and .3; the oldest goes)
/// and a new one starts. Two games sharing it move it on once and keep every line of both; a move that cannot be
/// made leaves the log writing where it is, with one line that says so.
/// </summary>
public sealed partial class LogRotationTests
{
    /// <summary>
    /// The tests take the sink's own default, so their line counts grow or shrink with it.
    /// </summary>
    private const long Limit = FileLogSink.DefaultRotationBytes;

    // About 140 bytes a line once the time and level are in front.
    private static readonly string Padding = new('=', 100);

    [Fact]
    public void ALogPastItsSizeMovesOnAndThreeEarlierOnesAreKept()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, GamePaths.LogFileName);
        // Dividing by 140 slightly underrates the line, which is 144 bytes with a one-byte
        // newline. At 1 MiB this gives 33704 lines, or about 4.6 logs: four moves, with the first
        // log dropped.
        var lines = (int)(4.5 * Limit / 140);

        using (var sink = new FileLogSink(path))
        {
            for (var i = 0; i < lines; i++)
            {
                sink.Write(LogLevel.Information, Numbered("line", i));
            }
        }

        Assert.Equal([path, path + ".1", path + ".2", path + ".3"], Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal));
        var numbers = new List<int>();
        // Oldest file first, so the numbers come out in the order they were written.
        foreach (var file in new[] { path + ".3", path + ".2", path + ".1", path })
        {
            // A line is shorter than 200 bytes, so an earlier log that moved on just before
            // overflowing ends within 200 bytes of the limit. The current log may have any size
            // from one byte up.
            Assert.InRange(new FileInfo(file).Length, file == path ? 1 : Limit - 200, Limit);
            numbers.AddRange(File.ReadAllLines(file).Select(l => Number(l, "line")));
            if (!OperatingSystem.IsWindows())
            {
                // Only the owner may read or write, and this must hold for the moved logs as well
                // as the new one. Unix modes cannot be read on Windows, hence the check around it.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }

        // The newest lines, in order and whole; the oldest went with the fourth move.
        Assert.Equal(lines - 1, numbers[^1]);
        Assert.True(numbers[0] > 0);
        // An unbroken run across all four files shows that no line was lost or doubled at a move.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void TwoGamesSharingTheLogKeepEveryLineOfBothAcrossTheMoves()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, GamePaths.LogFileName);
        // At 1 MiB this is 9362 lines from each sink, together about 2.6 logs, so two moves are
        // due.
        var each = (int)(1.25 * Limit / 140);

        using (var first = new FileLogSink(path))
        using (var second = new FileLogSink(path))
        {
            for (var i = 0; i < each; i++)
            {
                first.Write(LogLevel.Information, Numbered("first", i));
                second.Write(LogLevel.Warning, Numbered("second", i));
            }
        }

        var files = Directory.GetFiles(folder.Path);
        // If both sinks moved the log on for the same overflow, there would be more than two
        // earlier logs.
        Assert.DoesNotContain(path + ".3", files);
        var all = new List<string>();
        foreach (var file in files)
        {
            Assert.InRange(new FileInfo(file).Length, 1, Limit);
            all.AddRange(File.ReadAllLines(file));
        }

        // The files are read in whatever order the folder lists them, so the numbers are sorted
        // before comparing. This checks completeness, not order.
        Assert.Equal(Enumerable.Range(0, each), all.Where(l => l.Contains(" INFO  first ", StringComparison.Ordinal)).Select(l => Number(l, "first")).Order());
        Assert.Equal(Enumerable.Range(0, each), all.Where(l => l.Contains(" WARN  second ", StringComparison.Ordinal)).Select(l => Number(l, "second")).Order());
        Assert.Equal(2 * each, all.Count);
    }

    [Fact]
    public void AMoveThatCannotBeMadeLeavesTheLogWritingWhereItIsAndSaysSoOnce()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, GamePaths.LogFileName);

        // A folder where the newest earlier log would go: no move can put a file there, not even as root.
        Directory.CreateDirectory(path + ".1");
        File.WriteAllText(Path.Combine(path + ".1", "keep"), "the player's");
        // About 1.5 logs, so many lines follow the first failed move and a warning for each retry
        // would be noticed.
        var lines = (int)(1.5 * Limit / 140);

        using (var sink = new FileLogSink(path))
        {
            for (var i = 0; i < lines; i++)
            {
                sink.Write(LogLevel.Information, Numbered("line", i));
            }
        }

        var log = File.ReadAllLines(path);
        Assert.Equal(Enumerable.Range(0, lines), log.Where(l => l.Contains(" INFO  line ", StringComparison.Ordinal)).Select(l => Number(l, "line")));
        var warning = Assert.Single(log, l => l.Contains(" WARN  ", StringComparison.Ordinal));
        Assert.Matches(TimeAndLevel(), warning);
        // The time takes 23 characters, the level 5, and a space follows each, so the message
        // starts at 30.
        Assert.StartsWith($"The log could not be moved on to \"{path}.1\" (", warning[30..], StringComparison.Ordinal);
        Assert.EndsWith($"); writing on in \"{path}\".", warning, StringComparison.Ordinal);
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(path + ".1", "keep")));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void ALogRemovedWhileTheGameRunsStartsAgain()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, GamePaths.LogFileName);

        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Information, "before");
            File.Delete(path);
            // A sink that went on writing to the deleted file would lose this line; it has to
            // appear at the path again.
            sink.Write(LogLevel.Information, "after");
        }

        Assert.EndsWith(" INFO  after", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
    }

    [Fact]
    public void WritingALineAllocatesNothing()
    {
        using var folder = new TemporaryFolder();
        using var sink = new FileLogSink(Path.Combine(folder.Path, GamePaths.LogFileName));
        // Lets first-use costs such as JIT compilation happen before measuring. All 1100 lines
        // stay far below the limit, so no move falls into the measured part.
        for (var i = 0; i < 100; i++)
        {
            sink.Write(LogLevel.Information, "warming up");
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            sink.Write(LogLevel.Information, "a line the game writes every so often");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static string Numbered(string what, int i) => string.Create(CultureInfo.InvariantCulture, $"{what} {i:D7} {Padding}");

    private static int Number(string line, string what)
    {
        Assert.Matches(TimeAndLevel(), line);
        var at = line.IndexOf(what + " ", StringComparison.Ordinal) + what.Length + 1;
        Assert.EndsWith(Padding, line, StringComparison.Ordinal);
        return int.Parse(line.AsSpan(at, 7), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// INFO and WARN are padded to five characters, which keeps the message at the same column for
    /// each level.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) ")]
    private static partial Regex TimeAndLevel();
}
