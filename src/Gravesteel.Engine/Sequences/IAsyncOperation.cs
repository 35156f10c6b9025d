namespace Gravesteel.Engine.Sequences;

/// <summary>Work that finishes on its own time (a web request, a platform call); polled once per frame.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
