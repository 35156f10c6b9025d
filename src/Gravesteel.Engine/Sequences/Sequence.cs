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

    /// <summary>True while its routine runs a step; a stop from inside that step leaves the routine to the runner.</summary>
    internal bool IsStepping { get; set; }

    /// <summary>Ends the sequence where it stands; stopping a finished one does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.RunningSequences--;

        // Disposing a routine from inside its own step would run its finally blocks mid-step, and again at its end.
        if (!IsStepping)
        {
            Routine.Dispose();
        }
    }

    internal void Finish() => Stop();
}
