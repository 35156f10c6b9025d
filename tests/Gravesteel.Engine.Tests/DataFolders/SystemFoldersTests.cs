/*
 * Runs the folder rules of Linux, Windows and macOS on whichever machine runs the tests, by
 * passing the system in as an argument. Folders supplies one row per case, and the theory turns it
 * into a set of variables, resolves the paths and compares them. Paths must therefore be judged
 * and joined by the rules of the system asked for, not by those of the host.
 */
using Gravesteel.Engine.Platform;

namespace Gravesteel.Engine.Tests.DataFolders;

/// <summary>Each system's own folders for progress and the log, read by its rules on any machine.</summary>
public sealed class SystemFoldersTests
{
    /// <summary>
    /// A null data folder marks a row that must be refused. On Windows, "C:" names a drive without
    /// a folder and fails like a relative path, while a trailing backslash must not be doubled. On
    /// macOS the XDG variable is set to show that it has no effect.
    /// </summary>
    public static TheoryData<RunningPlatform, string, string?, string?, string?, string?> Folders() => new()
    {
        // system, HOME, XDG_DATA_HOME / LOCALAPPDATA, XDG_STATE_HOME, expected data folder, expected log folder
        { RunningPlatform.Linux, "/home/ash", null, null, "/home/ash/.local/share/gravesteel", "/home/ash/.local/state/gravesteel" },
        { RunningPlatform.Linux, "/home/ash", "", "", "/home/ash/.local/share/gravesteel", "/home/ash/.local/state/gravesteel" },
        { RunningPlatform.Linux, "/home/ash", "relative/data", "./state", "/home/ash/.local/share/gravesteel", "/home/ash/.local/state/gravesteel" },
        { RunningPlatform.Linux, "/home/ash", "/xdg/data", "/xdg/state", "/xdg/data/gravesteel", "/xdg/state/gravesteel" },
        { RunningPlatform.Windows, "/ignored", @"C:\Users\Ash\AppData\Local", null, @"C:\Users\Ash\AppData\Local\Gravesteel", @"C:\Users\Ash\AppData\Local\Gravesteel\Logs" },
        { RunningPlatform.Windows, "/ignored", @"D:\Profiles\Ash\Local\", null, @"D:\Profiles\Ash\Local\Gravesteel", @"D:\Profiles\Ash\Local\Gravesteel\Logs" },
        { RunningPlatform.Windows, "/ignored", @"\\server\home\ash\Local", null, @"\\server\home\ash\Local\Gravesteel", @"\\server\home\ash\Local\Gravesteel\Logs" },
        { RunningPlatform.Windows, "/ignored", @"Local\Relative", null, null, null },
        { RunningPlatform.Windows, "/ignored", "C:", null, null, null },
        { RunningPlatform.MacOs, "/Users/ash", null, null, "/Users/ash/Library/Application Support/Gravesteel", "/Users/ash/Library/Logs/Gravesteel" },
        { RunningPlatform.MacOs, "/Users/ash/", "/xdg/is/not/for/macs", null, "/Users/ash/Library/Application Support/Gravesteel", "/Users/ash/Library/Logs/Gravesteel" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void EachSystemKeepsTheGameWhereItExpects(RunningPlatform system, string home, string? base1, string? base2, string? data, string? logs)
    {
        // The first base value goes under the name the system reads, so one column serves both.
        // HOME is set in every row, which on Windows proves that it is not used as a fallback.
        var variables = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            [system == RunningPlatform.Windows ? "LOCALAPPDATA" : "XDG_DATA_HOME"] = base1,
            ["XDG_STATE_HOME"] = base2,
        };

        // The account lookup returns null, so a result can come only from the variables.
        var found = GamePaths.TryResolve(null, name => variables.GetValueOrDefault(name), () => null, system, out var paths, out var problem);

        // Only Windows rows expect a refusal, hence the single fixed message.
        if (data is null)
        {
            Assert.False(found);
            Assert.Equal("LOCALAPPDATA is not set to a full folder path", problem);
            return;
        }

        Assert.True(found, problem);
        // Rows with a data folder also have a log folder, so the null-forgiving mark holds; a new
        // row must keep to that.
        Assert.Equal(new GamePaths(data, logs!), paths);
    }

    [Theory]
    [InlineData(RunningPlatform.Windows)]
    [InlineData(RunningPlatform.MacOs)]
    [InlineData(RunningPlatform.Linux)]
    public void AGivenDataFolderHoldsEverythingOnEverySystem(RunningPlatform system)
    {
        // No variable and no home is available, so the given folder must be enough by itself. The
        // same Unix-style path is accepted unchanged for Windows too.
        Assert.True(GamePaths.TryResolve("/tmp/given", _ => null, () => null, system, out var paths, out _));
        Assert.Equal(new GamePaths("/tmp/given", "/tmp/given"), paths);
    }
}
