/*
 * Checks which tweens count as driving the same value, and that starting a newer one on that value
 * stops the older at once. Two tweens clash when their kind and target match and, for setter
 * tweens, the setter delegate too; otherwise they run side by side. Rig starts and reads each kind
 * through one interface so that a single theory covers them all, while the remaining tests use the
 * tween system directly. The last test checks that repeated replacement reuses pooled tweens.
 */
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Tweening;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.Tweening;

public sealed class TweenReplacementTests
{
    /// <summary>
    /// The newer tween starts at 0.2 s and ends within three frames, while the older would have run
    /// until 1 s; 15 more frames pass both ends. The older is inactive before another frame runs,
    /// so the replacement happens in the start call itself, and it skips the completion action just
    /// as Kill does.
    /// </summary>
    [Theory]
    [InlineData("float")]
    [InlineData("integer")]
    [InlineData("move")]
    [InlineData("local x")]
    [InlineData("field of view")]
    [InlineData("fill")]
    public void Newer_tween_of_the_same_value_stops_the_older_so_the_value_ends_where_the_newer_sends_it(string kind)
    {
        using var test = new TweenTestEngine();
        var rig = new Rig(test);
        var olderDone = 0;
        var newerDone = 0;

        // The older, longer tween would end after the newer one and leave its own end behind.
        var older = rig.Start(kind, 1f, 1f).OnComplete(() => olderDone++);
        test.Frames(2, 0.1f);
        var newer = rig.Start(kind, 0.4f, 0.25f).OnComplete(() => newerDone++);

        Assert.False(older.IsActive);
        Assert.True(newer.IsActive);
        test.Frames(15, 0.1f);

        Assert.Equal(0.4f, rig.Read(kind), 4);
        Assert.Equal(0, olderDone);
        Assert.Equal(1, newerDone);
        Assert.Equal(0, test.Tweens.Count);
    }

    /// <summary>
    /// Each pair differs in one part of what identifies a value. Move and MoveLocalX both affect
    /// the same transform's x, yet they are separate kinds and don't stop each other. Twelve frames
    /// of 0.1 s outlast the longer tween, so two completions mean that neither was replaced.
    /// </summary>
    [Theory]
    [InlineData("another image")]
    [InlineData("another setter")]
    [InlineData("another target")]
    [InlineData("move and local x")]
    public void Tweens_of_different_values_run_side_by_side(string pair)
    {
        using var test = new TweenTestEngine();
        var first = test.Engine.CreateObject("first");
        var second = test.Engine.CreateObject("second");
        var firstImage = first.AddComponent<Image>();
        var secondImage = second.AddComponent<Image>();
        float a = 0f, b = 0f;
        Action<float> setA = v => a = v;
        Action<float> setB = v => b = v;
        var completions = 0;
        TweenHandle older;
        TweenHandle newer;
        switch (pair)
        {
            case "another image":
                older = test.Tweens.Fill(firstImage, 0f, 1f);
                newer = test.Tweens.Fill(secondImage, 0f, 0.5f);
                break;
            case "another setter":
                older = test.Tweens.Float(first, 0f, 1f, 1f, setA);
                newer = test.Tweens.Float(first, 0f, 1f, 0.5f, setB);
                break;
            case "another target":
                older = test.Tweens.Float(first, 0f, 1f, 1f, setA);
                newer = test.Tweens.Float(second, 0f, 1f, 0.5f, setA);
                break;
            default:
                older = test.Tweens.Move(first.Transform, new Vector3(0f, 3f, 0f), 1f);
                newer = test.Tweens.MoveLocalX(first.Transform, 2f, 0.5f);
                break;
        }

        older.OnComplete(() => completions++);
        newer.OnComplete(() => completions++);
        // Checked after the newer tween was created, since a replacement would already show here.
        Assert.True(older.IsActive);
        test.Frames(12, 0.1f);

        Assert.Equal(2, completions);
    }

