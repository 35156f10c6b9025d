/*
 * Judges the game's sounds by measuring their samples: level, offset, silence at the ends, and
 * pitch by way of zero crossings. Tests that run over a list of sounds pass names, which ClipNamed
 * turns into clips. The music is made in the background, so tests that need its samples go through
 * MadeMusic, which waits for it. Times are turned into sample positions by Seconds at 44100
 * samples a second, the rate the first theory demands of the clips it covers.
 */
using Gravesteel.Engine.Audio;
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.Game.Tests.Services;

public sealed class GameSoundsTests
{
    /// <summary>
    /// The two numbers are the shortest and longest length allowed, in seconds. A name added here
    /// also needs an arm in ClipNamed, or its case throws.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { nameof(GameSounds.Click), 0.03f, 0.12f },
        { nameof(GameSounds.SwordSwing), 0.25f, 0.6f },
        { nameof(GameSounds.SwordHit), 0.2f, 0.8f },
        { nameof(GameSounds.ZombieDeath), 0.8f, 2.5f },
        { nameof(GameSounds.ExplosionFlash), 0.8f, 2.5f },
        { nameof(GameSounds.FootStep), 0.08f, 0.35f },
        { nameof(GameSounds.BackgroundMusic), 30f, 60f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsAMonoCdRateSoundOfItsLengthAtFullLevelWithoutDc(string name, float shortest, float longest)
    {
        var clip = ClipNamed(name);
        var samples = clip.Samples.Span;

        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);

        // A peak of -1 dBFS is 10^(-1/20), about 0.891, which lies inside the 0.85 to 0.9 asked
        // for below.
        var peak = 0f;
        var sum = 0.0;
        var squares = 0.0;
        foreach (var sample in samples)
        {
            Assert.True(float.IsFinite(sample));
            peak = MathF.Max(peak, MathF.Abs(sample));
            sum += sample;
            // The cast makes the product and the running sum double. Thirty seconds of music add
            // up over 1.3 million squares, where float rounding would build up.
            squares += sample * (double)sample;
        }

        // Normalised to about -1 dBFS, centred, and clearly audible.
        Assert.InRange(peak, 0.85f, 0.9f);
        // The mean of the samples is their DC offset, so it must lie close to zero.
        Assert.InRange(sum / samples.Length, -0.005, 0.005);
        // One loud spike could meet the peak check by itself, so the root mean square must show
        // that the sound as a whole has some strength.
        Assert.True(Math.Sqrt(squares / samples.Length) > 0.05, $"{name} is too quiet");
    }

    [Theory]
    [InlineData(nameof(GameSounds.Click))]
    [InlineData(nameof(GameSounds.SwordSwing))]
    [InlineData(nameof(GameSounds.SwordHit))]
    [InlineData(nameof(GameSounds.ZombieDeath))]
    [InlineData(nameof(GameSounds.ExplosionFlash))]
    [InlineData(nameof(GameSounds.FootStep))]
    public void OneOffSoundsStartAndEndAtSilenceSoTheyDoNotClick(string name)
    {
        var samples = ClipNamed(name).Samples.Span;

        // A jump from silence to a loud first sample, or from a loud last one to silence, is heard
        // as a click. The music is left out of this list because it loops, and its seam has a test
        // of its own.
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void TheMusicLoopsWithoutASeamAndNeverFallsSilent()
    {
        var samples = MadeMusic().Samples.Span;

        // The jump from the last sample to the first is no bigger than the usual step between neighbours.
        var steps = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            steps += MathF.Abs(samples[i] - samples[i - 1]);
        }

        // There is one step fewer than there are samples, hence the minus one in the divisor.
        var usualStep = steps / (samples.Length - 1);
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= 3 * usualStep, "the loop seam jumps");

