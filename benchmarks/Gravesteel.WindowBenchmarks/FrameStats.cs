using System.Globalization;

namespace Gravesteel.WindowBenchmarks;

/// <summary>The median and 90th percentile of a run's frame times, in milliseconds.</summary>
internal readonly record struct FrameStats(int Count, double Median, double Percentile90)
{
    public static FrameStats Of(IReadOnlyList<double> times)
    {
        if (times.Count == 0)
        {
            throw new InvalidOperationException("No frame times to summarise.");
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        return new FrameStats(sorted.Length, Quantile(sorted, 0.5), Quantile(sorted, 0.9));
    }

    public static double MedianOf(IReadOnlyList<double> values) => Of(values).Median;

    /// <summary>The times of frames first to last of a file of "frame, tab, milliseconds" lines.</summary>
    public static double[] ReadFrames(string path, int first, int last)
    {
        var times = new List<double>(last - first + 1);
        foreach (var line in File.ReadLines(path))
        {
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab > 0 && int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame >= first && frame <= last)
            {
                times.Add(double.Parse(line.AsSpan(tab + 1), CultureInfo.InvariantCulture));
            }
        }

        if (times.Count != last - first + 1)
        {
            throw new InvalidOperationException($"{path} holds {times.Count} of the times of frames {first} to {last}.");
        }

        return [.. times];
    }

    /// <summary>A file of one time in milliseconds a line.</summary>
    public static double[] ReadAll(string path) =>
        File.ReadAllLines(path).Where(line => line.Length > 0).Select(line => double.Parse(line, CultureInfo.InvariantCulture)).ToArray();

    // Linear between the two nearest ranks.
    private static double Quantile(double[] sorted, double q)
    {
        var at = q * (sorted.Length - 1);
        var below = (int)Math.Floor(at);
        var above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + ((sorted[above] - sorted[below]) * (at - below));
    }
}
