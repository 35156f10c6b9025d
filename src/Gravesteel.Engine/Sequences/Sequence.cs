using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Sequences;

/// <summary>A running timed sequence and its handle: stop it, or wait for it from another sequence.</summary>
public sealed class Sequence : IAsyncOperation
{
    internal Sequence(Script owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Script Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public bool IsDone => !IsRunning;

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current { get; set; }

    internal long WaitFrame { get; set; }

    internal double WaitUntil { get; set; }

    /// <summary>Ends the sequence where it stands; stopping a finished one does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.RunningSequences--;
        Routine.Dispose();
    }

    internal void Finish() => Stop();
}
