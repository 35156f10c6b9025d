/*
 * Keeps a list of pending calls, each with a due time and the frame it was scheduled in. Run
 * invokes those that are due, in scheduling order. Invoked methods may schedule or cancel calls
 * themselves, so entries are only flagged during the pass and removed at its end.
 */
using System.Reflection;

namespace Gravesteel.Engine.Objects;

/// <summary>Delayed calls of script methods by name, on game time; destruction of the script cancels them.</summary>
public sealed class DelayedCallRunner
{
    private const double Epsilon = 1e-6;

    private readonly GameEngine engine;
    private readonly List<Entry> pending = new(32);

    internal DelayedCallRunner(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>
    /// Cancelled entries still count until the next Run removes them.
    /// </summary>
    public int Count => pending.Count;

    internal void Schedule(Script target, string methodName, float gameSeconds)
    {
        var method = MethodLookup.Find(target.GetType(), methodName);
        if (method is null)
        {
            engine.Log.Error($"{target.GetType().Name} has no method named \"{methodName}\" to call later.");
            return;
        }

        if (target.IsDestroyed)
        {
            return;
        }

        // A negative delay counts as zero.
        pending.Add(new Entry(target, method, engine.Time.Time + MathF.Max(0f, gameSeconds), engine.Time.FrameCount));
    }

    internal void Cancel(Script target, string methodName)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (ReferenceEquals(pending[i].Target, target) && pending[i].Method.Name == methodName)
            {
                // Flagged, not removed: Run may be partway through the list, and a removal would
                // shift the indices it uses.
                pending[i] = pending[i] with { Cancelled = true };
            }
        }
    }

    internal bool IsPending(Script target, string methodName)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var entry = pending[i];
            if (!entry.Cancelled && !entry.Target.IsDestroyed && ReferenceEquals(entry.Target, target) && entry.Method.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void Run()
    {
        var time = engine.Time;
        // Calls added by the methods invoked below land past this count and wait for a later Run.
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = pending[i];
            if (entry.Cancelled || entry.Target.IsDestroyed)
            {
                pending[i] = entry with { Cancelled = true };
                continue;
            }

            // Even a zero delay waits for a later frame: scheduled in frame 10, it runs in frame
            // 11 at the earliest. Epsilon absorbs rounding, so a call due at 2.0 runs at
            // 1.9999995.
            if (time.FrameCount <= entry.ScheduledFrame || time.Time + Epsilon < entry.Due)
            {
                continue;
            }

            // Flagged before invoking, so the method can schedule itself again and IsPending no
            // longer sees this call.
            pending[i] = entry with { Cancelled = true };
            try
            {
                entry.Method.Invoke(entry.Target, null);
            }
            catch (TargetInvocationException e)
            {
                engine.Log.Error($"{entry.Target.GetType().Name}.{entry.Method.Name} failed: {e.InnerException?.Message ?? e.Message}");
            }
        }

        // Moves the live entries forward in order, then cuts the tail: of four with the first and
        // third cancelled, two are kept and two removed.
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            if (!pending[i].Cancelled)
            {
                pending[kept++] = pending[i];
            }
        }

        pending.RemoveRange(kept, pending.Count - kept);
    }

    private readonly record struct Entry(Script Target, MethodInfo Method, double Due, long ScheduledFrame, bool Cancelled = false);
}
