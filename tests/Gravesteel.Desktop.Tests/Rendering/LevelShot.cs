using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Desktop.Rendering.DrawLists;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Scenes;

namespace Gravesteel.Desktop.Tests.Rendering;

/// <summary>
/// Level2 run in this process's window on a fixed step and a fresh data folder, watched by an observer: the
/// picture of its last frame and the frame the observer's recorder took down.
/// </summary>
internal static class LevelShot
{
    /// <summary>
    /// <paramref name="keepAs"/> names the picture copied into GRAVESTEEL_KEEP_PICTURES when that is set, to look at.
    /// </summary>
    public static (DrawList List, PngImage Picture) Take(string data, int frames, IFrameObserver observer, DrawRecorder recorder, string keepAs, AntiAliasing? antiAliasing = null)
    {
        var capture = new CaptureLogSink();
        var log = new Log(capture);
        Directory.CreateDirectory(data);
        var settings = DesktopSettings.Load(Path.Combine(data, DesktopSettings.FileName), log);
        var scenes = Program.CreateScenes(settings, data);
        var start = DesktopHost.ResolveStartScene(scenes, "Level2")!;
        GameScenes.PrepareDirectStart(start.Name);
        var picture = Path.Combine(data, "frame.png");
        var options = new DesktopOptions { DataFolder = data, Scene = start.Name, Frames = frames, FixedStep = 1f / 60f, ScreenshotPath = picture, Width = 1280, Height = 720, AntiAliasing = antiAliasing };
        var exit = new DesktopHost(options, log, settings, scenes) { Observer = observer }.Run(new MemoryPreferenceStore(log), start);
        Assert.True(exit == 0, $"exit {exit}: {string.Join(" | ", capture.Entries)}");
        if (Environment.GetEnvironmentVariable("GRAVESTEEL_KEEP_PICTURES") is { Length: > 0 } keep)
        {
            File.Copy(picture, Path.Combine(keep, keepAs + ".png"), overwrite: true);
        }

        var path = Path.Combine(data, "frame.gsdl");
        recorder.Save(path);
        using var file = File.OpenRead(path);
        return (DrawList.Read(file), PngImage.Read(picture));
    }
}
