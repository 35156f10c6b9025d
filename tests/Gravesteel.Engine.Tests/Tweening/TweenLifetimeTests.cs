/*
 * Checks how a tween's life ends: by Kill, by its target being destroyed, by a throwing callback,
 * by refusal at creation, or by running out and being pooled for reuse. A test starts tweens
 * through `test.Tweens`, steps frames, then reads callback counters, the handle's IsActive, the
 * number of live tweens and the captured log. Frame counts usually run well past the tween's
 * duration, so a tween that wrongly kept going would show up as an extra value or completion. The
 * allocation test alone steps the clock and the tween system by hand.
 */
using System.Numerics;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Tweening;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.Tweening;

public sealed class TweenLifetimeTests
{
    /// <summary>
    /// Three frames of 0.1 s give three setter calls. The 20 frames after the kill would carry the
    /// 1 s tween past its end, so a tween still running would add values and complete. The second
    /// Kill shows that killing an inactive handle is harmless.
    /// </summary>
    [Fact]
    public void Kill_stops_the_tween_where_it_is_without_its_completion_action()
    {
        using var test = new TweenTestEngine();
        var values = new List<float>();
        var completions = 0;
        var handle = test.Tweens.Float(null, 0f, 1f, 1f, values.Add).OnComplete(() => completions++);
        test.Frames(3, 0.1f);

        handle.Kill();
        handle.Kill();
        test.Frames(20, 0.1f);

        Assert.Equal(3, values.Count);
        Assert.Equal(0, completions);
        Assert.False(handle.IsActive);
        Assert.Equal(0, test.Tweens.Count);
    }

    /// <summary>
    /// The creation order matters: the first tween's update action runs before `later` has had its
    /// turn in the same advance, which is why `laterValues` stays empty. The last tween shows that
    /// kills in mid-advance don't make the loop skip or repeat a neighbour: 0.2 s in steps of 0.1 s
    /// gives exactly two values.
    /// </summary>
    [Fact]
    public void Killing_tweens_from_an_update_action_during_the_advance_is_safe()
    {
        using var test = new TweenTestEngine();
        var laterValues = new List<float>();
        var selfUpdates = 0;
        var selfCompletions = 0;
        var keptValues = new List<float>();
        // Declared before the tweens so that the closures can capture them; the lambdas read the
        // variables when they run, by which time the real handles are assigned.
        TweenHandle later = default;
        TweenHandle self = default;
        test.Tweens.Float(null, 0f, 1f, 1f, _ => { }).OnUpdate(() => later.Kill());
        self = test.Tweens.Float(null, 0f, 1f, 0.1f, _ => { })
            .OnUpdate(() =>
            {
                // With a duration of 0.1 s this tween reaches its end in the first frame, yet the
                // update action runs before the completion action, so killing itself here still
                // prevents completion.
                selfUpdates++;
                self.Kill();
            })
            .OnComplete(() => selfCompletions++);
        later = test.Tweens.Float(null, 0f, 1f, 1f, laterValues.Add);
        test.Tweens.Float(null, 0f, 1f, 0.2f, keptValues.Add).SetEase(Ease.Linear);

        test.Frames(3, 0.1f);

        Assert.Empty(laterValues);
        Assert.Equal(1, selfUpdates);
        Assert.Equal(0, selfCompletions);
        Assert.Equal(2, keptValues.Count);
        Assert.Equal(1f, keptValues[^1]);
    }

    [Fact]
    public void Stale_handle_of_a_reused_tween_does_nothing()
    {
        using var test = new TweenTestEngine();
        var staleCalls = 0;
        var first = test.Tweens.Float(null, 0f, 1f, 0.1f, _ => { });
        test.Frames(1, 0.1f);

        var values = new List<float>();
        var completions = 0;
        var second = test.Tweens.Float(null, 0f, 10f, 1f, values.Add).OnComplete(() => completions++);
        // The finished tween's slot is handed out again under the same Id; only the Generation
        // tells the old handle from the new one.
        Assert.Equal(first.Id, second.Id);
        Assert.NotEqual(first.Generation, second.Generation);

        Assert.False(first.IsActive);
        // Each call would leave a trace if it reached the second tween: linear easing would give 5
        // instead of 7.5 below, the delay would hold back the values, real time would ignore the
        // time scale, and the kill would end it.
        first.SetEase(Ease.Linear).SetDelay(5f).SetRealTime().OnUpdate(() => staleCalls++).OnComplete(() => staleCalls++).Kill();
        default(TweenHandle).SetEase(Ease.InBack).Kill();
        Assert.False(default(TweenHandle).IsActive);
        Assert.True(second.IsActive);

        test.Engine.Time.TimeScale = 0.5f;
        test.Frames(10, 0.1f);
        // Ten frames of 0.1 s at half speed make 0.5 s of game time, and the default ease gives 1
        // - 0.5 * 0.5 = 0.75 of the way to 10.
        Assert.Equal(7.5f, values[^1], 4);
        test.Frames(10, 0.1f);
        Assert.Equal(10f, values[^1]);
        Assert.Equal(1, completions);
        Assert.Equal(0, staleCalls);
    }

