/*
 * Runs the sandbox scene in a real window, records chosen frames and checks the commands they
 * hold. A Watcher hands the host a recorder for each chosen frame and notes which frames were
 * presented. After the run, each recorder is saved to a temporary file and read back, so the
 * checks see what a replay would load. One test examines a single settled frame in depth; the
 * other compares the first, second and fourth frames to see when the UI's stamps take effect.
 */
using System.Text;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Desktop.Rendering.DrawLists;
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Tests.Rendering;

/// <summary>The real window host in this process, watched, with frames of the sandbox recorded.</summary>
// Opens the game's window inside the test process, as the highlight tests do: one at a time.
[Collection(InProcessWindowCollection.Name)]
public sealed class DrawRecordingTests : IDisposable
{
    private const int RecordedFrame = 4;

    // The first frame asks for the UI's stamps; from the second on, widgets draw as quads of the atlas.
    private const int SecondFrame = 2;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, and
    /// Dispose removes it with the saved frames.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-record-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void ARecordedFrameHoldsEveryCallOfThatFrameInAReplayableOrder()
    {
        var capture = new CaptureLogSink();
        var log = new Log(capture);
        var settings = DesktopSettings.Load(Path.Combine(folder, DesktopSettings.FileName), log);
        var scenes = Program.CreateScenes(settings, folder);
        var start = DesktopHost.ResolveStartScene(scenes, "sandbox")!;
        var observer = new Watcher(RecordedFrame);
        // Two frames run after the recorded one, so the watcher can see that its recorder finished
        // and that no further frame was taken down. The fixed step keeps the scene's time
        // independent of the machine's speed.
        var options = new DesktopOptions { DataFolder = folder, Scene = start.Name, Frames = RecordedFrame + 2, FixedStep = 0.016f };

        var exit = new DesktopHost(options, log, settings, scenes) { Observer = observer }.Run(new MemoryPreferenceStore(log), start);

        Assert.Equal(0, exit);
        // No recorder may stay current after the run, or later drawing in this process could end
        // up in it.
        Assert.Null(DrawRecorder.Current);
        Assert.Equal(1, observer.Starts);
        // Every frame from 1 to 6 is presented once and in order, recorded or not.
        Assert.Equal(Enumerable.Range(1, RecordedFrame + 2), observer.Presented);
        Assert.Contains(capture.Entries, e => e.Message.StartsWith("First frame shown ", StringComparison.Ordinal));

        var list = Read(observer.Recorder);

        Assert.Equal((RecordedFrame, 1280, 720, 2), (list.Frame, list.Width, list.Height, list.QualityLevel));

        // The top quality smooths its edges one way or the other, never both.
        var smoothed = list.Commands.Count(c => c.Op == DrawOp.EndTarget && c.Arg == 1);
        Assert.True(list.Multisample ? smoothed == 0 : smoothed == 1, $"multisampled {list.Multisample}, {smoothed} smoothing passes");
        var ops = list.Commands.Select(c => c.Op).ToList();
        // With the smoothing pass one command comes before the clear, so the clear moves from
        // index 0 to 1.
        Assert.Equal(DrawOp.Clear, ops[smoothed == 1 ? 1 : 0]);
        Assert.Equal(DrawOp.Flush, ops[^1]);
        Assert.True(ops.IndexOf(DrawOp.Begin3D) < ops.IndexOf(DrawOp.End3D), "the 3D view ends before it starts");
        Assert.Single(ops, op => op == DrawOp.Begin3D);

        // Every state change is undone by the end of the frame, as it was in the game.
        var depthOff = list.Commands.Count(c => c.Op == DrawOp.DepthMask && c.Arg == 0);
        // Depth writes switched off must be switched on again as often. Blending is counted the
        // same way, with a negative Arg as the way back.
        Assert.Equal(depthOff, list.Commands.Count(c => c.Op == DrawOp.DepthMask && c.Arg == 1));
        Assert.Equal(list.Commands.Count(c => c.Op == DrawOp.Blend && c.Arg >= 0), list.Commands.Count(c => c.Op == DrawOp.Blend && c.Arg < 0));
        // The last scissor command of the frame must not be one that opens a region, or clipping
        // would carry over into what is drawn next.
        Assert.NotEqual(DrawOp.Scissor, ops.LastOrDefault(op => op is DrawOp.Scissor or DrawOp.EndScissor));

        var draws = list.Commands.Where(c => c.Op == DrawOp.Meshes).ToList();
        Assert.NotEmpty(draws);
        Assert.All(draws, d => Assert.NotEmpty(d.Matrices));
        Assert.All(list.Meshes, m => Assert.True(m.VertexCount > 0 && m.Normals.Length == m.Positions.Length));
        Assert.Contains(draws, d => d.Arg2 == (int)DrawTexture.Ground);
        Assert.Contains(list.Commands, c => c.Op == DrawOp.Texture && c.Arg == (int)DrawTexture.Atlas);
        Assert.Contains(list.Commands, c => c.Op == DrawOp.Uniform && c.Name == "viewPosition");
        Assert.Contains(list.Commands, c => c.Op == DrawOp.Uniform && c.Name == "ring");

        // Colours travel with the instances: a mesh and texture draw once, or twice with see-through parts.
        var perMesh = draws.GroupBy(d => (d.Arg, d.Arg2)).Where(g => g.Count() > 2).Select(g => $"mesh {g.Key.Arg}: {g.Count()} draws");
        Assert.Empty(perMesh);

        // Recorded text ends in a zero byte, which is cut off before comparing.
        var texts = list.Commands.Where(c => c.Op == DrawOp.Text).Select(c => Encoding.UTF8.GetString(c.Text, 0, c.Text.Length - 1)).ToList();
        Assert.Contains("UI SANDBOX", texts);
        Assert.Equal(FontLocator.Find() ?? "", list.FontPath);
    }

