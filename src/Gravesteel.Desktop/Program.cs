using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;

namespace Gravesteel.Desktop;

public static class Program
{
    public static int Main()
    {
        var paths = GamePaths.Resolve();
        using var file = new FileLogSink(paths.LogFile);
        var log = new Log(file, new ConsoleLogSink(verbose: true));
        log.Info($"Gravesteel: data in {paths.DataFolder}, log in {paths.LogFile}.");
        log.Warning("The window host is not built yet; there is nothing to show.");
        return 0;
    }
}
