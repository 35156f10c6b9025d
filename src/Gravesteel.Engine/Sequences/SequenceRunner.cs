using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Timing;

namespace Gravesteel.Engine.Sequences;

/// <summary>Runs every timed sequence of the engine, once per frame, in the order they were started.</summary>
public sealed class SequenceRunner
{
    private const double Epsilon = 1e-6;

    private readonly GameEngine engine;
    private readonly List<Sequence> running = new(64);

    internal SequenceRunner(GameEngine engine)
    {
        this.engine = engine;
    }

    public int Count => running.Count;

    internal Sequence Start(Script owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var sequence = new Sequence(owner, routine);
        owner.RunningSequences++;
        if (!CanRun(owner))
        {
            engine.Log.Warning($"{owner.GetType().Name} cannot start a sequence while its object \"{owner.SceneObject.Name}\" is hidden or destroyed.");
            sequence.Stop();
            return sequence;
        }

        running.Add(sequence);
        Step(sequence);
        return sequence;
    }

    /// <summary>Ends every sequence whose script is destroyed: a destroyed object is gone from the request on.</summary>
    internal void StopAllOfDestroyed()
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner.IsDestroyed)
            {
                running[i].Stop();
            }
        }
    }

    internal void StopAllOf(Script owner)
    {
        if (owner.RunningSequences == 0)
        {
            return;
        }

        for (var i = 0; i < running.Count; i++)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].Stop();
            }
        }
    }

    internal void Resume()
    {
        var time = engine.Time;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var sequence = running[i];
            if (!sequence.IsRunning)
            {
                continue;
            }

            // However it got there, a sequence never steps for a script that is gone or hidden.
            if (!CanRun(sequence.Owner))
            {
                sequence.Stop();
                continue;
            }

            if (IsSatisfied(sequence, time))
            {
                Step(sequence);
            }
        }

        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].IsRunning)
            {
                running[kept++] = running[i];
            }
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    // Its created hook runs before it counts as shown, and a sequence started there belongs to a shown object.
    private static bool CanRun(Script owner) =>
        owner.HasRunCreated && !owner.IsDestroyed && owner.SceneObject.ActiveInHierarchy;

    private static bool IsSatisfied(Sequence sequence, GameTime time)
    {
        if (time.FrameCount <= sequence.WaitFrame)
        {
            return false;
        }

        var wait = sequence.Current;
        return wait.Kind switch
        {
            WaitKind.GameSeconds => time.Time + Epsilon >= sequence.WaitUntil,
            WaitKind.RealSeconds => time.RealTime + Epsilon >= sequence.WaitUntil,
            WaitKind.Sequence => wait.Sequence is null || wait.Sequence.IsDone,
            WaitKind.Operation => wait.Operation is null || wait.Operation.IsDone,
            _ => true,
        };
    }

    private void Step(Sequence sequence)
    {
        bool more;
        sequence.IsStepping = true;
        try
        {
            more = sequence.Routine.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error($"{sequence.Owner.GetType().Name}: a sequence failed: {e.Message}");
            more = false;
        }
        finally
        {
            sequence.IsStepping = false;
        }

        // Stopped during its own step (it hid or destroyed its object, or stopped itself): dispose it now.
        if (!sequence.IsRunning)
        {
            sequence.Routine.Dispose();
            return;
        }

        if (!more)
        {
            sequence.Finish();
            return;
        }

        var wait = sequence.Routine.Current;
        var time = engine.Time;
        sequence.Current = wait;
        sequence.WaitFrame = time.FrameCount;
        sequence.WaitUntil = wait.Kind switch
        {
            WaitKind.GameSeconds => time.Time + wait.Seconds,
            WaitKind.RealSeconds => time.RealTime + wait.Seconds,
            _ => 0d,
        };
    }
}
