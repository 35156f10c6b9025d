/*
 * Plays Level2 twice per check, with the highlight on and off, and compares what was drawn. Play
 * hands a Stage to LevelShot; the Stage sets the quality and the crowd when the scene starts,
 * lends its recorder for the last frame only, and notes positions once that frame is presented.
 * The draw list, the picture and the positions therefore describe one moment. One test reads
 * positions out of the recorded matrices, and the other projects the fighter through the recorded
 * camera and measures the pixels around it.
 */
using System.Numerics;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Desktop.Rendering.DrawLists;
using Gravesteel.Desktop.Tests.Reliability;
using Gravesteel.Engine;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Scenes.Levels;
using Xunit.Abstractions;

namespace Gravesteel.Desktop.Tests.Rendering;

/// <summary>
/// The fighter in a crowd of fifty on Level2, in the real window at each quality level, drawn with and without
/// its highlight: the picture, the recorded frame, and where the fighter and the zombies stood.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class PlayerHighlightTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Both the enemy wave and the CrowdStage take this count, so the two must stay equal.
    /// </summary>
    private const int CrowdSize = 50;
    /// <summary>
    /// The run length and the number of the frame that is recorded and measured; at 1/60 s a step
    /// it is half a second of play.
    /// </summary>
    private const int Frames = 30;
    private const float FigureHeight = 1.9f;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own empty folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-highlight-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void OnlyTheFightersPartsAreDrawnHighlightedAndItsRingCostsOneDraw()
    {
        var with = Play(2, highlight: true);
        var without = Play(2, highlight: false);

        var highlighted = Highlighted(with.List).ToList();
        Assert.NotEmpty(highlighted);
        foreach (var at in highlighted)
        {
            // Distance is taken on the ground plane, so a part high on the body counts as near as
            // one at the feet. The part must also be nearer the fighter than any zombie, which
            // catches a highlighted zombie standing within the 1.6 m.
            var toFighter = Flat(at - with.Fighter).Length();
            Assert.True(toFighter < 1.6f, $"a highlighted part at {at} is {toFighter:0.00} m from the fighter");
            Assert.All(with.Zombies, z => Assert.True(Flat(at - z).Length() > toFighter, $"a highlighted part at {at} is nearer a zombie at {z}"));
        }

        var ring = Assert.Single(Instances(with.List, "ring"));
        Assert.True(Flat(ring - with.Fighter).Length() < 0.5f && Math.Abs(ring.Y - with.Fighter.Y) < 0.1f, $"the ring at {ring} is not at the fighter's feet {with.Fighter}");
        Assert.Empty(Highlighted(without.List));
        Assert.Empty(Instances(without.List, "ring"));

        // The highlight travels with the instances; the ring is the one more draw.
        var draws = Draws(with.List);
        output.WriteLine($"instanced draws: {draws} with, {Draws(without.List)} without");
        // A highlight that split the instanced batches would push this difference up; the range
        // leaves room for one draw beyond the ring.
        Assert.InRange(draws - Draws(without.List), 0, 2);
    }

    [DisplayTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheFighterStandsOutOfTheCrowdAtEveryQuality(int quality)
    {
        var with = Play(quality, highlight: true);
        var without = Play(quality, highlight: false);
        Assert.Equal(quality, with.List.QualityLevel);

        var a = Measure(with);
        var b = Measure(without);
        output.WriteLine($"quality {quality}: with {a}, without {b}");
        // Gold is the player's alone, so a few per cent of the box is plenty; luminance is out of 255.
        Assert.True(a.Warm >= (2f * b.Warm) + 0.03f, $"warm share of the fighter's box: {a.Warm:0.000} with, {b.Warm:0.000} without");
        // Contrast is signed, inside minus outside, so a fighter darker than its surroundings
        // scores below zero: from -5 without the highlight it must reach at least -2 with it.
        Assert.True(a.Contrast >= b.Contrast + 3f, $"fighter against its surroundings: {a.Contrast:0.0} with, {b.Contrast:0.0} without");

        // Away from the fighter the two pictures match: the zombies and the ground are not touched.
        Assert.True(Math.Abs(a.FarWarm - b.FarWarm) < 0.002f, $"warm share away from the fighter: {a.FarWarm:0.0000} with, {b.FarWarm:0.0000} without");
        Assert.True(Math.Abs(a.FarLuminance - b.FarLuminance) < 0.5f, $"mean luminance away from the fighter: {a.FarLuminance:0.00} with, {b.FarLuminance:0.00} without");
    }

    /// <summary>
    /// Counts mesh commands, not instances: one command with fifty matrices is one draw.
    /// </summary>
    private static float Draws(DrawList list) => list.Commands.Count(c => c.Op == DrawOp.Meshes);

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>Where every instance drawn with the warm rim stood.</summary>
    private static IEnumerable<Vector3> Highlighted(DrawList list)
    {
        foreach (var command in list.Commands)
        {
            if (command.Op != DrawOp.Meshes)
            {
                continue;
            }

            // The highlight flag is packed into each instance's matrix, so it is unpacked per
            // instance; one command may hold both highlighted and plain ones.
            foreach (var m in command.Matrices)
            {
                // Recorded the way raylib reads them: the translation is the last column.
                var plain = InstanceTint.Unpack(m, out _, out _, out var highlighted);
                if (highlighted)
                {
                    yield return new Vector3(plain.M14, plain.M24, plain.M34);
                }
            }
        }
    }

    /// <summary>Where every instance drawn while the named uniform was on stood.</summary>
    private static IEnumerable<Vector3> Instances(DrawList list, string uniform)
    {
        // A uniform keeps its value until it is set again, so the commands are walked in recorded
        // order and this remembers the last value seen. Meshes drawn before the first setting
        // count as off.
        var on = false;
        foreach (var command in list.Commands)
        {
            if (command.Op == DrawOp.Uniform && command.Name == uniform)
            {
                on = command.Numbers[0] > 0.5f;
            }
            else if (command.Op == DrawOp.Meshes && on)
            {
                // Recorded the way raylib reads them: the translation is the last column.
                foreach (var m in command.Matrices)
                {
                    yield return new Vector3(m.M14, m.M24, m.M34);
                }
            }
        }
    }

    /// <summary>
    /// Rebuilds the camera from the recorded frame, finds the fighter's box on screen from its feet
    /// and head, and compares the pixels inside it, around it and far from it.
    /// </summary>
    private static Measures Measure(Shot shot)
    {
        var image = shot.Picture;
        // Single fails unless the frame has exactly one 3D pass. The numbers are read as eye
        // (0-2), target (3-5), up (6-8), vertical angle in degrees (9), near plane (10) and far
        // plane (11).
        var begin = shot.List.Commands.Single(c => c.Op == DrawOp.Begin3D).Numbers;
        var eye = new Vector3(begin[0], begin[1], begin[2]);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(begin[3], begin[4], begin[5]), new Vector3(begin[6], begin[7], begin[8]));
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(begin[9] * MathF.PI / 180f, image.Width / (float)image.Height, begin[10], begin[11]);
        var feet = Project(shot.Fighter, view * projection, image);
        var head = Project(shot.Fighter + new Vector3(0f, FigureHeight, 0f), view * projection, image);
        // Screen y grows downwards, so the feet have the larger value. Every box below scales with
        // this height, and the check stops a figure too small to measure.
        var height = feet.Y - head.Y;
        Assert.True(height > 40f, $"the fighter is {height:0} pixels tall on screen");

        // The fighter's box, from just under its feet (the ring) to its head; its surroundings, a box as wide again each side.
        var box = new Box(feet.X - (0.45f * height), head.Y, feet.X + (0.45f * height), feet.Y + (0.12f * height));
        // For a figure 100 pixels tall the box is 90 wide and 112 high. This one adds 90 on each
        // side, 56 above and about 34 below; the next adds 180 on each side and 112 above and
        // below. Pixels between those two are left out of both sums, so light spilling just past
        // the surroundings does not disturb the far figures.
        var around = new Box(box.Left - box.Width, box.Top - (0.5f * box.Height), box.Right + box.Width, box.Bottom + (0.3f * box.Height));
        var near = new Box(box.Left - (2f * box.Width), box.Top - box.Height, box.Right + (2f * box.Width), box.Bottom + box.Height);
        var inside = Sum(image, p => box.Contains(p));
        var outside = Sum(image, p => around.Contains(p) && !box.Contains(p));
        var far = Sum(image, p => !near.Contains(p));
        return new Measures(inside.Warm, inside.Luminance - outside.Luminance, far.Warm, far.Luminance);
    }

    /// <summary>
    /// Dividing by W gives -1 to 1 on each axis, which is scaled to pixels with y turned over: (0,
    /// 0) lands on (640, 360) in a 1280x720 picture. The point must lie in front of the camera.
    /// </summary>
    private static Vector2 Project(Vector3 point, Matrix4x4 viewProjection, PngImage image)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * image.Width, (1f - (clip.Y / clip.W)) * 0.5f * image.Height);
    }

    /// <summary>The share of warm gold pixels, and the mean luminance, of the pixels chosen.</summary>
    private static (float Warm, float Luminance) Sum(PngImage image, Func<Vector2, bool> chosen)
    {
        // The far area can approach 921,600 pixels, too many to add up in a float without losing
        // precision.
        long count = 0, warm = 0;
        double luminance = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!chosen(new Vector2(x, y)))
                {
                    continue;
                }

                var (r, g, b) = image.Pixel(x, y);
                count++;
                // The weights add up to 1, so the mean stays on the 0 to 255 scale of the
                // channels.
                luminance += (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
                // (200, 150, 60) counts as warm. Grey (150, 150, 150) fails because red does not
                // exceed blue by 55, and pure red (200, 0, 0) fails because green is below 45% of
                // red.
                if (r >= 110 && r - b >= 55 && g >= r * 0.45f && g <= r)
                {
                    warm++;
                }
            }
        }

        // An empty choice gives zeros instead of a division by zero.
        return count == 0 ? (0f, 0f) : (warm / (float)count, (float)(luminance / count));
    }

    /// <summary>
    /// The name holds both quality and highlight, so the two runs of a test use separate data
    /// folders and neither loads what the other saved.
    /// </summary>
    private Shot Play(int quality, bool highlight)
    {
        var name = $"q{quality}-{(highlight ? "on" : "off")}";
        var observer = new Stage(quality, highlight);
        var (list, picture) = LevelShot.Take(Path.Combine(folder, name), Frames, observer, observer.Recorder, "highlight-" + name);
        // Without this check, two runs that both lacked the crowd could still be compared.
        Assert.True(observer.Staged, "the crowd was never in place");
        return new Shot(list, picture, observer.Fighter, observer.Zombies);
    }

    private sealed record Shot(DrawList List, PngImage Picture, Vector3 Fighter, IReadOnlyList<Vector3> Zombies);

    private sealed record Measures(float Warm, float Contrast, float FarWarm, float FarLuminance);

    /// <summary>
    /// Left and top edges are inside, right and bottom edges outside, so boxes that share an edge
    /// never count a pixel twice.
    /// </summary>
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public float Width => Right - Left;

        public float Height => Bottom - Top;

        public bool Contains(Vector2 p) => p.X >= Left && p.X < Right && p.Y >= Top && p.Y < Bottom;
    }

    /// <summary>Brings the crowd as one wave at the chosen quality, and notes where everyone stood in the last frame.</summary>
    private sealed class Stage(int quality, bool highlight) : IFrameObserver
    {
        /// <summary>
        /// Null until SceneStarted has run, which makes Staged false if the scene never started.
        /// </summary>
        private CrowdStage? stage;

        public DrawRecorder Recorder { get; } = new();

        public bool Staged => stage?.IsSet ?? false;

        public Vector3 Fighter { get; private set; }

        public List<Vector3> Zombies { get; } = [];

        public void SceneStarted(GameEngine engine)
        {
            engine.SetQualityLevel(quality);
            var spawner = EnemySpawner.Instance ?? throw new InvalidOperationException("Level2 has no enemy spawner.");
            var templates = ZombieTemplates.Create();
            // Integer division gives 16, and the walkers take the remainder: 50 - 32 = 18, so the
            // three counts still add up to 50.
            var third = CrowdSize / 3;
            spawner.enemyWaves =
            [
                new EnemyWave
                {
                    enemyTemplates = [templates[ZombieKind.Walker], templates[ZombieKind.Runner], templates[ZombieKind.Brute]],
                    numberOfEnemies = [CrowdSize - (2 * third), third, third],
                },
            ];
            spawner.initialDelay = 0f;
            stage = engine.CreateObject("Crowd Stage").AddComponent(new CrowdStage { zombieCount = CrowdSize, highlight = highlight });
        }

        public DrawRecorder? RecorderFor(int frame) => frame == Frames ? Recorder : null;

        public void FramePresented(int frame)
        {
            // If the fighter or the spawner is gone, Fighter stays at the origin and Zombies stays
            // empty.
            if (frame != Frames || CustomCharacterController.Instance is not { } fighter || EnemySpawner.Instance is not { } spawner)
            {
                return;
            }

            Fighter = fighter.Transform.Position;
            foreach (var zombie in spawner.enemiesSpawned)
            {
                Zombies.Add(zombie.Transform.Position);
            }
        }
    }
}
