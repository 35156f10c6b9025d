using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Platform.Analytics;

namespace Gravesteel.Game.Services;

/// <summary>
/// The thin wrapper over the analytics client: it starts the client's dependency check at its first frame and
/// passes events on once the client has reported available. Until then, and for good after any other report,
/// events are dropped without a trace. It survives scene changes; a second one destroys itself.
/// </summary>
public sealed class AnalyticsInit : Script
{
    private const string UnresolvedFormat = "Could not resolve all {0} dependencies: {1}";

    private static readonly SingleInstance<AnalyticsInit> Registry = new();

    // Class-wide and atomic: written once, by whichever thread completes the check, after the app is stored.
    private static int isInitComplete;
    private static int checkStarted;
    private static int run;

    /// <summary>The analytics client, set by the scene.</summary>
    public IAnalyticsClient? analyticsClient;

    private AnalyticsApp? app;

    public static AnalyticsInit? Instance => Registry.Current;

    /// <summary>True once the client reported that everything it needs is available; never cleared.</summary>
    public static bool IsInitComplete => Volatile.Read(ref isInitComplete) == 1;

    /// <summary>The client's default application, once ready.</summary>
    public AnalyticsApp? App => Volatile.Read(ref app);

    /// <summary>The step that runs when the check completes, once started; it ends after the flag is set.</summary>
    public Task? DependencyCheck { get; private set; }

    public void LogEvent(string name)
    {
        if (!IsInitComplete || analyticsClient is not { } client)
        {
            return;
        }

        Send(client, name, null, null);
    }

    public void LogEventWithParam(string name, string parameterName, string parameterValue)
    {
        if (!IsInitComplete || analyticsClient is not { } client)
        {
            return;
        }

        Send(client, name, parameterName ?? string.Empty, parameterValue ?? string.Empty);
    }

    /// <summary>Forgets the ready state of an earlier run in this process: tests start one game after another.</summary>
    internal static void ForgetEarlierRun()
    {
        // A check of the earlier run that completes late must not mark this one ready.
        Interlocked.Increment(ref run);
        Volatile.Write(ref isInitComplete, 0);
        Volatile.Write(ref checkStarted, 0);
    }

    protected override void OnCreated()
    {
        if (Registry.Register(this))
        {
            SceneObject.KeepAcrossScenes();
        }
    }

    protected override void OnFirstFrame()
    {
        // A duplicate has destroyed itself by now; only the registered wrapper starts the client.
        if (ReferenceEquals(Instance, this))
        {
            InitializeAnalytics();
        }
    }

    private void InitializeAnalytics()
    {
        // One check a run: a failed one leaves analytics off until the game starts again.
        if (IsInitComplete || Interlocked.Exchange(ref checkStarted, 1) == 1)
        {
            return;
        }

        if (analyticsClient is not { } client)
        {
            Log.Warning("AnalyticsInit: no analytics client is set; analytics events are dropped.");
            return;
        }

        var log = Log;
        var thisRun = Volatile.Read(ref run);
        Task<AnalyticsDependencyStatus>? check;
        try
        {
            check = client.CheckAndFixDependenciesAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A check that fails without a status leaves analytics off, without a line of its own.
            return;
        }

        DependencyCheck = check?.ContinueWith(
            done => OnCheckCompleted(done, client, log, thisRun),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    // Runs where the check completed, often a worker thread: it touches no scene object, only the app and the flag.
    private void OnCheckCompleted(Task<AnalyticsDependencyStatus> done, IAnalyticsClient client, ILog log, int thisRun)
    {
        if (!done.IsCompletedSuccessfully || thisRun != Volatile.Read(ref run))
        {
            return;
        }

        var status = done.Result;
        if (status != AnalyticsDependencyStatus.Available)
        {
            log.Error(string.Format(CultureInfo.InvariantCulture, UnresolvedFormat, client.Name, status));
            return;
        }

        Volatile.Write(ref app, client.DefaultApp);
        Volatile.Write(ref isInitComplete, 1);
    }

    private void Send(IAnalyticsClient client, string name, string? parameterName, string? parameterValue)
    {
        try
        {
            if (parameterName is null)
            {
                client.LogEvent(name ?? string.Empty);
            }
            else
            {
                client.LogEvent(name ?? string.Empty, parameterName, parameterValue ?? string.Empty);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The client promised not to throw; the caller's handler still has work to do. Neither the event's
            // name nor the client's message goes in the line: the profile's events carry the player's name.
            Log.Warning($"AnalyticsInit: {client.Name} failed to send an event: {e.GetType().Name}.");
        }
    }
}
