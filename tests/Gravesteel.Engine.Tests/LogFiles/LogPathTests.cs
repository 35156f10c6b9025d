using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Tests.Storage;

namespace Gravesteel.Engine.Tests.LogFiles;

/// <summary>
/// A log path that is not a regular file is refused at once: a named pipe would hold the game until someone read
/// it, and a device is not where the player looks for a log. The sink stays silent and says why.
/// </summary>
public sealed class LogPathTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a link to a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a link to /dev/null", "it is a device, not a regular file")]
    [InlineData("a folder", "it is a folder, not a regular file")]
    public void APathThatIsNotARegularFileIsRefusedAtOnce(string kind, string why)
    {
        using var folder = new TemporaryFolder();
        var path = Path.Combine(folder.Path, GamePaths.LogFileName);
        var pipe = Path.Combine(folder.Path, "pipe");
        switch (kind)
        {
            case "a named pipe":
                Fifo.Make(path);
                pipe = path;
                break;
            case "a link to a named pipe":
                Fifo.Make(pipe);
                File.CreateSymbolicLink(path, pipe);
                break;
            case "a link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        using var sink = OpenWithin(path, pipe);
        sink.Write(LogLevel.Error, "goes nowhere");
        Assert.Equal(why, sink.OpenError);
    }

    // An open that waits on the pipe fails the test instead of hanging it.
    private static FileLogSink OpenWithin(string path, string pipe)
    {
        var opening = Task.Run(() => new FileLogSink(path));
        if (opening.Wait(Bound))
        {
            return opening.Result;
        }

        // Let the waiting open go: a reader on the pipe ends the wait.
        using (new FileStream(pipe, FileMode.Open, FileAccess.Read))
        {
        }

        if (opening.Wait(Bound))
        {
            opening.Result.Dispose();
        }

        Assert.Fail("Opening the log waited on the pipe.");
        return null!;
    }
}
