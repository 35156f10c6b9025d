using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// The local network's reporting thread: reports run one after another on the thread pool, in the order they
/// were handed in, so a reward always reaches the game before the close that follows it.
/// </summary>
internal sealed class LocalAdWorker
{
    private readonly object gate = new();
    private readonly MainThreadQueue mainThread;
    private readonly ILog log;
    private Task tail = Task.CompletedTask;
    private int queued;

    public LocalAdWorker(MainThreadQueue mainThread, ILog log)
    {
        this.mainThread = mainThread;
        this.log = log;
    }

    /// <summary>Reports handed in and not yet finished; safe from any thread.</summary>
    public int Queued => Volatile.Read(ref queued);

    public void Run(Action report)
    {
        Interlocked.Increment(ref queued);
        lock (gate)
        {
            tail = tail.ContinueWith(_ => Report(report), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void Report(Action report)
    {
        try
        {
            report();
        }
        catch (Exception e)
        {
            // The log belongs to the main thread.
            var message = $"Local ad network: a report failed: {e.GetType().Name}: {e.Message}";
            mainThread.Post(() => log.Error(message));
        }
        finally
        {
            Interlocked.Decrement(ref queued);
        }
    }
}
