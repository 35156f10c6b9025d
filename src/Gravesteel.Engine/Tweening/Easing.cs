/*
 * Shapes progress with the curve an Ease value picks, keeping no state. Evaluate cleans t first,
 * and the formulas and the private helpers rely on that. InBack, OutBack and OutElastic can return
 * values outside [0, 1], so what is blended with them can pass its start or end.
 */
namespace Gravesteel.Engine.Tweening;

/// <summary>The ease curves: pure functions from progress t in [0, 1] to eased progress (0 at 0, 1 at 1).</summary>
public static class Easing
{
    private const float BackPull = 1.70158f;
    /// <summary>
    /// One more than BackPull, so InBack ends on 2.70158 - 1.70158 = 1; it dips to about -0.1 near
    /// t = 0.42.
    /// </summary>
    private const float BackCubic = BackPull + 1f;
    /// <summary>
    /// The square of BounceSpan, so the first arc reaches 1 at t = 1 / 2.75.
    /// </summary>
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>The eased progress; t outside [0, 1] is clamped and NaN counts as 0.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Math.Clamp would pass NaN through, so it is tested first.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                // The halves mirror each other and meet at 0.5: 0.25 gives 0.125, 0.75 gives
                // 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (Square(2f - (2f * t)) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube(2f - (2f * t)) / 2f);
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.InBack:
                return (BackCubic * t * t * t) - (BackPull * t * t);
            case Ease.OutBack:
                return 1f + (BackCubic * Cube(t - 1f)) + (BackPull * Square(t - 1f));
            case Ease.OutBounce:
                return Bounce(t);
            case Ease.OutElastic:
                return Elastic(t);
            // Linear lands here, as does any undefined Ease number.
            default:
                return t;
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    // Four arcs of shrinking height; each ends on 1.
    private static float Bounce(float t)
    {
        if (t < 1f / BounceSpan)
        {
            return BounceScale * t * t;
        }

        if (t < 2f / BounceSpan)
        {
            // Centres t on the arc's lowest point; 0.5 / 2.75 to either side gives 0.25 + 0.75 =
            // 1, which joins the neighbouring arcs.
            t -= 1.5f / BounceSpan;
            return (BounceScale * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return (BounceScale * t * t) + 0.9375f;
        }

        t -= 2.625f / BounceSpan;
        return (BounceScale * t * t) + 0.984375f;
    }

    // The wave never quite reaches 0 at t = 0, so both ends are pinned.
    private static float Elastic(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        // The formula alone would end near 1.0005.
        if (t >= 1f)
        {
            return 1f;
        }

        return (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * ElasticPeriod)) + 1f;
    }
}
