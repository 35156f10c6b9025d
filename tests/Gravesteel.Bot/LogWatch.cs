using Gravesteel.Engine.Logging;

namespace Gravesteel.Bot;

/// <summary>
/// A log sink that watches every line of a run without keeping them: counts by level, the warnings and
/// errors that <see cref="LogAllowList"/> does not allow (the first <see cref="KeptLines"/> of them), and how
/// often each information line was written, so a long run can tell what fills its log. Safe from any thread.
/// </summary>
public sealed class LogWatch : ILogSink
{
    /// <summary>Unexpected lines kept for the report; later ones are only counted.</summary>
    public const int KeptLines = 200;

    /// <summary>Distinct information lines counted one by one; the rest are lumped together.</summary>
    public const int CountedMessages = 256;

    /// <summary>The key under which information lines beyond <see cref="CountedMessages"/> are counted.</summary>
    public const string OtherMessages = "(other lines)";

    private readonly Lock gate = new();
    private readonly List<LogEntry> unexpected = [];
    private readonly Dictionary<string, long> informationCounts = new(StringComparer.Ordinal);
    private long lines;
    private long warnings;
    private long errors;
    private long allowedProblems;
    private long unexpectedCount;
    private long characters;

    /// <summary>Every line written so far.</summary>
    public long Lines
    {
        get
        {
            lock (gate)
            {
                return lines;
            }
        }
    }

    /// <summary>Characters of every message so far: what a log file would have to hold, less its time stamps.</summary>
    public long Characters
    {
        get
        {
            lock (gate)
            {
                return characters;
            }
        }
    }

    public long Warnings
    {
        get
        {
            lock (gate)
            {
                return warnings;
            }
        }
    }

    public long Errors
    {
        get
        {
            lock (gate)
            {
                return errors;
            }
        }
    }

    /// <summary>Warnings and errors the game is meant to write in the situations they name.</summary>
    public long AllowedProblems
    {
        get
        {
            lock (gate)
            {
                return allowedProblems;
            }
        }
    }

    /// <summary>Every warning or error outside the allow-list, kept or not.</summary>
    public long UnexpectedCount
    {
        get
        {
            lock (gate)
            {
                return unexpectedCount;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        lock (gate)
        {
            lines++;
            characters += message.Length;
            switch (level)
            {
                case LogLevel.Warning:
                    warnings++;
                    break;
                case LogLevel.Error:
                    errors++;
                    break;
                default:
                    Count(message);
                    return;
            }

            if (LogAllowList.IsAllowed(level, message))
            {
                allowedProblems++;
                return;
            }

            unexpectedCount++;
            if (unexpected.Count < KeptLines)
            {
                unexpected.Add(new LogEntry(level, message));
            }
        }
    }

    /// <summary>The kept unexpected lines from the given position on (a value of <see cref="UnexpectedCount"/> read earlier).</summary>
    public IReadOnlyList<LogEntry> UnexpectedSince(long mark)
    {
        lock (gate)
        {
            var from = (int)Math.Clamp(mark, 0, unexpected.Count);
            return unexpected.GetRange(from, unexpected.Count - from);
        }
    }

    /// <summary>The information lines written most often, most frequent first.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> MostFrequent(int count)
    {
        List<KeyValuePair<string, long>> all;
        lock (gate)
        {
            all = [.. informationCounts];
        }

        all.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        return all.GetRange(0, Math.Min(Math.Max(0, count), all.Count));
    }

    private void Count(string message)
    {
        if (informationCounts.TryGetValue(message, out var seen))
        {
            informationCounts[message] = seen + 1;
        }
        else if (informationCounts.Count < CountedMessages)
        {
            informationCounts[message] = 1;
        }
        else
        {
            informationCounts[OtherMessages] = informationCounts.GetValueOrDefault(OtherMessages) + 1;
        }
    }
}
