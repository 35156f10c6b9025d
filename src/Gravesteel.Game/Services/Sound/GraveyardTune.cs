using System.Runtime.CompilerServices;

namespace Gravesteel.Game.Services.Sound;

/// <summary>
/// The background tune: A minor at 72 beats a minute, twelve bars (40 s) over i - VI - iv - V. A low drone
/// and wind, a soft pad, slow plucked arpeggios, a music-box bell melody with an echo and a tolling bell,
/// all in a hall. Everything is rendered round a circle: notes that ring past the end land at the start
/// and the echo and hall run two laps, so the end flows into the start with no seam.
/// </summary>
internal static class GraveyardTune
{
    private const int BeatsPerBar = 4;
    private const int Bars = 12;
    private const double Bpm = 72.0;
    private const double BeatSeconds = 60.0 / Bpm;
    private const double BarSeconds = BeatSeconds * BeatsPerBar;

    public const double LoopSeconds = BarSeconds * Bars;

    private static readonly int LoopLength = Synth.Samples(LoopSeconds);

    // The chord of each bar, as pad voicing and pluck root (MIDI notes). A harmonic minor: E major is the V.
    private static readonly int[][] Voicings =
    [
        [57, 60, 64], // A minor
        [53, 57, 60], // F major
        [53, 57, 62], // D minor
        [52, 56, 59], // E major
    ];

    private static readonly int[] PluckRoots = [45, 41, 38, 40];
    private static readonly int[] ThirdSteps = [3, 4, 3, 4];
    private static readonly int[] BarChords = [0, 0, 1, 1, 2, 2, 3, 3, 0, 1, 2, 3];

    // Melody: bar, beat, MIDI note, strength.
    private static readonly (int Bar, double Beat, int Note, float Strength)[] Melody =
    [
        (0, 0, 76, 1f), (0, 1.5, 74, 0.6f), (0, 2, 72, 0.8f),
        (1, 0, 69, 0.9f), (1, 2.5, 71, 0.5f), (1, 3, 72, 0.7f),
        (2, 0, 69, 0.8f), (2, 1, 72, 0.7f), (2, 2, 77, 0.95f),
        (3, 0, 76, 0.8f), (3, 1.5, 72, 0.6f), (3, 2, 69, 0.8f),
        (4, 0, 74, 0.85f), (4, 1, 77, 0.7f), (4, 2, 81, 0.9f),
        (5, 0, 77, 0.8f), (5, 1.5, 76, 0.6f), (5, 2, 74, 0.8f),
        (6, 0, 71, 0.8f), (6, 1, 74, 0.7f), (6, 2, 76, 0.85f), (6, 3, 68, 0.5f),
        (7, 0, 71, 0.7f), (7, 2.5, 76, 0.4f),
        (8, 0, 72, 0.85f), (8, 1, 71, 0.7f), (8, 2, 69, 0.85f), (8, 3, 64, 0.5f),
        (9, 0, 72, 0.8f), (9, 1.5, 69, 0.6f), (9, 2.5, 77, 0.55f),
        (10, 0, 74, 0.8f), (10, 1, 77, 0.6f), (10, 2, 76, 0.7f), (10, 3, 74, 0.5f),
        (11, 0, 71, 0.7f), (11, 2, 68, 0.6f),
    ];

    private static readonly int[] TollBars = [0, 4, 8];

    // Each track's share of the dry mix and of the hall's send, in mixing order: drone, wind, pad, plucks, bells,
    // the bells' echo, the toll.
    private static readonly (float Dry, float Send)[] TrackGains =
        [(0.17f, 0f), (0.12f, 0f), (0.18f, 0.3f), (0.95f, 1.2f), (0.3f, 0.55f), (0.09f, 0.4f), (0.3f, 0.9f)];

    // Parts of tracks rendering at once, across all tracks.
    private static readonly SemaphoreSlim PartSlots = new(2);

    /// <summary>
    /// Renders the whole loop. The independent tracks render a few at a time on the thread pool, and each is mixed
    /// into the dry mix and the hall's send as soon as the tracks before it are in, then let go: the mix holds two
    /// loop-long buffers and the tracks still rendering, not all seven at once. The order of mixing is fixed, so the
    /// tune is the same every time.
    /// </summary>
    public static float[] Render()
    {
        var mix = new TrackMix(LoopLength, TrackGains);
        Parallel.Invoke(
            new ParallelOptions { MaxDegreeOfParallelism = 2 },
            () => mix.Add(0, RenderDrone()),
            () => mix.Add(1, RenderWind()),
            () => mix.Add(2, RenderPad()),
            () => mix.Add(3, RenderPlucks()),
            () =>
            {
                var bells = RenderMelody();
                mix.Add(5, RenderEcho(bells));
                mix.Add(4, bells);
            },
            () => mix.Add(6, RenderToll()));

        var dry = mix.Dry;
        var wet = new Reverb(0.86f, 0.45f).ProcessLoop(mix.Send, WarmUpFrom(8.0));
        for (var i = 0; i < LoopLength; i++)
        {
            dry[i] += wet[i] * 0.11f;
        }

        return dry;
    }

