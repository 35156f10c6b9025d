/*
 * Checks when a tween moves, what value it delivers and on which frame it completes. Tests start a
 * tween, run frames of known length and compare the setter's recorded values and the completion
 * count with sums done by hand. They cover integer rounding, inexact float steps, easing, starts
 * made in mid-frame, missing durations, time scale and delay. StartsTweenInFirstStep starts a
 * tween from inside a running frame, which the test body can't do between frames.
 */
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Tweening;

namespace Gravesteel.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// 3.2 s in steps of 0.1 s makes 32 samples of 100 / 32 = 3.125 each, so steps 4, 12, 20 and 28
    /// land on exact halves: 12.5 goes down to 12 and 37.5 up to 38.
    /// </summary>
    [Fact]
    public void Integer_tween_rounds_halves_to_even_at_every_sample_and_ends_on_its_target()
    {
        using var test = new TweenTestEngine();
        var seen = new List<int>();
        var completions = 0;
        test.Tweens.Int(null, 0, 100, 3.2f, seen.Add).SetEase(Ease.Linear).OnComplete(() => completions++);

        for (var step = 1; step <= 32; step++)
        {
            test.Frames(1, 0.1f);

            // 100 * t / 3.2 with t = step / 10 s.
            var expected = (int)Math.Round(100.0 * step / 32.0, MidpointRounding.ToEven);
            Assert.Equal(expected, seen[^1]);
            Assert.Equal(step, seen.Count);
            Assert.Equal(step == 32 ? 1 : 0, completions);
        }

        // 12.5, 37.5, 62.5 and 87.5 are exact halves.
        Assert.Equal([12, 38, 62, 88], [seen[3], seen[11], seen[19], seen[27]]);

        // Frames after the end must add no sample and no second completion.
        test.Frames(5, 0.1f);
        Assert.Equal(32, seen.Count);
        Assert.Equal(100, seen[^1]);
        Assert.Equal(1, completions);
        Assert.Equal(0, test.Tweens.Count);
    }

    /// <summary>
    /// Expected values come from whole step counts in double, where the halves are exact: 10 * 3 /
    /// 20 is 1.5 and rounds to 2. With an end of 3 over 12 steps, the first two samples are both 0,
    /// so the setter is called even when the rounded value hasn't changed.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 20)] // 0.05 s steps do not add up exactly in floats: every other sample is a half.
    [InlineData(-5, 8, 20)]
    [InlineData(3, 12, 60)]
    public void Integer_tween_treats_halves_as_halves_despite_float_frame_steps(int to, int steps, int stepsPerSecond)
    {
        using var test = new TweenTestEngine();
        var seen = new List<int>();
        test.Tweens.Int(null, 0, to, (float)steps / stepsPerSecond, seen.Add).SetEase(Ease.Linear);

        test.Frames(steps, 1f / stepsPerSecond);

        var expected = new List<int>();
        for (var step = 1; step <= steps; step++)
        {
            expected.Add((int)Math.Round((double)to * step / steps, MidpointRounding.ToEven));
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Frame lengths such as 0.1 and 1/60 are inexact in floats, yet completion must be neither a
    /// frame early nor a frame late. In the last row the duration isn't a multiple of the frame:
    /// 0.3 s falls short of 0.5 s and 0.6 s passes it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.6f, 0.1f, 6)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 0.3f, 2)]
    public void Tween_completes_on_the_frame_its_duration_is_reached(float duration, float frameSeconds, int frames)
    {
        using var test = new TweenTestEngine();
        var completions = 0;
        test.Tweens.Float(null, 0f, 1f, duration, _ => { }).OnComplete(() => completions++);

        test.Frames(frames - 1, frameSeconds);
        Assert.Equal(0, completions);
        test.Frames(1, frameSeconds);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Float_tween_eases_out_quad_unless_told_otherwise_and_ends_exactly_on_its_target()
    {
        using var test = new TweenTestEngine();
        // Lies outside the range from 2 to 12, so it can't be mistaken for a value the tween
        // wrote.
        var value = -1f;
        var handle = test.Tweens.Float(null, 2f, 12f, 1f, v => value = v);

        test.Frames(5, 0.1f);
        // Ease-out quad at half time is 1 - 0.5 * 0.5 = 0.75, which gives 9.5.
        Assert.Equal(2f + (10f * 0.75f), value, 4);
        Assert.True(handle.IsActive);

        test.Frames(5, 0.1f);
        Assert.Equal(12f, value);
        Assert.False(handle.IsActive);
    }

    /// <summary>
    /// The three frames have different lengths so that the values show which deltas were used:
    /// 0.25, then 0.25 + 0.3 = 0.55. Counting the 0.4 s frame in which the tween started would give
    /// 0.65 first.
    /// </summary>
    [Fact]
    public void Tween_started_during_a_frame_first_moves_in_the_next_frame_by_that_frames_delta()
    {
        using var test = new TweenTestEngine();
        var starter = test.Engine.CreateObject("starter").AddComponent<StartsTweenInFirstStep>();

        test.Frames(1, 0.4f);
        Assert.Empty(starter.Values);

        test.Frames(1, 0.25f);
        Assert.Equal([0.25f], starter.Values);

        test.Frames(1, 0.3f);
        Assert.Equal(2, starter.Values.Count);
        Assert.Equal(0.55f, starter.Values[1], 5);
    }

    /// <summary>
    /// The follow-up is created while the tweens are being advanced, and must not be advanced in
    /// that same pass. The count of 1 is the follow-up alone, as the first tween has already been
    /// removed.
    /// </summary>
    [Fact]
    public void Tween_started_by_a_completion_action_moves_from_the_next_frame()
    {
        using var test = new TweenTestEngine();
        var follow = new List<float>();
        test.Tweens.Float(null, 0f, 1f, 0.1f, _ => { })
            .OnComplete(() => test.Tweens.Float(null, 0f, 1f, 1f, follow.Add).SetEase(Ease.Linear));

        test.Frames(1, 0.1f);
        Assert.Empty(follow);
        Assert.Equal(1, test.Tweens.Count);

        test.Frames(1, 0.1f);
        Assert.Single(follow);
        Assert.Equal(0.1f, follow[0], 5);
    }

    /// <summary>
    /// Creation itself must not call the setter. The next advance delivers the end value once,
    /// without ever delivering the start value 3.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void Tween_without_a_positive_duration_finishes_on_its_next_advance_with_the_end_value(float duration)
    {
        using var test = new TweenTestEngine();
        var values = new List<float>();
        var completions = 0;
        test.Tweens.Float(null, 3f, 8f, duration, values.Add).OnComplete(() => completions++);
        Assert.Empty(values);

        test.Frames(3, 0.1f);

        Assert.Equal([8f], values);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Both tweens see the same ten frames, 1 s in all, but only the real-time one ignores the
    /// scale. Once the scale is back at 1, five frames supply the full 0.5 s, so the frozen time
    /// was not counted.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_a_game_time_tween_while_a_real_time_tween_completes()
    {
        using var test = new TweenTestEngine();
        test.Engine.Time.TimeScale = 0f;
        var game = 0f;
        var real = 0f;
        var gameDone = 0;
        var realDone = 0;
        var gameTween = test.Tweens.Float(null, 0f, 1f, 0.5f, v => game = v).OnComplete(() => gameDone++);
        test.Tweens.Float(null, 0f, 1f, 0.5f, v => real = v).SetRealTime().OnComplete(() => realDone++);

        test.Frames(10, 0.1f);

        Assert.Equal(0f, game);
        Assert.Equal(0, gameDone);
        Assert.True(gameTween.IsActive);
        Assert.Equal(1f, real);
        Assert.Equal(1, realDone);

        test.Engine.Time.TimeScale = 1f;
        test.Frames(5, 0.1f);
        Assert.Equal(1f, game);
        Assert.Equal(1, gameDone);
    }

    /// <summary>
    /// The third frame reaches 0.3 s, 0.05 s past the delay, and that remainder already moves the
    /// tween. The end is due at 1.25 s, so it is still running after 12 frames and completes in the
    /// 13th.
    /// </summary>
    [Fact]
    public void Delay_holds_the_tween_and_the_rest_of_that_frame_already_counts()
    {
        using var test = new TweenTestEngine();
        var values = new List<float>();
        var completions = 0;
        test.Tweens.Float(null, 0f, 1f, 1f, values.Add).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => completions++);

        test.Frames(2, 0.1f);
        Assert.Empty(values);

        test.Frames(1, 0.1f);
        Assert.Equal(0.05f, Assert.Single(values), 5);

        test.Frames(9, 0.1f);
        Assert.Equal(0, completions);
        test.Frames(1, 0.1f);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Starts one tween on its own object in its first OnFrame and records what the setter
    /// receives; the flag keeps later frames from starting it again.
    /// </summary>
    private sealed class StartsTweenInFirstStep : Script
    {
        private bool started;

        public List<float> Values { get; } = [];

        protected override void OnFrame()
        {
            if (!started)
            {
                started = true;
                Engine.Tweens.Float(SceneObject, 0f, 1f, 1f, Values.Add).SetEase(Ease.Linear);
            }
        }
    }
}
