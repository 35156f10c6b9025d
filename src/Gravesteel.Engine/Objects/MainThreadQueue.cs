using System.Collections.Concurrent;

namespace Gravesteel.Engine.Objects;

/// <summary>
/// Hands work from other threads to the engine's main thread: a platform callback posts an action, and the
/// engine runs every posted action at the start of the next frame, in posting order. Game state is only ever
/// touched on the main thread, so nothing else needs a lock.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly GameEngine engine;

    internal MainThreadQueue(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Actions posted and not yet run.</summary>
    public int Count => pending.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    internal void Drain()
    {
        // Only what was posted before this frame began; actions posted while draining wait for the next one.
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                engine.Log.Error($"A posted action failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
