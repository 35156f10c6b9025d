/*
 * Plays the same level twice, with no anti-aliasing and with the smoothing pass, and compares the
 * two pictures by numbers. Play takes one shot through LevelShot, with an observer that sets the
 * top quality and records the last frame. Measure then reduces the picture to the share of edge
 * pixels that lie between their neighbours and the mean brightness. The recorded commands show
 * whether the pass really ran, so the pixel comparison cannot succeed on the wrong mode.
 */
using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Desktop.Rendering.DrawLists;
using Gravesteel.Engine;
using Xunit.Abstractions;

namespace Gravesteel.Desktop.Tests.Rendering;

/// <summary>
/// Level2 at the top quality in the real window, drawn without anti-aliasing and with the edge-smoothing pass: the
/// pass gives the world's edges in-between pixels and keeps its look.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EdgeSmoothingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The length of the run and the frame recorded are the same number, so the recorder is given
    /// out for frame 40.
    /// </summary>
    private const int Frames = 40;

    // The world between the HUD's top bars and its buttons.
    private const int Left = 280;
    /// <summary>
    /// Measured pixels stop short of Right and Bottom, which gives 720 by 360 pixels. Neighbours
    /// reach one pixel further, so the area must stay at least one pixel inside the picture.
    /// </summary>
    private const int Top = 110;
    private const int Right = 1000;
    private const int Bottom = 470;

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-smoothing-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void ThePassSoftensTheWorldsEdgesAndKeepsItsLook()
    {
        var none = Play(AntiAliasing.None);
        var smoothed = Play(AntiAliasing.EdgeSmoothing);
        output.WriteLine($"edge pixels in between their neighbours: {none.Soft:0.000} without, {smoothed.Soft:0.000} smoothed; brightness {none.Brightness:0.0} and {smoothed.Brightness:0.0}");

        Assert.Equal((false, false), (none.Smoothed, none.List.Multisample));
        Assert.Equal((true, false), (smoothed.Smoothed, smoothed.List.Multisample));
        Assert.True(smoothed.Soft > none.Soft + 0.05, $"{smoothed.Soft:0.000} of the edge pixels in between smoothed, {none.Soft:0.000} without");
        // A pass that blurred edges but also darkened or lightened the world by more than 3% fails
        // here.
        Assert.InRange(smoothed.Brightness, none.Brightness * 0.97, none.Brightness * 1.03);
    }

    private Shot Play(AntiAliasing antiAliasing)
    {
        var observer = new TopQuality();
        // Each mode has its own folder, so the second run does not start from files the first one
        // left.
        var (list, picture) = LevelShot.Take(Path.Combine(folder, antiAliasing.ToString()), Frames, observer, observer.Recorder, $"anti-aliasing-{antiAliasing}", antiAliasing);
        var (soft, brightness) = Measure(picture);
        return new Shot(list, list.Commands.Exists(c => c.Op == DrawOp.EndTarget && c.Arg == 1), soft, brightness);
    }

    // An edge pixel has neighbours far apart in brightness; a hard edge leaves it at one side's, a smoothed one
    // puts it in between.
    private static (double Soft, double Brightness) Measure(PngImage image)
    {
        var edges = 0;
        var between = 0;
        var sum = 0d;
        for (var y = Top; y < Bottom; y++)
        {
            for (var x = Left; x < Right; x++)
            {
                var here = Brightness(image.Pixel(x, y));
                sum += here;
                var low = here;
                var high = here;
                foreach (var (dx, dy) in Neighbours)
                {
                    var there = Brightness(image.Pixel(x + dx, y + dy));
                    low = Math.Min(low, there);
                    high = Math.Max(high, there);
                }

                // Smaller differences are shading or texture rather than an edge, and are left out
                // of the share.
                if (high - low > 30)
                {
                    edges++;
                    // With neighbours from 40 to 140 the margin is 20, so only a pixel between 60
                    // and 120 counts as in between. A hard edge leaves the pixel near 40 or 140,
                    // which counts as an edge but not as a soft one.
                    var margin = 0.2 * (high - low);
                    between += here > low + margin && here < high - margin ? 1 : 0;
                }
            }
        }

        // A picture without edges gives a share of 0 instead of dividing by zero.
        return ((double)between / Math.Max(edges, 1), sum / ((Right - Left) * (Bottom - Top)));
    }

    /// <summary>
    /// The weights add up to 1, so brightness stays on the 0 to 255 scale that the edge threshold
    /// of 30 uses.
    /// </summary>
    private static double Brightness((byte R, byte G, byte B) p) => (0.3 * p.R) + (0.59 * p.G) + (0.11 * p.B);

    private static readonly (int X, int Y)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private sealed record Shot(DrawList List, bool Smoothed, double Soft, double Brightness);

    private sealed class TopQuality : IFrameObserver
    {
        public DrawRecorder Recorder { get; } = new();

        /// <summary>
        /// Set once the scene has started and before the recorded frame, so that frame is drawn at
        /// the highest level.
        /// </summary>
        public void SceneStarted(GameEngine engine) => engine.SetQualityLevel(QualitySettings.LevelCount - 1);

        public DrawRecorder? RecorderFor(int frame) => frame == Frames ? Recorder : null;

        public void FramePresented(int frame)
        {
        }
    }
}
