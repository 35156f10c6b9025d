using System.Runtime.CompilerServices;

namespace Gravesteel.Game.Services.Sound;

/// <summary>
/// A state-variable band pass (trapezoidal, stable while it is retuned every sample) with unity gain at its
/// centre; a high Q rings like a struck body.
/// </summary>
internal struct ResonantBandPass
{
    private float a1;
    private float a2;
    private float a3;
    private float damping;
    private float state1;
    private float state2;

    public ResonantBandPass(float centreHz, float q)
    {
        a1 = a2 = a3 = damping = state1 = state2 = 0f;
        Tune(centreHz, q);
    }

    public void Tune(float centreHz, float q)
    {
        var hz = Math.Clamp(centreHz, 10f, Synth.SampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * hz / Synth.SampleRate);
        damping = 1f / MathF.Max(q, 0.1f);
        a1 = 1f / (1f + g * (g + damping));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        var v3 = input - state2;
        var v1 = a1 * state1 + a2 * v3;
        var v2 = state2 + a2 * state1 + a3 * v3;
        state1 = 2f * v1 - state1;
        state2 = 2f * v2 - state2;
        return damping * v1;
    }
}
