/*
 * Checks what the property tweens read and write: where they start, which space they work in and
 * how they treat out-of-range values. Each test sets up an object, starts a tween on its
 * transform, camera or image, and compares the property halfway and at the end with values worked
 * out by hand.
 */
using System.Numerics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Tweening;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.Tweening;

public sealed class TweenTargetTests
{
    /// <summary>
    /// The starts of 60 and 1 are what a new camera and image hold; only the local x is set by the
    /// test. Halfway, local x must be (2 - 6) / 2 = -2; a tween that read its start late, from 50,
    /// would be at 22.
    /// </summary>
    [Theory]
    [InlineData("local x", 2f, -6f)]
    [InlineData("field of view", 60f, 40f)]
    [InlineData("fill", 1f, 0.25f)]
    public void Property_tween_starts_from_the_value_at_creation_and_reaches_its_end(string kind, float start, float end)
    {
        using var test = new TweenTestEngine();
        var target = test.Engine.CreateObject("target");
        var camera = target.AddComponent<Camera>();
        var image = target.AddComponent<Image>();
        target.Transform.LocalX = 2f;
        float Read() => kind switch
        {
            "local x" => target.Transform.LocalX,
            "field of view" => camera.FieldOfView,
            _ => image.FillAmount,
        };
        var handle = kind switch
        {
            "local x" => test.Tweens.MoveLocalX(target.Transform, end, 1f),
            "field of view" => test.Tweens.FieldOfView(camera, end, 1f),
            _ => test.Tweens.Fill(image, end, 1f),
        };
        handle.SetEase(Ease.Linear);
        Assert.Equal(start, Read());

        // Changed after creation: the tween keeps the start it read.
        target.Transform.LocalX = 50f;
        camera.FieldOfView = 10f;
        image.FillAmount = 0.9f;

        test.Frames(5, 0.1f);
        Assert.Equal((start + end) / 2f, Read(), 4);
        test.Frames(5, 0.1f);
        Assert.Equal(end, Read());
        Assert.False(handle.IsActive);
    }

    /// <summary>
    /// The child starts at world (11, 2, 3), the parent's 10 plus its own 1. The default ease
    /// covers 0.75 of the way at half time, giving (14, 5, 0). The final local x is 15 - 10 = 5.
    /// </summary>
    [Fact]
    public void Move_tween_eases_the_world_position_of_a_child_to_its_end()
    {
        using var test = new TweenTestEngine();
        var parent = test.Engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = test.Engine.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var completions = 0;
        test.Tweens.Move(child.Transform, new Vector3(15f, 6f, -1f), 1f).OnComplete(() => completions++);

        test.Frames(5, 0.1f);
        var halfway = Vector3.Lerp(new Vector3(11f, 2f, 3f), new Vector3(15f, 6f, -1f), 0.75f);
        Assert.True(Vector3.Distance(halfway, child.Transform.Position) < 1e-4f, $"halfway at {child.Transform.Position}");

        test.Frames(5, 0.1f);
        Assert.True(Vector3.Distance(new Vector3(15f, 6f, -1f), child.Transform.Position) < 1e-5f, $"ended at {child.Transform.Position}");
        Assert.Equal(new Vector3(5f, 6f, -1f), child.Transform.LocalPosition);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// OutBack runs past its end before settling, which would push the fill above 1. The update
    /// action runs after the write, so the samples hold what the image really kept.
    /// </summary>
    [Fact]
    public void Fill_tween_that_overshoots_is_kept_within_the_image_range_and_ends_on_its_target()
    {
        using var test = new TweenTestEngine();
        var image = test.Engine.CreateObject("bar").AddComponent<Image>();
        image.FillAmount = 0.5f;
        var samples = new List<float>();
        test.Tweens.Fill(image, 1f, 1f).SetEase(Ease.OutBack).OnUpdate(() => samples.Add(image.FillAmount));

        test.Frames(10, 0.1f);

        Assert.All(samples, s => Assert.InRange(s, 0.5f, 1f));
        Assert.Equal(1f, image.FillAmount);
    }
}
