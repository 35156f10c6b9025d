namespace Gravesteel.Engine.Sequences;

/// <summary>What a timed sequence waits for before it goes on. A sequence always waits at least one frame.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Sequence? sequence, IAsyncOperation? operation)
    {
        Kind = kind;
        Seconds = seconds;
        Sequence = sequence;
        Operation = operation;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public Sequence? Sequence { get; }

    public IAsyncOperation? Operation { get; }

    public static Wait NextFrame => default;

    /// <summary>Seconds of game time: stretched by the time scale, halted by 0.</summary>
    public static Wait GameSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null, null);

    /// <summary>Seconds of real time: these run out whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Until the other sequence has finished or been stopped.</summary>
    public static Wait For(Sequence sequence) => new(WaitKind.Sequence, 0f, sequence, null);

    /// <summary>Until the operation reports done.</summary>
    public static Wait For(IAsyncOperation operation) => new(WaitKind.Operation, 0f, null, operation);
}