    /// <summary>
    /// Covers tweens that write through a setter and tweens that write a property themselves. The
    /// 15 frames after the destruction exceed the 0.8 s left, so a surviving tween would change the
    /// snapshot or complete.
    /// </summary>
    [Theory]
    [InlineData("float")]
    [InlineData("integer")]
    [InlineData("move")]
    [InlineData("local x")]
    [InlineData("field of view")]
    [InlineData("fill")]
    public void Tween_whose_target_was_destroyed_stops_silently(string kind)
    {
        using var test = new TweenTestEngine();
        var target = test.Engine.CreateObject("target");
        var camera = target.AddComponent<Camera>();
        var image = target.AddComponent<Image>();
        var setterCalls = 0;
        var completions = 0;
        var handle = kind switch
        {
            "float" => test.Tweens.Float(target, 0f, 1f, 1f, _ => setterCalls++),
            "integer" => test.Tweens.Int(target, 0, 10, 1f, _ => setterCalls++),
            "move" => test.Tweens.Move(target.Transform, new Vector3(5f, 0f, 0f), 1f),
            "local x" => test.Tweens.MoveLocalX(target.Transform, 5f, 1f),
            "field of view" => test.Tweens.FieldOfView(camera, 90f, 1f),
            _ => test.Tweens.Fill(image, 0f, 1f),
        };
        handle.OnComplete(() => completions++);
        test.Frames(2, 0.1f);
        // The tuple copies plain values, so it can be compared with a second reading after the
        // object is destroyed. Each kind changes a different member of it.
        var snapshot = (setterCalls, target.Transform.LocalPosition, camera.FieldOfView, image.FillAmount);

        test.Engine.Destroy(target);
        test.Frames(15, 0.1f);

        Assert.Equal(snapshot, (setterCalls, target.Transform.LocalPosition, camera.FieldOfView, image.FillAmount));
        Assert.Equal(0, completions);
        Assert.False(handle.IsActive);
        Assert.Empty(test.Capture.Entries);
    }

    /// <summary>
    /// A 0.2 s tween takes two frames. A throw from the setter or the update action ends it in the
    /// first, so the setter ran once; a throw from the completion action comes in the second, after
    /// two setter calls. The single log entry shows that a stopped tween isn't called again in the
    /// remaining frames.
    /// </summary>
    [Theory]
    [InlineData("setter", "A float tween on \"door\" was stopped: its setter threw InvalidOperationException: broken")]
    [InlineData("update action", "A float tween on \"door\" was stopped: its update action threw InvalidOperationException: broken")]
    [InlineData("completion action", "A float tween on \"door\" was stopped: its completion action threw InvalidOperationException: broken")]
    public void Failing_setter_or_action_is_logged_with_the_tween_kind_and_stops_only_that_tween(string failing, string message)
    {
        using var test = new TweenTestEngine();
        var door = test.Engine.CreateObject("door");
        var calls = 0;
        var completions = 0;
        var handle = test.Tweens.Float(door, 0f, 1f, 0.2f, _ =>
            {
                calls++;
                Fail(failing == "setter");
            })
            .OnUpdate(() => Fail(failing == "update action"))
            .OnComplete(() =>
            {
                // Counted before the throw, so the test can tell an action that ran and failed
                // from one that never ran.
                completions++;
                Fail(failing == "completion action");
            });
        var otherDone = 0;
        test.Tweens.Fill(door.AddComponent<Image>(), 0f, 0.5f).OnComplete(() => otherDone++);

        test.Frames(10, 0.1f);

        Assert.Equal(failing == "completion action" ? 2 : 1, calls);
        Assert.Equal(failing == "completion action" ? 1 : 0, completions);
        Assert.False(handle.IsActive);
        Assert.Equal(1, otherDone);
        Assert.Equal([new LogEntry(LogLevel.Error, message)], test.Capture.Entries);
    }