    /// <summary>
    /// Renders a track in parts on their own threads, each into a loop-long buffer, and sums them in order into the
    /// first (so the tune is the same every time). Only a few parts of all the tracks render at once: each buffer is
    /// 7 MB, and the start's memory peak is these.
    /// </summary>
    private static float[] RenderInParts(int parts, Action<int, float[]> renderPart)
    {
        var done = new float[]?[parts];
        var summed = 0;
        var gate = new Lock();
        Parallel.For(0, parts, part =>
        {
            PartSlots.Wait();
            float[] buffer;
            try
            {
                buffer = new float[LoopLength];
                renderPart(part, buffer);
            }
            finally
            {
                PartSlots.Release();
            }

            lock (gate)
            {
                done[part] = buffer;

                // Each part is added once every part before it is in, and then let go.
                while (summed < parts && done[summed] is { } next)
                {
                    if (summed > 0)
                    {
                        var sum = done[0]!;
                        for (var i = 0; i < sum.Length; i++)
                        {
                            sum[i] += next[i];
                        }

                        done[summed] = null;
                    }

                    summed++;
                }
            }
        });

        return done[0]!;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderEcho(float[] bells)
    {
        var echo = new FeedbackEcho((float)(BeatSeconds * 0.75), 0.38f, 2500f);
        var repeats = new float[LoopLength];
        for (var lap = 0; lap < 2; lap++)
        {
            for (var i = lap == 0 ? WarmUpFrom(8.0) : 0; i < LoopLength; i++)
            {
                repeats[i] = echo.Process(bells[i]);
            }
        }

        return repeats;
    }

    /// <summary>
    /// Where a warm-up lap starts: the effects only need the loop's last seconds (longer than their tails)
    /// to be in the state the loop's end leaves them in.
    /// </summary>
    private static int WarmUpFrom(double seconds) => LoopLength - Synth.Samples(seconds);

    /// <summary>A frequency nudged to a whole number of cycles per loop, so a held tone meets itself at the seam.</summary>
    private static double LoopTuned(double hz) => Math.Round(hz * LoopSeconds) / LoopSeconds;

    private static int StartSample(int bar, double beat) => Synth.Samples(bar * BarSeconds + beat * BeatSeconds) % LoopLength;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(float[] track, int start, int offset, float value)
    {
        var index = start + offset;
        if (index >= LoopLength)
        {
            index %= LoopLength;
        }

        track[index] += value;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderDrone()
    {
        var track = new float[LoopLength];
        var low = LoopTuned(55.0);
        var lowBeat = LoopTuned(55.18);
        var octave = LoopTuned(110.0);
        var fifth = LoopTuned(82.41);
        for (var i = 0; i < track.Length; i++)
        {
            var t = i / (double)Synth.SampleRate;
            var breath = 0.78f + 0.22f * SineTable.Sin(2.0 * t / LoopSeconds);
            var tone = SineTable.Sin(low * t) * 0.6f + SineTable.Sin(lowBeat * t) * 0.4f
                + SineTable.Sin(octave * t) * 0.35f + SineTable.Sin(fifth * t) * 0.15f;
            track[i] = Synth.SoftClip(tone * 0.7f, 1.4f) * breath;
        }

        return track;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderWind()
    {
        var track = new float[LoopLength];
        var random = new SynthRandom(0x3199Du);
        var band = new ResonantBandPass(500f, 1.6f);
        var hiss = new OnePoleLowPass(1800f);
        for (var lap = 0; lap < 2; lap++)
        {
            for (var i = lap == 0 ? WarmUpFrom(1.0) : 0; i < track.Length; i++)
            {
                var cycle = i / (double)track.Length;
                if ((i & 63) == 0)
                {
                    band.Tune(480f + 260f * SineTable.Sin(3.0 * cycle) + 90f * SineTable.Sin(7.0 * cycle + 0.3), 1.6f);
                }

                var gust = 0.5f + 0.5f * SineTable.Sin(5.0 * cycle + 0.15);
                var value = band.Process(hiss.Process(random.NextNoise())) * (0.35f + 0.65f * gust * gust);
                if (lap == 1)
                {
                    track[i] = value * 3f;
                }
            }
        }

        return track;
    }

    /// <summary>The pad: each chord held by detuned saws over a sub-octave sine, one thread per chord tone.</summary>
    private static float[] RenderPad()
    {
        var raw = RenderInParts(3, RenderPadTone);

        // Two gentle low passes whose opening breathes twice a loop.
        var track = new float[LoopLength];
        var first = new OnePoleLowPass(1000f);
        var second = new OnePoleLowPass(1000f);
        for (var lap = 0; lap < 2; lap++)
        {
            for (var i = lap == 0 ? WarmUpFrom(1.0) : 0; i < raw.Length; i++)
            {
                if ((i & 63) == 0)
                {
                    var cutoff = 850f + 450f * SineTable.Sin(2.0 * i / raw.Length + 0.75);
                    first.SetCutoff(cutoff);
                    second.SetCutoff(cutoff * 1.4f);
                }

                track[i] = second.Process(first.Process(raw[i]));
            }
        }

        return track;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderPadTone(int tone, float[] track)
    {
        var attack = Synth.Samples(1.1);
        var release = Synth.Samples(1.7);
        var bar = 0;
        while (bar < Bars)
        {
            var chord = BarChords[bar];
            var span = 1;
            while (bar + span < Bars && BarChords[bar + span] == chord)
            {
                span++;
            }

            var note = Voicings[chord][tone];
            var start = StartSample(bar, 0);
            var hold = Synth.Samples(span * BarSeconds);
            var length = hold + release;
            var step = Synth.MidiToHz(note) / Synth.SampleRate;
            var stepUp = step * 1.003;
            var stepDown = step * 0.997;
            double phaseA = 0.13 * note, phaseB = 0.57 * note, phaseSub = 0;
            for (var n = 0; n < length; n++)
            {
                phaseA += stepUp;
                phaseB += stepDown;
                phaseSub += step * 0.5;
                var voice = BlepSaw(phaseA, stepUp) + BlepSaw(phaseB, stepDown) + SineTable.Sin(phaseSub) * 0.5f;
                var level = n < attack ? Synth.Smooth(n / (float)attack)
                    : n < hold ? 1f
                    : 1f - Synth.Smooth((n - hold) / (float)release);
                Add(track, start, n, voice * level * 0.3f);
            }

            bar += span;
        }
    }

    /// <summary>Slow plucked arpeggios of each bar's chord: root, fifth, octave, third.</summary>
    private static float[] RenderPlucks() => RenderInParts(2, (part, track) =>
    {
        var random = new SynthRandom(0x9A11Cu + (uint)part);
        for (var bar = part; bar < Bars; bar += 2)
        {
            var chord = BarChords[bar];
            var root = PluckRoots[chord];
            Pluck(track, random, StartSample(bar, 0), root, 1f);
            Pluck(track, random, StartSample(bar, 1.5), root + 7, 0.7f);
            Pluck(track, random, StartSample(bar, 2.5), root + 12, 0.6f);
            Pluck(track, random, StartSample(bar, 3.25), root + 12 + ThirdSteps[chord], 0.45f);
        }
    });

    /// <summary>A plucked string: a burst of soft noise circulating in a damped delay line one period long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pluck(float[] track, SynthRandom random, int start, int note, float strength)
    {
        const double ringSeconds = 2.4;
        var hz = Synth.MidiToHz(note);
        var period = Math.Max(2, (int)Math.Round(Synth.SampleRate / hz));
        var loss = (float)Math.Exp(Math.Log(0.001) / (ringSeconds * hz));
        var line = new float[period];
        var soften = new OnePoleLowPass(1500f);
        for (var i = 0; i < period; i++)
        {
            line[i] = soften.Process(random.NextNoise()) * strength;
        }

        const int onset = 40;
        var length = Synth.Samples(ringSeconds + 0.4);
        var fadeFrom = length - Synth.Samples(0.4);
        var index = 0;
        for (var n = 0; n < length; n++)
        {
            var next = index + 1 == period ? 0 : index + 1;
            var value = line[index];
            line[index] = loss * 0.5f * (value + line[next]);
            index = next;
            if (n < onset)
            {
                value *= n / (float)onset;
            }
            else if (n >= fadeFrom)
            {
                value *= 1f - Synth.Smooth((n - fadeFrom) / (float)(length - fadeFrom));
            }

            Add(track, start, n, value);
        }
    }

    /// <summary>Music-box bells: a frequency-modulated tone whose brightness dies faster than its body.</summary>
    private static float[] RenderMelody() => RenderInParts(3, RenderMelodyPart);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderMelodyPart(int part, float[] track)
    {
        var length = Synth.Samples(3.2);
        var fadeFrom = length - Synth.Samples(0.6);
        var attack = Synth.Samples(0.004);
        var bodyFall = DecayPerSample(0.9);
        var brightFall = DecayPerSample(0.35);
        var glintFall = DecayPerSample(0.5);
        for (var k = part; k < Melody.Length; k += 3)
        {
            var (bar, beat, note, strength) = Melody[k];
            var start = StartSample(bar, beat);
            var step = Synth.MidiToHz(note) / Synth.SampleRate;
            double carrier = 0, modulator = 0, overtone = 0;
            float body = strength, bright = 1.6f / Synth.Tau, glint = 0.25f;
            for (var n = 0; n < length; n++)
            {
                carrier += step;
                modulator += step * 3.5;
                overtone += step * 2.0;
                var bell = SineTable.Sin(carrier + (bright + 0.25f / Synth.Tau) * SineTable.Sin(modulator));
                var value = (bell + SineTable.Sin(overtone) * glint) * body;
                if (n < attack)
                {
                    value *= n / (float)attack;
                }
                else if (n >= fadeFrom)
                {
                    value *= 1f - Synth.Smooth((n - fadeFrom) / (float)(length - fadeFrom));
                }

                Add(track, start, n, value);
                body *= bodyFall;
                bright *= brightFall;
                glint *= glintFall;
            }
        }
    }

    /// <summary>A distant church bell on A, with the minor third a real bell sounds among its partials.</summary>
    private static float[] RenderToll() => RenderInParts(TollBars.Length, RenderTollStrike);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderTollStrike(int strike, float[] track)
    {
        ReadOnlySpan<float> ratios = [0.5f, 1f, 1.19f, 1.5f, 2f, 2.51f, 3.01f];
        ReadOnlySpan<float> levels = [0.55f, 0.6f, 0.45f, 0.22f, 0.45f, 0.15f, 0.1f];
        ReadOnlySpan<float> decays = [3.5f, 2.4f, 1.9f, 1.4f, 1.5f, 0.8f, 0.6f];
        const double strikeHz = 220.0;
        var length = Synth.Samples(6.0);
        var fadeFrom = Synth.Samples(5.0);
        var attack = Synth.Samples(0.006);
        Span<double> phases = stackalloc double[ratios.Length];
        Span<double> steps = stackalloc double[ratios.Length];
        Span<float> amplitudes = stackalloc float[ratios.Length];
        Span<float> falls = stackalloc float[ratios.Length];
        for (var p = 0; p < ratios.Length; p++)
        {
            phases[p] = 0;
            steps[p] = strikeHz * ratios[p] / Synth.SampleRate;
            amplitudes[p] = levels[p] * 0.5f;
            falls[p] = DecayPerSample(decays[p]);
        }

        var start = StartSample(TollBars[strike], 0);
        for (var n = 0; n < length; n++)
        {
            var value = 0f;
            for (var p = 0; p < ratios.Length; p++)
            {
                phases[p] += steps[p];
                value += SineTable.Sin(phases[p]) * amplitudes[p];
                amplitudes[p] *= falls[p];
            }

            if (n < attack)
            {
                value *= n / (float)attack;
            }
            else if (n >= fadeFrom)
            {
                value *= 1f - Synth.Smooth((n - fadeFrom) / (float)(length - fadeFrom));
            }

            Add(track, start, n, value);
        }
    }

    /// <summary>The factor by which an exponential decay of the given time constant falls each sample.</summary>
    private static float DecayPerSample(double seconds) => (float)Math.Exp(-1.0 / (seconds * Synth.SampleRate));

    /// <summary>A saw with its step smoothed over one sample (polyBLEP), so the pad does not alias.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BlepSaw(double phase, double step)
    {
        var t = phase - Math.Floor(phase);
        var value = 2.0 * t - 1.0;
        if (t < step)
        {
            var x = t / step;
            value -= x + x - x * x - 1.0;
        }
        else if (t > 1.0 - step)
        {
            var x = (t - 1.0) / step;
            value -= x * x + x + x + 1.0;
        }

        return (float)value;
    }
}
