using System.Diagnostics;

namespace Gravesteel.Soak;

/// <summary>Every frame's step time in milliseconds, kept in one array made before the run, and its statistics.</summary>
internal sealed class FrameTimes
{
    private readonly float[] milliseconds;

    public FrameTimes(long frames)
    {
        milliseconds = new float[frames];
    }

    public int Count { get; private set; }

    public void Add(long stopwatchTicks)
    {
        if (Count < milliseconds.Length)
        {
            milliseconds[Count++] = (float)(stopwatchTicks * 1000.0 / Stopwatch.Frequency);
        }
    }

    public double Mean
    {
        get
        {
            var sum = 0.0;
            for (var i = 0; i < Count; i++)
            {
                sum += milliseconds[i];
            }

            return Count == 0 ? 0 : sum / Count;
        }
    }

    /// <summary>The given share (0..1) of frames took at most this long.</summary>
    public double Percentile(double share)
    {
        if (Count == 0)
        {
            return 0;
        }

        var sorted = milliseconds[..Count];
        Array.Sort(sorted);
        var index = (int)Math.Clamp(Math.Ceiling(share * Count) - 1, 0, Count - 1);
        return sorted[index];
    }

    public double Max
    {
        get
        {
            var max = 0f;
            for (var i = 0; i < Count; i++)
            {
                max = MathF.Max(max, milliseconds[i]);
            }

            return max;
        }
    }
}
