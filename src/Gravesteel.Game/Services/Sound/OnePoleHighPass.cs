using System.Runtime.CompilerServices;

namespace Gravesteel.Game.Services.Sound;

/// <summary>A 6 dB per octave high pass: what the matching low pass takes away.</summary>
internal struct OnePoleHighPass
{
    private OnePoleLowPass low;

    public OnePoleHighPass(float cutoffHz) => low = new OnePoleLowPass(cutoffHz);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input) => input - low.Process(input);
}
