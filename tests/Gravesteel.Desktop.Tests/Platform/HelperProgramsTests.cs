using Gravesteel.Desktop.Hosting;

namespace Gravesteel.Desktop.Tests.Platform;

/// <summary>
/// The programs the game starts are found in the absolute folders of PATH alone (or the system's own folders when
/// PATH names none), never relative to wherever the game was started, and only a runnable regular file counts.
/// </summary>
public sealed class HelperProgramsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-helpers-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./bin")]
    [InlineData("bin")]
    [InlineData("../bin")]
    [InlineData("~/bin")]
    public void EmptyAndRelativeEntriesOfPathAreSkipped(string entry)
    {
        var absolute = Path.Combine(folder, "absolute");
        var asked = new List<string>();

        var found = HelperPrograms.Find("tool", $"{entry}:{absolute}:{entry}", candidate =>
        {
            asked.Add(candidate);
            return candidate == Path.Combine(absolute, "tool");
        });

        Assert.Equal(Path.Combine(absolute, "tool"), found);
        Assert.Equal([Path.Combine(absolute, "tool")], asked);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":.:bin")]
    public void APathWithNoAbsoluteFolderMeansTheSystemsOwnFolders(string? searchPath)
    {
        var asked = new List<string>();

        var found = HelperPrograms.Find("tool", searchPath, candidate =>
        {
            asked.Add(candidate);
            return candidate == "/bin/tool";
        });

        Assert.Equal("/bin/tool", found);
        Assert.Equal(["/usr/local/bin/tool", "/usr/bin/tool", "/bin/tool"], asked);
    }

    [Fact]
    public void AProgramNoFolderHoldsIsNotFound()
    {
        Assert.Null(HelperPrograms.Find("tool", "/nowhere/a:/nowhere/b", _ => false));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("./tool")]
    [InlineData("bin/tool")]
    [InlineData("/usr/bin/tool")]
    public void ANameWithAFolderInItIsNotLookedUp(string name)
    {
        var asked = new List<string>();

        Assert.Null(HelperPrograms.Find(name, "/usr/bin", candidate =>
        {
            asked.Add(candidate);
            return true;
        }));
        Assert.Empty(asked);
    }

    [Theory]
    [InlineData("a program", true)]
    [InlineData("a link to a program", true)]
    [InlineData("a file nobody may run", false)]
    [InlineData("a folder", false)]
    [InlineData("a link to a folder", false)]
    [InlineData("a named pipe", false)]
    [InlineData("a dangling link", false)]
    [InlineData("nothing", false)]
    public void OnlyARunnableRegularFileCountsAsAProgram(string kind, bool counts)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = Path.Combine(folder, "tool");
        var target = Path.Combine(folder, "target");
        const UnixFileMode runnable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        switch (kind)
        {
            case "a program":
                File.WriteAllText(path, "#!/bin/sh\n");
                File.SetUnixFileMode(path, runnable);
                break;
            case "a link to a program":
                File.WriteAllText(target, "#!/bin/sh\n");
                File.SetUnixFileMode(target, runnable);
                File.CreateSymbolicLink(path, target);
                break;
            case "a file nobody may run":
                File.WriteAllText(path, "#!/bin/sh\n");
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to a folder":
                Directory.CreateDirectory(target);
                File.CreateSymbolicLink(path, target);
                break;
            case "a named pipe":
                Fifo.Make(path);
                File.SetUnixFileMode(path, runnable);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(path, Path.Combine(folder, "missing"));
                break;
            default:
                break;
        }

        Assert.Equal(counts, HelperPrograms.IsProgram(path));
        Assert.Equal(counts ? path : null, HelperPrograms.Find("tool", folder, HelperPrograms.IsProgram));
    }
}
