namespace Gravesteel.Game.Platform.Analytics;

/// <summary>
/// An analytics client that keeps its events in memory, for tests and headless runs where nothing leaves the
/// process. Its check reports at once, or, when made pending, waits until it is completed from a worker thread.
/// </summary>
public sealed class InMemoryAnalyticsClient : IAnalyticsClient
{
    public const string ClientName = "In-Memory Analytics";

    private readonly Lock gate = new();
    private readonly List<RecordedAnalyticsEvent> events = [];
    private readonly TaskCompletionSource<AnalyticsDependencyStatus> check;
    private int checkCount;

    /// <summary>A client whose check reports the status at once.</summary>
    public InMemoryAnalyticsClient(AnalyticsDependencyStatus status = AnalyticsDependencyStatus.Available)
        : this(new TaskCompletionSource<AnalyticsDependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously))
    {
        check.SetResult(status);
    }

    private InMemoryAnalyticsClient(TaskCompletionSource<AnalyticsDependencyStatus> check)
    {
        this.check = check;
    }

    public string Name => ClientName;

    public AnalyticsApp DefaultApp { get; } = new("default");

    /// <summary>How many times the check was asked for.</summary>
    public int CheckCount => Volatile.Read(ref checkCount);

    /// <summary>The events sent so far, oldest first.</summary>
    public IReadOnlyList<RecordedAnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                return events.ToArray();
            }
        }
    }

    /// <summary>A client whose check waits for <see cref="CompleteCheck"/> or <see cref="FailCheck"/>.</summary>
    public static InMemoryAnalyticsClient Pending() => new(new TaskCompletionSource<AnalyticsDependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously));

    /// <summary>Finishes a pending check with the status, from a worker thread.</summary>
    public void CompleteCheck(AnalyticsDependencyStatus status) => Task.Run(() => check.TrySetResult(status)).Wait();

    /// <summary>Ends a pending check without a status, from a worker thread.</summary>
    public void FailCheck(Exception error) => Task.Run(() => check.TrySetException(error)).Wait();

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref checkCount);
        return check.Task;
    }

    public void LogEvent(string name) => Add(new RecordedAnalyticsEvent(name ?? string.Empty));

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Add(new RecordedAnalyticsEvent(name ?? string.Empty, parameterName ?? string.Empty, parameterValue ?? string.Empty));

    private void Add(RecordedAnalyticsEvent sent)
    {
        lock (gate)
        {
            events.Add(sent);
        }
    }
}
