using System.Globalization;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// The game's side of a benchmark, in its own process: the real desktop host and scenes on Level2, optionally
/// staged with a fixed crowd and camera, the time of every presented frame, and one frame's draw list.
/// </summary>
internal static class PlayRun
{
    public const string LevelName = "Level2";

    /// <summary>The line the child prints with the GL renderer's name, for the report.</summary>
    public const string RendererPrefix = "renderer\t";

    public static int Run(BenchArguments arguments)
    {
        var zombies = arguments.Int("zombies", 0, 0, 1000);
        var frames = arguments.Int("frames", 1, 1, 1_000_000);
        var recordFrame = arguments.Int("record-frame", 0, 0, frames);
        var recordPath = arguments.Text("record");
        var timesPath = arguments.Text("times");
        var screenshot = arguments.Text("screenshot");
        var memory = arguments.Int("memory", 0, 0, 1) == 1;
        var data = arguments.Text("data") ?? throw new ArgumentException("play needs --data DIR, a folder of its own for the store and log.");
        arguments.RefuseOthers();
        if (recordFrame > 0 && recordPath is null)
        {
            throw new ArgumentException("--record-frame needs --record FILE.");
        }

        var paths = GamePaths.Resolve(data);
        Directory.CreateDirectory(paths.DataFolder);
        var renderer = new RendererLineSink();
        using var file = new FileLogSink(paths.LogFile);
        var log = new Log(file, new ConsoleLogSink(verbose: false), renderer);
        using var store = new SqlitePreferenceStore(paths.StoreFile, log);

        // As the game does at start: the short sounds are synthesized while the window opens, the tune after the first frame.
        var sounds = Task.Run(Gravesteel.Desktop.Program.MakeSounds);
        var settings = DesktopSettings.Load(Path.Combine(paths.DataFolder, DesktopSettings.FileName), log);
        var scenes = Gravesteel.Desktop.Program.CreateScenes(settings, paths.DataFolder);
        var start = DesktopHost.ResolveStartScene(scenes, LevelName) ?? throw new InvalidOperationException($"The game has no scene {LevelName}.");
        GameScenes.PrepareDirectStart(start.Name);

        var observer = new BenchObserver(zombies, frames, recordFrame, memory);
        var options = new DesktopOptions
        {
            DataFolder = paths.DataFolder,
            Scene = start.Name,
            Frames = frames,
            FixedStep = 1f / 60f,
            ScreenshotPath = screenshot,
            Width = 1280,
            Height = 720,

            // Passes raylib's information lines, the GL renderer's among them, into the log.
            Verbose = true,
        };
        var exit = new DesktopHost(options, log, settings, scenes) { Observer = observer, FirstFrameShown = () => Gravesteel.Desktop.Program.MakeMusicThenGiveBack(sounds) }.Run(store, start);
        if (exit != 0)
        {
            return exit;
        }

        if (zombies > 0 && !observer.Staged)
        {
            Console.Error.WriteLine($"The crowd of {zombies} was never in place; the frame times are not of the staged scene.");
            return 1;
        }

        if (recordPath is not null)
        {
            if (!observer.Recorder.IsComplete)
            {
                Console.Error.WriteLine($"Frame {recordFrame} was not drawn, so nothing was recorded.");
                return 1;
            }

            observer.Recorder.Save(recordPath);
        }

        if (timesPath is not null)
        {
            File.WriteAllLines(timesPath, observer.FrameTimes().Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Frame}\t{t.Milliseconds:0.###}")));
        }

        if (renderer.Line is { } line)
        {
            Console.WriteLine(RendererPrefix + line);
        }

        if (observer.MemoryLine is { } memoryLine)
        {
            Console.WriteLine(memoryLine);
        }

        return 0;
    }

    /// <summary>
    /// The same level, crowd and frames on the headless host, in a process of its own: what the game holds without
    /// a window, to set beside the window's figure.
    /// </summary>
    public static int RunHeadless(BenchArguments arguments)
    {
        var zombies = arguments.Int("zombies", 0, 0, 1000);
        var frames = arguments.Int("frames", 1, 1, 1_000_000);
        arguments.RefuseOthers();

        // As in the window: the sounds are made at start.
        Gravesteel.Desktop.Program.PrepareSounds();
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        GameScenes.PrepareDirectStart(LevelName);
        host.LoadScene(LevelName);
        var observer = new BenchObserver(zombies, frames, 0, reportMemory: true);
        observer.SceneStarted(host.Engine);
        for (var frame = 1; frame <= frames; frame++)
        {
            host.Step();
            observer.FramePresented(frame);

            // The headless host keeps every log line for tests; a game's log goes to a file.
            host.LogCapture.Clear();
        }

        if (zombies > 0 && !observer.Staged)
        {
            Console.Error.WriteLine($"The crowd of {zombies} was never in place.");
            return 1;
        }

        Console.WriteLine(observer.MemoryLine);
        return 0;
    }

    /// <summary>Keeps raylib's line naming the GL renderer.</summary>
    private sealed class RendererLineSink : ILogSink
    {
        public string? Line { get; private set; }

        public void Write(LogLevel level, string message)
        {
            var at = message.IndexOf("Renderer:", StringComparison.Ordinal);
            if (at >= 0 && Line is null)
            {
                Line = message[(at + "Renderer:".Length)..].Trim();
            }
        }
    }
}
