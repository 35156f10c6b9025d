namespace Gravesteel.Engine.Logging;

/// <summary>Fans each line out to its sinks. Safe to call from any thread.</summary>
public sealed class Log : ILog
{
    private readonly Lock gate = new();
    private ILogSink[] sinks;

    public Log(params ILogSink[] sinks)
    {
        this.sinks = sinks;
    }

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            var grown = new ILogSink[sinks.Length + 1];
            sinks.CopyTo(grown, 0);
            grown[^1] = sink;
            sinks = grown;
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        // The array is replaced, never mutated, so reading it without the lock is safe.
        var current = sinks;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].Write(level, message);
            }
            catch (IOException)
            {
                // A log that cannot be written must never take the game down with it.
            }
        }
    }
}
