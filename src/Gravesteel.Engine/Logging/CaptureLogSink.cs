/*
 * Collects log entries in a list guarded by one lock, so threads may write while a test reads,
 * counts or clears them.
 */
namespace Gravesteel.Engine.Logging;

/// <summary>Keeps every line in memory so tests can assert on the exact texts.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                // A copy taken under the lock: the caller can walk it while other threads write,
                // and later writes or a clear don't change it.
                return entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, message));
        }
    }

    public bool Contains(LogLevel level, string message)
    {
        lock (gate)
        {
            foreach (var entry in entries)
            {
                // Both must match, and the text is compared whole and case-sensitively, so a
                // fragment of a message isn't found.
                if (entry.Level == level && entry.Message == message)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int Count(LogLevel level)
    {
        lock (gate)
        {
            var count = 0;
            foreach (var entry in entries)
            {
                if (entry.Level == level)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
