using System.Collections.Concurrent;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>
/// Fires reports from many dedicated threads at once: the reports are shuffled, dealt out, and every thread
/// starts on the same signal and waits a small random while between its reports. What a report throws is kept,
/// not lost on its thread.
/// </summary>
internal sealed class ThreadStorm
{
    private readonly Thread[] threads;
    private readonly ManualResetEventSlim go = new(false);
    private int fired;

    public ThreadStorm(IReadOnlyList<Action> reports, int threadCount, int seed)
    {
        Total = reports.Count;
        var random = new Random(seed);
        var shuffled = new List<Action>(reports);
        for (var i = shuffled.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }

        threads = new Thread[threadCount];
        for (var t = 0; t < threadCount; t++)
        {
            var share = new List<Action>();
            for (var i = t; i < shuffled.Count; i += threadCount)
            {
                share.Add(shuffled[i]);
            }

            var threadSeed = random.Next();
            threads[t] = new Thread(() => Run(share, threadSeed)) { IsBackground = true, Name = "storm " + t };
        }
    }

    public int Total { get; }

    public int Fired => Volatile.Read(ref fired);

    public bool IsDone => Fired == Total;

    public ConcurrentQueue<Exception> Failures { get; } = new();

    /// <summary>The managed ids of the storm's threads, once started.</summary>
    public ConcurrentBag<int> ThreadIds { get; } = [];

    public int ThreadCount => threads.Length;

    public void Start()
    {
        ThreadIds.Clear();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        go.Set();
    }

    public bool Join(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        foreach (var thread in threads)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !thread.Join(left))
            {
                return false;
            }
        }

        return true;
    }

    private void Run(List<Action> share, int seed)
    {
        ThreadIds.Add(Environment.CurrentManagedThreadId);
        var random = new Random(seed);
        go.Wait();
        foreach (var report in share)
        {
            // Mostly a spin of a few microseconds, now and then a real sleep, so the threads interleave unevenly.
            var pick = random.Next(100);
            if (pick < 3)
            {
                Thread.Sleep(1);
            }
            else if (pick < 10)
            {
                Thread.Yield();
            }
            else
            {
                Thread.SpinWait(random.Next(50, 2000));
            }

            try
            {
                report();
            }
            catch (Exception e)
            {
                Failures.Enqueue(e);
            }

            Interlocked.Increment(ref fired);
        }
    }
}
