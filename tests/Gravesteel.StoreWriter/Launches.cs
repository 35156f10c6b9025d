using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;

namespace Gravesteel.StoreWriter;

/// <summary>
/// Starts the game again and again on one store, as a player launching it would: each launch is a fresh engine
/// that runs the splash's first frames, where the launch is counted. It first launches once on a store in
/// memory (so the compiling is done before the race), opens the store, says "ready", waits for one line on
/// standard input, makes its launches and says "done".
/// </summary>
internal static class Launches
{
    public static int Run(string path, int count)
    {
        if (Launch(new MemoryPreferenceStore(new Log())) is { } warmUp)
        {
            Say("fail\t" + warmUp);
            return 1;
        }

        var capture = new CaptureLogSink();
        using var store = new SqlitePreferenceStore(path, new Log(capture, new ConsoleLogSink(verbose: false)));
        if (!store.IsPersistent || capture.Count(LogLevel.Warning) > 0)
        {
            Say("fail open");
            return 1;
        }

        Say("ready");
        Console.In.ReadLine();
        for (var i = 0; i < count; i++)
        {
            if (Launch(store) is { } errors)
            {
                Say("fail\t" + errors);
                return 1;
            }
        }

        Say("done");
        return capture.Count(LogLevel.Error) == 0 ? 0 : 1;
    }

    /// <summary>One launch up to the splash's first frames; the errors it logged, if any.</summary>
    private static string? Launch(IPreferenceStore store)
    {
        AdditiveSceneManager.levelNumber = 0;
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()), store);
        host.LoadScene(0);
        host.Step();
        host.Step();
        var errors = host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        return errors.Length == 0 ? null : string.Join(" | ", errors);
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
