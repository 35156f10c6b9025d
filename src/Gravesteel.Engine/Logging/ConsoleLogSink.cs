/*
 * Drops information lines unless verbose, and writes the rest to one text writer as level name,
 * space, message.
 */
namespace Gravesteel.Engine.Logging;

/// <summary>Writes warnings and errors to standard error; information lines too when verbose.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly bool verbose;
    private readonly TextWriter output;

    public ConsoleLogSink(bool verbose, TextWriter? output = null)
    {
        this.verbose = verbose;
        this.output = output ?? Console.Error;
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Information && !verbose)
        {
            return;
        }

        lock (gate)
        {
            // Three separate writes make up one line; the lock stops lines from two threads mixing
            // within this sink.
            output.Write(LogFormat.LevelName(level));
            output.Write(' ');
            output.WriteLine(message);
        }
    }
}