    /// <summary>
    /// A refused start still returns a handle, an inactive one, so callers can chain on it without
    /// a null check. The two frames show that the warning is not repeated.
    /// </summary>
    [Theory]
    [InlineData("no setter", "A float tween was not started: it needs a setter.")]
    [InlineData("end not a number", "A float tween was given the value NaN, which is not a finite number; none was started.")]
    [InlineData("no image", "A fill tween was not started: it needs an image.")]
    public void Tween_that_cannot_run_is_refused_with_a_warning(string problem, string message)
    {
        using var test = new TweenTestEngine();
        var handle = problem switch
        {
            "no setter" => test.Tweens.Float(null, 0f, 1f, 1f, null!),
            "end not a number" => test.Tweens.Float(null, 0f, float.NaN, 1f, _ => { }),
            _ => test.Tweens.Fill(null!, 1f, 1f),
        };

        test.Frames(2, 0.1f);

        Assert.False(handle.IsActive);
        Assert.Equal(0, test.Tweens.Count);
        Assert.Equal([new LogEntry(LogLevel.Warning, message)], test.Capture.Entries);
    }

    /// <summary>
    /// Unlike a NaN end value, which refuses the tween, a NaN duration still delivers the end value
    /// and the completion, on the first frame.
    /// </summary>
    [Fact]
    public void Duration_that_is_not_a_number_is_logged_and_the_tween_finishes_at_once()
    {
        using var test = new TweenTestEngine();
        var value = 0f;
        var completions = 0;
        test.Tweens.Float(null, 0f, 4f, float.NaN, v => value = v).OnComplete(() => completions++);

        test.Frames(1, 0.1f);

        Assert.Equal(4f, value);
        Assert.Equal(1, completions);
        Assert.Equal([new LogEntry(LogLevel.Warning, "A float tween was given the duration NaN; it finishes at once instead.")], test.Capture.Entries);
    }

    [Fact]
    public void Steady_play_and_pooled_restarts_allocate_nothing()
    {
        using var test = new TweenTestEngine();
        var target = test.Engine.CreateObject("target");
        var camera = target.AddComponent<Camera>();
        var image = target.AddComponent<Image>();
        var sink = 0f;
        // Delegates are created once, up front: a lambda capturing `sink` written inside the
        // measured part could allocate and spoil the count.
        Action<float> setFloat = v => sink = v;
        Action<int> setInt = v => sink = v;
        Action onUpdate = () => sink++;
        test.Tweens.Float(target, 0f, 1f, 1000f, setFloat).OnUpdate(onUpdate);
        test.Tweens.Int(target, 0, 1000, 1000f, setInt).SetRealTime();
        test.Tweens.Move(target.Transform, new Vector3(1f, 2f, 3f), 1000f).SetEase(Ease.OutElastic);
        test.Tweens.MoveLocalX(target.Transform, 4f, 1000f).SetEase(Ease.OutBounce);
        test.Tweens.FieldOfView(camera, 80f, 1000f).SetEase(Ease.InOutSine);
        test.Tweens.Fill(image, 0f, 1000f).SetEase(Ease.InBack);
        // Warm-up before measuring, so that first-use costs and the pool's spare tween fall
        // outside the measured part. The 1000 s durations keep all six tweens running throughout.
        StepTweens(test, 3);
        RestartShortTween(test, setFloat);

        var before = GC.GetAllocatedBytesForCurrentThread();
        StepTweens(test, 100);
        for (var i = 0; i < 20; i++)
        {
            RestartShortTween(test, setFloat);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Only the six long tweens remain, so the 21 short ones went back to the pool. They share
        // `setFloat` with the first tween but have no target, so they don't replace it.
        Assert.Equal(6, test.Tweens.Count);
    }

    private static void Fail(bool now)
    {
        if (now)
        {
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// Advances the clock and then the tweens, in that order, because a tween moves by the current
    /// frame's delta. It bypasses RunFrame to keep the rest of the engine's frame out of the
    /// allocation count.
    /// </summary>
    private static void StepTweens(TweenTestEngine test, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            test.Engine.Time.Advance(1f / 60f);
            test.Tweens.Advance();
        }
    }

    /// <summary>
    /// A zero duration makes the tween finish on its next advance, so two steps are enough to
    /// start, end and release it.
    /// </summary>
    private static void RestartShortTween(TweenTestEngine test, Action<float> setter)
    {
        test.Tweens.Float(null, 0f, 1f, 0f, setter);
        StepTweens(test, 2);
    }
}
