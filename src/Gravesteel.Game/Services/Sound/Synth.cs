namespace Gravesteel.Game.Services.Sound;

/// <summary>Shared numbers of the game's sound synthesis: every clip is mono float PCM at one rate.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public const float Tau = MathF.PI * 2f;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double MidiToHz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>Raised-cosine rise from 0 to 1 over x in 0..1: no corner at either end.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
    }

    /// <summary>A fast linear attack into an exponential decay, for struck and plucked sounds.</summary>
    public static float Strike(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        var rise = attack > 0f && t < attack ? t / attack : 1f;
        return rise * MathF.Exp(-t / decay);
    }

    /// <summary>Soft saturation normalised so that 1 stays 1.</summary>
    public static float SoftClip(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);
}
