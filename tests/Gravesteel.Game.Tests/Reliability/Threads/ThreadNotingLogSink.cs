using System.Collections.Concurrent;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>Keeps every line with the managed id of the thread that wrote it.</summary>
internal sealed class ThreadNotingLogSink : ILogSink
{
    public ConcurrentQueue<(int Thread, LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Enqueue((Environment.CurrentManagedThreadId, level, message));
}
