/*
 * Moves a running value a fixed fraction towards each input sample, so one instance must be fed a
 * single signal in order.
 */
using System.Runtime.CompilerServices;

namespace Gravesteel.Game.Services.Sound;

/// <summary>A 6 dB per octave low pass: softens noise and tames bright edges.</summary>
internal struct OnePoleLowPass
{
    private float coefficient;
    private float state;

    public OnePoleLowPass(float cutoffHz)
    {
        coefficient = 0f;
        state = 0f;
        SetCutoff(cutoffHz);
    }

    /// <summary>
    /// Leaves the running value alone, so retuning mid-signal causes no jump.
    /// </summary>
    public void SetCutoff(float cutoffHz)
    {
        var hz = Math.Clamp(cutoffHz, 1f, Synth.SampleRate * 0.45f);
        // Stays between 0 and 1, so the filter cannot overshoot: 1000 Hz gives about 0.133.
        coefficient = 1f - MathF.Exp(-Synth.Tau * hz / Synth.SampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        state += coefficient * (input - state);
        return state;
    }
}