        // Every two seconds, the seam included, hold sound.
        var window = 2 * 44100;
        // Windows of 88200 samples start 44100 apart, so neighbours share one second and a gap on
        // the edge of one window falls inside the next. The loop measures whole windows and stops
        // when the next would run past the last sample.
        for (var start = 0; start + window <= samples.Length; start += window / 2)
        {
            Assert.True(Rms(samples.Slice(start, window)) > 0.05, $"the music fades out near {start / 44100f:F1} s");
        }
    }

    [Fact]
    public void TheSwingSweepsUpInPitchBeforeItFallsAway()
    {
        var samples = GameSounds.SwordSwing.Samples.Span;
        // The crossing rate rises with pitch and stands in for it here. It is counted per sample,
        // so this window of 0.05 seconds can be compared with the two of 0.06 seconds that follow.
        var early = ZeroCrossingRate(samples[Seconds(0.01)..Seconds(0.06)]);
        var middle = ZeroCrossingRate(samples[Seconds(0.13)..Seconds(0.19)]);
        var late = ZeroCrossingRate(samples[Seconds(0.33)..Seconds(0.39)]);

        Assert.True(middle > 1.6 * early, $"early {early:F3}, middle {middle:F3}");
        Assert.True(middle > 1.6 * late, $"middle {middle:F3}, late {late:F3}");
    }

    [Fact]
    public void TheHitStrikesAtOnceAndDiesAway()
    {
        var samples = GameSounds.SwordHit.Samples.Span;

        // Compares the first 30 milliseconds with everything from 0.3 seconds on. The clip must be
        // longer than 0.3 seconds for there to be a tail to measure.
        Assert.True(Rms(samples[..Seconds(0.03)]) > 4 * Rms(samples[Seconds(0.3)..]), "the hit has no sharp attack");
        Assert.True(PeakIndex(samples) < Seconds(0.02));
    }

    [Fact]
    public void TheGroanSlidesDown()
    {
        // A low-passed copy keeps only the voice's fundamental, whose crossings follow its pitch.
        var samples = LowPassed(GameSounds.ZombieDeath.Samples.Span, 250f);
        // AsSpan takes a start and a length, not a start and an end: the windows run from 0.1 to
        // 0.3 seconds and from 0.9 to 1.1, so the groan must last at least 1.1 seconds.
        var start = ZeroCrossingRate(samples.AsSpan(Seconds(0.1), Seconds(0.2)));
        var end = ZeroCrossingRate(samples.AsSpan(Seconds(0.9), Seconds(0.2)));

        Assert.True(start > 1.3 * end, $"start {start:F4}, end {end:F4}");
    }

    [Fact]
    public void RenderingIsTheSameEveryTime()
    {
        // Calls the renderers directly, because GameSounds hands out cached clips and would have a
        // clip compared with itself.
        Assert.Equal(EffectSynth.SwordHit(), EffectSynth.SwordHit());
        Assert.Equal(EffectSynth.FootStep(), EffectSynth.FootStep());
        Assert.Equal(GraveyardTune.Render(), GraveyardTune.Render());
    }

    [Fact]
    public async Task TheMusicIsHandedOutAtOnceAndItsSamplesArriveOnceMadeAtTheLengthItPromised()
    {
        var clip = GameSounds.BackgroundMusic;
        // Read before the wait, so that the promised length can be held against the real sample
        // count afterwards. GameSounds is static, so an earlier test may have made the music
        // already; the checks hold either way.
        var promised = clip.Length;

        await GameSounds.StartMakingMusic();

        Assert.Same(clip, GameSounds.BackgroundMusic);
        Assert.False(clip.IsPending);
        Assert.Equal(promised, clip.Samples.Length / (float)clip.SampleRate, 3);
        // Asking again must give back the same task and not start a second rendering.
        Assert.Same(GameSounds.StartMakingMusic(), GameSounds.StartMakingMusic());
    }

    [Fact]
    public void EveryThreadGetsTheSameCachedClip()
    {
        var seen = new AudioClip[8];
        // Each index writes its own slot of the array, so the threads need no lock between them.
        Parallel.For(0, seen.Length, i => seen[i] = GameSounds.ExplosionFlash);

        Assert.All(seen, clip => Assert.Same(GameSounds.ExplosionFlash, clip));
    }

    private static AudioClip ClipNamed(string name) => name switch
    {
        nameof(GameSounds.Click) => GameSounds.Click,
        nameof(GameSounds.SwordSwing) => GameSounds.SwordSwing,
        nameof(GameSounds.SwordHit) => GameSounds.SwordHit,
        nameof(GameSounds.ZombieDeath) => GameSounds.ZombieDeath,
        nameof(GameSounds.ExplosionFlash) => GameSounds.ExplosionFlash,
        nameof(GameSounds.FootStep) => GameSounds.FootStep,
        nameof(GameSounds.BackgroundMusic) => MadeMusic(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such clip"),
    };

    private static AudioClip MadeMusic()
    {
        // Blocks until the music is made. GetResult throws a rendering failure as it is, not
        // wrapped in an AggregateException.
        GameSounds.StartMakingMusic().GetAwaiter().GetResult();
        return GameSounds.BackgroundMusic;
    }

    /// <summary>
    /// Gives the sample index for a time, cutting off any fraction: 0.01 seconds is sample 441.
    /// </summary>
    private static int Seconds(double seconds) => (int)(seconds * 44100);

    /// <summary>
    /// An empty span gives 0 / 0, which is NaN, and a "greater than" check on NaN fails, so an
    /// empty slice cannot pass unnoticed.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        var squares = 0.0;
        foreach (var sample in samples)
        {
            squares += sample * (double)sample;
        }

        return Math.Sqrt(squares / samples.Length);
    }

    private static double ZeroCrossingRate(ReadOnlySpan<float> samples)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero counts as not negative, so -0.1, 0, 0.1 makes one crossing and not two. A plain
            // tone crosses twice a cycle, so 441 Hz gives a rate of about 0.02.
            if (samples[i - 1] < 0f != samples[i] < 0f)
            {
                crossings++;
            }
        }

        return crossings / (double)samples.Length;
    }

    private static int PeakIndex(ReadOnlySpan<float> samples)
    {
        var index = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // The strict comparison keeps the earliest of equal peaks, which suits a test of how
            // soon the sound strikes.
            if (MathF.Abs(samples[i]) > MathF.Abs(samples[index]))
            {
                index = i;
            }
        }

        return index;
    }

    private static float[] LowPassed(ReadOnlySpan<float> samples, float cutoffHz)
    {
        var result = new float[samples.Length];
        // Two filters in a row cut the higher partials more steeply than one. Each carries its own
        // state from sample to sample, so they must be separate objects and be fed in order.
        var first = new OnePoleLowPass(cutoffHz);
        var second = new OnePoleLowPass(cutoffHz);
        for (var i = 0; i < samples.Length; i++)
        {
            result[i] = second.Process(first.Process(samples[i]));
        }

        return result;
    }
}
