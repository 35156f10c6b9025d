using Gravesteel.Bot;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Soak;

/// <summary>What the crowded level's long session measured.</summary>
internal sealed record SoakReport
{
    public required long Frames { get; init; }

    public required double GameSeconds { get; init; }

    public required double WallSeconds { get; init; }

    public required double FrameMeanMs { get; init; }

    public required double FrameMedianMs { get; init; }

    public required double FrameP99Ms { get; init; }

    public required double FrameP999Ms { get; init; }

    public required double FrameMaxMs { get; init; }

    /// <summary>The heap when the crowded level had started, before its crowd came.</summary>
    public required long HeapBefore { get; init; }

    /// <summary>The heap at the end, the crowd still standing.</summary>
    public required long HeapAfter { get; init; }

    public required IReadOnlyList<HeapSample> Samples { get; init; }

    /// <summary>Minutes left out of the growth figure while caches and pools fill.</summary>
    public required int WarmUpMinutes { get; init; }

    public required long Placed { get; init; }

    public required long Cleared { get; init; }

    public required LevelReport Level { get; init; }

    public required long LogLines { get; init; }

    public required long LogCharacters { get; init; }

    /// <summary>The most lines the host's capture held at a minute's sample: it is emptied every few hundred frames.</summary>
    public required int CaptureEntriesMax { get; init; }

    public required IReadOnlyList<KeyValuePair<string, long>> FrequentLines { get; init; }

    public required IReadOnlyList<LogEntry> UnexpectedLines { get; init; }

    /// <summary>Highest heap after the warm-up less the first sample after it.</summary>
    public long GrowthAfterWarmUp
    {
        get
        {
            long? first = null;
            var highest = long.MinValue;
            foreach (var sample in Samples)
            {
                if (sample.Minute < WarmUpMinutes)
                {
                    continue;
                }

                first ??= sample.Bytes;
                highest = Math.Max(highest, sample.Bytes);
            }

            return first is { } start ? highest - start : 0;
        }
    }
}
