namespace Gravesteel.Engine.Logging;

/// <summary>Receives every line the log writes. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