    /// <summary>
    /// The older tween's update action would sample the fill in any frame it got, so an empty list
    /// proves it never advanced. The ten frames add up to 0.5 s, its whole duration.
    /// </summary>
    [Fact]
    public void Newer_tween_started_in_the_same_frame_leaves_the_older_no_frame_to_write()
    {
        using var test = new TweenTestEngine();
        var image = test.Engine.CreateObject("bar").AddComponent<Image>();
        image.FillAmount = 0.5f;
        var samples = new List<float>();
        test.Tweens.Fill(image, 1f, 0.5f).OnUpdate(() => samples.Add(image.FillAmount));
        test.Tweens.Fill(image, 0.4f, 0.25f).SetEase(Ease.Linear);

        test.Frames(10, 0.05f);

        Assert.Empty(samples);
        Assert.Equal(0.4f, image.FillAmount, 5);
    }

    [Fact]
    public void Replacing_a_running_tween_allocates_nothing()
    {
        using var test = new TweenTestEngine();
        var target = test.Engine.CreateObject("target");
        var image = target.AddComponent<Image>();
        var sink = 0f;
        Action<float> setter = v => sink = v;

        // The first replacements fill the pool: the stopped tweens go back to it only at the end of an advance.
        Replace(test, target, image, setter);
        // The second call needs two more tweens while the pair it stops is still held; its advance
        // then releases that pair, and each later call can reuse the two spares.
        Replace(test, target, image, setter);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Replace(test, target, image, setter);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One fill and one float tween survive; the pairs replaced before them are gone.
        Assert.Equal(2, test.Tweens.Count);
    }

    /// <summary>
    /// Starts the same two tweens again, which replaces the pair from the previous call, then
    /// advances once so that the stopped ones return to the pool. The caller must pass the same
    /// setter instance each time, or the float tweens would pile up instead.
    /// </summary>
    private static void Replace(TweenTestEngine test, SceneObject target, Image image, Action<float> setter)
    {
        test.Tweens.Fill(image, 0f, 1000f);
        test.Tweens.Float(target, 0f, 1f, 1000f, setter);
        test.Engine.Time.Advance(1f / 60f);
        test.Tweens.Advance();
    }

    /// <summary>One object with a camera and an image, and a tween of each kind sending its value to an end.</summary>
    private sealed class Rig
    {
        private readonly TweenTestEngine test;
        private readonly SceneObject target;
        private readonly Camera camera;
        private readonly Image image;
        /// <summary>
        /// Created once and passed to every start, because two float or integer tweens only count
        /// as the same value when they share the setter delegate.
        /// </summary>
        private readonly Action<float> setFloat;
        private readonly Action<int> setInt;
        private float floatValue;
        private int intValue;

        public Rig(TweenTestEngine test)
        {
            this.test = test;
            target = test.Engine.CreateObject("target");
            camera = target.AddComponent<Camera>();
            image = target.AddComponent<Image>();
            setFloat = v => floatValue = v;
            setInt = v => intValue = v;
        }

        /// <summary>
        /// Scales `end` to suit the kind, and Read undoes it: 0.4 becomes the integer 4 or a field
        /// of view of 40, and reads back as 0.4. Setter tweens start from the last value written,
        /// so a newer one carries on from where the older stopped.
        /// </summary>
        public TweenHandle Start(string kind, float end, float seconds) => kind switch
        {
            "float" => test.Tweens.Float(target, floatValue, end, seconds, setFloat),
            "integer" => test.Tweens.Int(target, intValue, (int)(end * 10f), seconds, setInt),
            "move" => test.Tweens.Move(target.Transform, new Vector3(0f, end, 0f), seconds),
            "local x" => test.Tweens.MoveLocalX(target.Transform, end, seconds),
            "field of view" => test.Tweens.FieldOfView(camera, end * 100f, seconds),
            _ => test.Tweens.Fill(image, end, seconds),
        };

        /// <summary>
        /// Must be given the same kind as Start. The move case reads the world Y because Start
        /// sends only that axis to `end`.
        /// </summary>
        public float Read(string kind) => kind switch
        {
            "float" => floatValue,
            "integer" => intValue / 10f,
            "move" => target.Transform.Position.Y,
            "local x" => target.Transform.LocalX,
            "field of view" => camera.FieldOfView / 100f,
            _ => image.FillAmount,
        };
    }
}
