namespace Gravesteel.Game.Services.Sound;

/// <summary>The raw one-off sounds of the game, before mastering. Each has its own fixed seed.</summary>
internal static class EffectSynth
{
    private const float Rate = Synth.SampleRate;

    /// <summary>A crisp UI tick: a falling high blip on a tiny wooden body, with a grain of noise on top.</summary>
    public static float[] Click()
    {
        var samples = new float[Synth.Samples(0.07)];
        var random = new SynthRandom(0xC11C4u);
        var air = new OnePoleHighPass(4000f);
        double tonePhase = 0, bodyPhase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            var toneHz = 1900.0 * (1.0 + 0.6 * Math.Exp(-t / 0.004));
            tonePhase += toneHz / Rate;
            bodyPhase += 620.0 / Rate;
            var tone = SineTable.Sin(tonePhase) * Synth.Strike(t, 0.0004f, 0.011f);
            var body = SineTable.Sin(bodyPhase) * Synth.Strike(t, 0.0008f, 0.018f) * 0.45f;
            var grain = air.Process(random.NextNoise()) * Synth.Strike(t, 0.0002f, 0.0016f) * 0.7f;
            samples[i] = tone * 0.8f + body + grain;
        }

        return samples;
    }

    /// <summary>A whoosh: noise through a resonant band whose centre sweeps up fast and falls away.</summary>
    public static float[] SwordSwing()
    {
        const double length = 0.42;
        const float peakAt = 0.36f;
        var samples = new float[Synth.Samples(length)];
        var random = new SynthRandom(0x5A1D6u);
        var band = new ResonantBandPass(400f, 3.2f);
        var edge = new ResonantBandPass(800f, 5f);
        var body = new OnePoleLowPass(450f);
        var body2 = new OnePoleLowPass(450f);
        for (var i = 0; i < samples.Length; i++)
        {
            var x = (float)(i / (length * Rate));
            var sweep = x < peakAt
                ? Synth.Smooth(x / peakAt)
                : MathF.Pow(1f - Synth.Smooth((x - peakAt) / (1f - peakAt)), 1.6f);
            var centre = 330f + 2700f * sweep;
            band.Tune(centre, 3.2f);
            edge.Tune(centre * 2.15f, 5f);
            var noise = random.NextNoise();
            var amplitude = MathF.Pow(sweep, 1.25f);
            var whoosh = band.Process(noise) * 1.6f + edge.Process(noise) * 0.7f + body2.Process(body.Process(noise)) * 0.5f;
            samples[i] = whoosh * amplitude;
        }

        return samples;
    }

    /// <summary>A blade striking: a ringing, inharmonic metal transient over a low, dull thump of the body.</summary>
    public static float[] SwordHit()
    {
        // Partials of a struck steel bar (inharmonic), each dying faster the higher it is.
        ReadOnlySpan<float> ratios = [1f, 1.47f, 2.09f, 2.56f, 3.37f, 4.19f, 5.03f];
        ReadOnlySpan<float> levels = [1f, 0.7f, 0.55f, 0.45f, 0.32f, 0.2f, 0.12f];
        ReadOnlySpan<float> decays = [0.13f, 0.09f, 0.07f, 0.05f, 0.036f, 0.026f, 0.018f];
        const float baseHz = 1180f;

        var samples = new float[Synth.Samples(0.5)];
        var random = new SynthRandom(0x417EAu);
        var phases = new double[ratios.Length];
        for (var p = 0; p < phases.Length; p++)
        {
            phases[p] = random.NextFloat();
        }

        var snap = new OnePoleHighPass(3000f);
        var flesh = new OnePoleLowPass(520f);
        var flesh2 = new OnePoleLowPass(900f);
        double thumpPhase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            var metal = 0f;
            for (var p = 0; p < ratios.Length; p++)
            {
                // A slow wobble of each partial gives the shimmer of a blade still shaking.
                var hz = baseHz * ratios[p] * (1f + 0.002f * MathF.Sin(Synth.Tau * (5f + p) * t));
                phases[p] += hz / Rate;
                metal += SineTable.Sin(phases[p]) * levels[p] * Synth.Strike(t, 0.0006f, decays[p]);
            }

            var noise = random.NextNoise();
            var crack = snap.Process(noise) * Synth.Strike(t, 0.0002f, 0.004f);
            var thumpHz = 58.0 + 125.0 * Math.Exp(-t / 0.028);
            thumpPhase += thumpHz / Rate;
            var thump = SineTable.Sin(thumpPhase) * Synth.Strike(t, 0.0015f, 0.085f);
            var smack = flesh2.Process(flesh.Process(noise)) * Synth.Strike(t, 0.001f, 0.03f) * 3.2f;
            var mix = metal * 0.34f + crack * 0.55f + thump * 0.95f + smack * 0.6f;
            samples[i] = Synth.SoftClip(mix, 1.6f);
        }

        return samples;
    }

    /// <summary>A groan: a rough voice sliding down, shaped by vowel formants moving from "ah" to "oo".</summary>
    public static float[] ZombieDeath()
    {
        const double length = 1.45;
        var samples = new float[Synth.Samples(length)];
        var random = new SynthRandom(0x20B1Eu);
        var f1 = new ResonantBandPass(700f, 5f);
        var f2 = new ResonantBandPass(1100f, 7f);
        var f3 = new ResonantBandPass(2450f, 9f);
        var jitter = new OnePoleLowPass(18f);
        var growlNoise = new OnePoleLowPass(60f);
        var breathTone = new OnePoleHighPass(600f);
        var darken = new OnePoleLowPass(3800f);
        double phase = 0, subPhase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            var x = (float)(t / length);
            if ((i & 31) == 0)
            {
                var vowel = Synth.Smooth(Math.Clamp((x - 0.15f) / 0.6f, 0f, 1f));
                f1.Tune(Lerp(720f, 330f, vowel), 5f);
                f2.Tune(Lerp(1120f, 820f, vowel), 7f);
                f3.Tune(Lerp(2500f, 2250f, vowel), 9f);
            }

            var wobble = jitter.Process(random.NextNoise()) * 0.35f;
            var glide = MathF.Pow(x, 0.8f);
            var f0 = Lerp(145f, 60f, glide) * (1f + 0.025f * MathF.Sin(Synth.Tau * 5.3f * t) + wobble * 0.12f);
            phase += f0 / Rate;
            subPhase += f0 * 0.5f / Rate;

            // A buzzy glottal pulse plus a half-rate undertone: the growl of a ruined throat.
            var pulse = Saw(phase) * 0.8f + Saw(subPhase) * 0.35f;
            var rasp = 0.65f + 0.35f * MathF.Sin(Synth.Tau * 27f * t) + growlNoise.Process(random.NextNoise()) * 1.8f;
            var voice = pulse * rasp + breathTone.Process(random.NextNoise()) * 0.18f;
            var formed = f1.Process(voice) * 1.2f + f2.Process(voice) * 0.75f + f3.Process(voice) * 0.35f;

            var envelope = Synth.Smooth(x / 0.07f) * (1f - Synth.Smooth((x - 0.55f) / 0.45f));
            samples[i] = darken.Process(Synth.SoftClip(formed * 3f, 1.8f)) * envelope;
        }

        return samples;
    }

    /// <summary>A burst: noise with a hard attack closing down to a rumble, a low boom, a ringing shimmer and a hall tail.</summary>
    public static float[] ExplosionFlash()
    {
        const double length = 1.7;
        var samples = new float[Synth.Samples(length)];
        var random = new SynthRandom(0xB0057u);
        var closing = new OnePoleLowPass(7000f);
        var closing2 = new OnePoleLowPass(7000f);
        ReadOnlySpan<float> ringHz = [930f, 1395f, 2170f];
        ReadOnlySpan<float> ringDecays = [0.5f, 0.38f, 0.26f];
        var ringPhases = new double[ringHz.Length];
        var hall = new Reverb(0.75f, 0.35f);
        double boomPhase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            var noise = random.NextNoise();
            var cutoff = 250f + 6800f * MathF.Exp(-t / 0.2f);
            if ((i & 15) == 0)
            {
                closing.SetCutoff(cutoff);
                closing2.SetCutoff(cutoff * 1.3f);
            }

            var burstEnvelope = Synth.Strike(t, 0.003f, 0.16f) + 0.25f * Synth.Strike(t, 0.003f, 0.55f);
            var burst = closing2.Process(closing.Process(noise)) * burstEnvelope;

            var boomHz = 36.0 + 40.0 * Math.Exp(-t / 0.12);
            boomPhase += boomHz / Rate;
            var boom = SineTable.Sin(boomPhase) * Synth.Strike(t, 0.005f, 0.28f);

            // A glassy ring that sings on after the crack: the flash itself.
            var ring = 0f;
            for (var r = 0; r < ringHz.Length; r++)
            {
                ringPhases[r] += ringHz[r] * (1f + 0.004f * MathF.Sin(Synth.Tau * 6f * t)) / Rate;
                ring += SineTable.Sin(ringPhases[r]) * Synth.Strike(t - 0.01f, 0.02f, ringDecays[r]);
            }

            ring *= 0.09f;

            var dry = burst * 1.1f + boom * 0.7f + ring;
            samples[i] = dry + hall.Process(dry) * 0.55f;
        }

        return samples;
    }

    /// <summary>A soft step on earth and grass: a dull heel, a lighter toe, a few dry blades crushed.</summary>
    public static float[] FootStep()
    {
        var samples = new float[Synth.Samples(0.2)];
        var random = new SynthRandom(0xF007u);
        var earth = new OnePoleLowPass(650f);
        var earth2 = new OnePoleLowPass(900f);
        var grass = new ResonantBandPass(3600f, 1.4f);
        double thudPhase = 0;
        const float toeAt = 0.048f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            var noise = random.NextNoise();
            var dull = earth2.Process(earth.Process(noise));
            var heel = Synth.Strike(t, 0.003f, 0.026f);
            var toe = Synth.Strike(t - toeAt, 0.004f, 0.022f) * 0.6f;
            thudPhase += 82.0 / Rate;
            var thud = SineTable.Sin(thudPhase) * Synth.Strike(t, 0.003f, 0.03f) * 0.45f;

            // Sparse crackles, denser at the toe where the weight rolls over the blades.
            var crackle = random.NextFloat() < 0.09f ? random.NextNoise() : 0f;
            var blades = grass.Process(crackle) * (Synth.Strike(t - 0.01f, 0.01f, 0.05f) + Synth.Strike(t - toeAt, 0.005f, 0.04f));

            samples[i] = dull * 2.6f * (heel + toe) + thud + blades * 0.5f;
        }

        return samples;
    }

    /// <summary>A naive saw: the formant filters and the low rate keep its aliasing out of hearing.</summary>
    private static float Saw(double phase) => (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
