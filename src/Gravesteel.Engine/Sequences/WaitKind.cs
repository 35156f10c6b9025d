/*
 * Selects the test SequenceRunner applies before resuming a sequence.
 */
namespace Gravesteel.Engine.Sequences;

public enum WaitKind
{
    /// <summary>
    /// Must stay zero, since Wait.NextFrame is default.
    /// </summary>
    NextFrame,
    GameSeconds,
    RealSeconds,
    Sequence,
    Operation,
}
