using System.Runtime.CompilerServices;

namespace Gravesteel.Game.Services.Sound;

/// <summary>
/// A small hall: parallel damped feedback combs into series all-passes. Returns the wet signal only.
/// </summary>
internal sealed class Reverb
{
    // Mutually prime delays in samples at 44.1 kHz, so the echoes never line up into a buzz.
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassLengths = [556, 441, 341];

    private const float InputGain = 0.12f;
    private const int CombGroups = 2;
    private const float AllPassFeedback = 0.5f;

    private readonly float[][] combs;
    private readonly int[] combIndex;
    private readonly float[] combFilter;
    private readonly float[][] allPasses;
    private readonly int[] allPassIndex;
    private readonly float feedback;
    private readonly float damping;

    /// <param name="roomSize">0..1, how long the tail rings.</param>
    /// <param name="damping">0..1, how fast the highs die in the tail.</param>
    public Reverb(float roomSize, float damping)
    {
        feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        this.damping = Math.Clamp(damping, 0f, 0.95f);
        combs = new float[CombLengths.Length][];
        combIndex = new int[CombLengths.Length];
        combFilter = new float[CombLengths.Length];
        for (var i = 0; i < combs.Length; i++)
        {
            combs[i] = new float[CombLengths[i]];
        }

        allPasses = new float[AllPassLengths.Length][];
        allPassIndex = new int[AllPassLengths.Length];
        for (var i = 0; i < allPasses.Length; i++)
        {
            allPasses[i] = new float[AllPassLengths[i]];
        }
    }

    /// <summary>
    /// The wet signal of a whole loop: a warm-up lap over the loop's end from <paramref name="warmUpFrom"/>,
    /// then the loop itself, so the tail of the end rings on at the start. The combs run in two groups side by
    /// side, each summing into one buffer, so a long loop costs two buffers beside its input rather than one a comb.
    /// </summary>
    public float[] ProcessLoop(float[] input, int warmUpFrom)
    {
        var start = Math.Clamp(warmUpFrom, 0, input.Length);
        var groups = new float[CombGroups][];
        Parallel.For(0, CombGroups, group =>
        {
            var output = new float[input.Length];
            for (var comb = group; comb < combs.Length; comb += CombGroups)
            {
                for (var lap = 0; lap < 2; lap++)
                {
                    RunComb(comb, input, output, lap == 0 ? start : 0, keep: lap == 1);
                }
            }

            groups[group] = output;
        });

        var wet = groups[0];
        for (var group = 1; group < groups.Length; group++)
        {
            var output = groups[group];
            for (var i = 0; i < wet.Length; i++)
            {
                wet[i] += output[i];
            }
        }

        // The all-passes are short: a lap over the last part of the loop settles them.
        var settleFrom = Math.Max(0, wet.Length - 4 * AllPassLengths[0]);
        for (var lap = 0; lap < 2; lap++)
        {
            for (var i = lap == 0 ? settleFrom : 0; i < wet.Length; i++)
            {
                var value = wet[i];
                for (var a = 0; a < allPasses.Length; a++)
                {
                    value = AllPass(a, value);
                }

                if (lap == 1)
                {
                    wet[i] = value;
                }
            }
        }

        return wet;
    }

    public float Process(float input)
    {
        var x = input * InputGain;
        var sum = 0f;
        for (var i = 0; i < combs.Length; i++)
        {
            var buffer = combs[i];
            var index = combIndex[i];
            var output = buffer[index];
            combFilter[i] = output * (1f - damping) + combFilter[i] * damping;
            buffer[index] = x + combFilter[i] * feedback;
            combIndex[i] = index + 1 == buffer.Length ? 0 : index + 1;
            sum += output;
        }

        for (var i = 0; i < allPasses.Length; i++)
        {
            sum = AllPass(i, sum);
        }

        return sum;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunComb(int comb, float[] input, float[] output, int from, bool keep)
    {
        var buffer = combs[comb];
        var index = combIndex[comb];
        var filter = combFilter[comb];
        for (var i = from; i < input.Length; i++)
        {
            var delayed = buffer[index];
            filter = delayed * (1f - damping) + filter * damping;
            buffer[index] = input[i] * InputGain + filter * feedback;
            index = index + 1 == buffer.Length ? 0 : index + 1;
            if (keep)
            {
                output[i] += delayed;
            }
        }

        combIndex[comb] = index;
        combFilter[comb] = filter;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float AllPass(int stage, float input)
    {
        var buffer = allPasses[stage];
        var index = allPassIndex[stage];
        var delayed = buffer[index];
        buffer[index] = input + delayed * AllPassFeedback;
        allPassIndex[stage] = index + 1 == buffer.Length ? 0 : index + 1;
        return delayed - input;
    }
}
