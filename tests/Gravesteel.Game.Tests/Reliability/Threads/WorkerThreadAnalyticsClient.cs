using System.Collections.Concurrent;
using Gravesteel.Game.Platform.Analytics;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>
/// An analytics client whose dependency check completes on a thread of its own, and whose continuations run
/// right there on it; it notes which thread asked for the default application and keeps the events it gets.
/// </summary>
internal sealed class WorkerThreadAnalyticsClient : IAnalyticsClient
{
    private readonly TaskCompletionSource<AnalyticsDependencyStatus> check = new();
    private readonly AnalyticsApp app = new("worker");
    private int appThread;

    public string Name => "Worker Thread Analytics";

    public AnalyticsApp DefaultApp
    {
        get
        {
            Volatile.Write(ref appThread, Environment.CurrentManagedThreadId);
            return app;
        }
    }

    /// <summary>The thread that asked for the default application, or 0.</summary>
    public int AppThread => Volatile.Read(ref appThread);

    public ConcurrentQueue<string> Events { get; } = new();

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => check.Task;

    /// <summary>Starts a thread that completes the check after the delay; the completion runs on that thread.</summary>
    public Thread CompleteLater(AnalyticsDependencyStatus status, TimeSpan delay)
    {
        var thread = new Thread(() =>
        {
            Thread.Sleep(delay);
            check.SetResult(status);
        })
        { IsBackground = true, Name = "analytics check" };
        thread.Start();
        return thread;
    }

    public void LogEvent(string name) => Events.Enqueue(name);

    public void LogEvent(string name, string parameterName, string parameterValue) => Events.Enqueue(name + "|" + parameterName + "=" + parameterValue);
}