    [DisplayFact]
    public void StampsAskedForInTheFirstFrameAreInTheAtlasForTheSecond()
    {
        var (first, second, settled) = Record(1, SecondFrame, RecordedFrame);

        // Shapes not yet stamped are drawn from triangles, once.
        Assert.True(Count(first, DrawOp.Triangle) > 2 * Count(settled, DrawOp.Triangle), "the first frame already had its stamps");
        Assert.Equal(Count(settled, DrawOp.Triangle), Count(second, DrawOp.Triangle));
        Assert.Equal(Count(settled, DrawOp.Texture), Count(second, DrawOp.Texture));

        static int Count(DrawList list, DrawOp op) => list.Commands.Count(c => c.Op == op);
    }

    /// <summary>
    /// Runs the scene just up to the highest frame asked for and returns the recordings in the
    /// order of the arguments. It needs at least three frames, since it unpacks exactly three
    /// lists.
    /// </summary>
    private (DrawList, DrawList, DrawList) Record(params int[] frames)
    {
        var log = new Log();
        var settings = DesktopSettings.Load(Path.Combine(folder, DesktopSettings.FileName), log);
        var scenes = Program.CreateScenes(settings, folder);
        var start = DesktopHost.ResolveStartScene(scenes, "sandbox")!;
        var observer = new Watcher(frames);
        var options = new DesktopOptions { DataFolder = folder, Scene = start.Name, Frames = frames.Max(), FixedStep = 0.016f };
        Assert.Equal(0, new DesktopHost(options, log, settings, scenes) { Observer = observer }.Run(new MemoryPreferenceStore(log), start));
        var lists = frames.Select(f => Read(observer.Recorders[f])).ToArray();
        return (lists[0], lists[1], lists[2]);
    }

    /// <summary>
    /// The file is named after the recorder's frame, so several recordings of one run do not
    /// overwrite each other.
    /// </summary>
    private DrawList Read(DrawRecorder recorder)
    {
        var path = Path.Combine(folder, $"frame-{recorder.Frame}.gsdl");
        recorder.Save(path);
        using var file = File.OpenRead(path);
        return DrawList.Read(file);
    }

    private sealed class Watcher(params int[] frames) : IFrameObserver
    {
        public Dictionary<int, DrawRecorder> Recorders { get; } = frames.ToDictionary(f => f, _ => new DrawRecorder());

        /// <summary>
        /// Works only when the fourth frame is among those watched; otherwise the lookup throws.
        /// </summary>
        public DrawRecorder Recorder => Recorders[RecordedFrame];

        public int Starts { get; private set; }

        public List<int> Presented { get; } = [];

        public void SceneStarted(GameEngine engine)
        {
            // The scene must start before any frame is shown.
            Assert.Empty(Presented);
            Starts++;
        }

        public DrawRecorder? RecorderFor(int frame)
        {
            // Only the frames asked for are taken down; a recorder is idle before and after its frame.
            foreach (var (at, recorder) in Recorders)
            {
                // With a recorder for frame 4, a request for frame 4 must find it still incomplete
                // and a request for frame 5 must find it complete.
                Assert.Equal(frame > at, recorder.IsComplete);
            }

            return Recorders.GetValueOrDefault(frame);
        }

        public void FramePresented(int frame) => Presented.Add(frame);
    }
}
