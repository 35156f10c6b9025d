/*
 * Pins the easing curves to known numbers by calling Easing.Evaluate with an ease and a progress
 * value. One theory checks the start, middle and end of the curves, the other checks progress
 * outside 0 to 1.
 */
using Gravesteel.Engine.Tweening;

namespace Gravesteel.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// The middle value is what tells an In curve from its Out partner, which mirrors it: InCubic
    /// gives 0.5^3 = 0.125 and OutCubic 1 - 0.125 = 0.875. The Back and Elastic rows show that a
    /// curve may leave the range 0 to 1 on its way, so results must not be clamped, just the
    /// progress.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InQuad, 0f, 0f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 1f, 1f)]
    [InlineData(Ease.InCubic, 0f, 0f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InCubic, 1f, 1f)]
    [InlineData(Ease.OutCubic, 0f, 0f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 1f, 1f)]
    [InlineData(Ease.InOutCubic, 0f, 0f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 1f, 1f)]
    [InlineData(Ease.InSine, 0f, 0f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)] // 1 - cos(pi/4)
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutSine, 0f, 0f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)] // sin(pi/4)
    [InlineData(Ease.OutSine, 1f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 0f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // 2.70158 / 8 - 1.70158 / 4
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // 1 - 2.70158 / 8 + 1.70158 / 4
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)] // second arc: 7.5625 / 22^2 + 0.75
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)] // 2^-5 * sin(5pi/6) + 1
    [InlineData(Ease.OutElastic, 1f, 1f)]
    public void Every_ease_has_its_value_at_start_middle_and_end(Ease ease, float t, float expected)
    {
        // Compared to 5 decimal places, since the sine and Back values are rounded floats.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// Unclamped, OutQuad at 3 would give 1 - (1 - 3)^2 = -3 instead of 1. NaN must count as 0,
    /// which an ordinary clamp does not ensure because NaN fails both comparisons and passes
    /// through.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, -1f, 0f)]
    [InlineData(Ease.Linear, 2f, 1f)]
    [InlineData(Ease.OutQuad, 3f, 1f)]
    [InlineData(Ease.OutBack, 1.5f, 1f)]
    [InlineData(Ease.InBack, -0.5f, 0f)]
    [InlineData(Ease.OutElastic, float.NaN, 0f)]
    public void Progress_outside_the_range_is_clamped(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }
}
