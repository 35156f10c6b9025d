/*
 * Checks how FileLogSink behaves when its file is shared or cannot be opened. Two sinks write to
 * the same path in turn, and the finished file must hold their lines complete and in the order of
 * the calls. A sink on an unusable path must accept writes without throwing and give the reason in
 * OpenError.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>Two games on one data folder share its log file: every line of both is kept, whole.</summary>
public sealed class SharedLogFileTests
{
    [Fact]
    public void TwoSinksOnOneFileKeepEveryLineOfBoth()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, GamePaths.LogFileName);
        // The existing line must still come first at the end, so opening a sink may not empty the
        // file.
        File.WriteAllText(path, "an earlier run\n");

        using (var first = new FileLogSink(path))
        using (var second = new FileLogSink(path))
        {
            for (var i = 0; i < 100; i++)
            {
                first.Write(LogLevel.Information, $"first {i}");
                second.Write(LogLevel.Warning, $"second {i} — Zoë");
            }
        }

        var lines = File.ReadAllLines(path);
        // One earlier line plus 100 rounds of two lines make 201.
        Assert.Equal(201, lines.Length);
        Assert.Equal("an earlier run", lines[0]);
        for (var i = 0; i < 100; i++)
        {
            // Round i fills two lines after the first one: for i = 3, "first 3" is at index 7 and
            // "second 3" at index 8. A sink that held lines back or wrote at a stale position
            // would break this pattern.
            Assert.EndsWith($" INFO  first {i}", lines[1 + (2 * i)], StringComparison.Ordinal);
            Assert.EndsWith($" WARN  second {i} — Zoë", lines[2 + (2 * i)], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ALogThatCannotBeOpenedSaysWhyAndStaysSilent()
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, "is-a-folder");
        Directory.CreateDirectory(path);

        using var sink = new FileLogSink(path);
        sink.Write(LogLevel.Error, "goes nowhere");

        Assert.NotNull(sink.OpenError);
        Assert.True(Directory.Exists(path));
    }
}
