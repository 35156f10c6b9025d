using Gravesteel.Engine.Audio;

namespace Gravesteel.Game.Services.Sound;

/// <summary>The last steps of every clip: no DC, soft edges, the same peak level.</summary>
internal static class ClipMastering
{
    /// <summary>-1 dBFS: loud, with room for the device's resampling.</summary>
    public const float PeakLevel = 0.891f;

    /// <summary>A one-off sound: DC removed, faded in and out, peak-normalised.</summary>
    public static AudioClip FinishEffect(string name, float[] samples, float fadeInSeconds, float fadeOutSeconds)
    {
        RemoveDc(samples);
        FadeEdges(samples, fadeInSeconds, fadeOutSeconds);
        Normalise(samples, PeakLevel);
        return new AudioClip(name, samples, Synth.SampleRate, 1);
    }

    /// <summary>A loop's samples, mastered in place: no fades, since its end runs straight into its start.</summary>
    public static float[] MasterLoop(float[] samples)
    {
        var mean = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            mean += samples[i];
        }

        // Subtracting a constant keeps the seam as smooth as it was.
        var offset = (float)(mean / Math.Max(1, samples.Length));
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= offset;
        }

        Normalise(samples, PeakLevel);
        return samples;
    }

    private static void RemoveDc(float[] samples)
    {
        var highPass = new OnePoleHighPass(12f);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = highPass.Process(samples[i]);
        }
    }

    private static void FadeEdges(float[] samples, float fadeInSeconds, float fadeOutSeconds)
    {
        var fadeIn = Math.Min(samples.Length / 2, Synth.Samples(fadeInSeconds));
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= Synth.Smooth(i / (float)fadeIn);
        }

        var fadeOut = Math.Min(samples.Length / 2, Synth.Samples(fadeOutSeconds));
        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= Synth.Smooth(i / (float)fadeOut);
        }
    }

    private static void Normalise(float[] samples, float peak)
    {
        var max = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }

        if (max < 1e-9f)
        {
            return;
        }

        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }
}
