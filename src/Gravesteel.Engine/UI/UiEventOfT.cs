/*
 * Keeps listeners in the order added and calls them by index, so the list may change during a
 * call. Removal while firing leaves a null gap instead of shifting entries, and the outermost
 * Invoke removes the gaps when it ends.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// A widget's listeners that receive a value. A failing listener is logged and the rest still run; listeners
/// added while it fires wait for the next time, and removed ones are skipped at once.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>?> listeners = [];
    /// <summary>
    /// Depth of nested Invoke calls, as a listener may cause the same event to fire again.
    /// </summary>
    private int firing;
    private bool hasGaps;

    public int ListenerCount
    {
        get
        {
            // Gaps left by removals during firing are not counted.
            var count = 0;
            for (var i = 0; i < listeners.Count; i++)
            {
                if (listeners[i] is not null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        // A listener added twice is called twice; each removal drops its latest entry only.
        var index = listeners.LastIndexOf(listener);
        if (index < 0)
        {
            return;
        }

        if (firing > 0)
        {
            listeners[index] = null;
            hasGaps = true;
        }
        else
        {
            listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners()
    {
        if (firing > 0)
        {
            for (var i = 0; i < listeners.Count; i++)
            {
                listeners[i] = null;
            }

            hasGaps = true;
        }
        else
        {
            listeners.Clear();
        }
    }

    internal void Invoke(T value, Component owner, ILog? log, string eventName)
    {
        firing++;
        // Taken before the loop so that listeners appended during it are not reached.
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (listener is null)
            {
                continue;
            }

            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                // With a null log, the failure is swallowed silently.
                log?.Error($"{owner.GetType().Name} on \"{owner.SceneObject.Name}\": {eventName} listener failed: {e.GetType().Name}: {e.Message}");
            }
        }

        // A nested call drops the depth from 2 to 1 and leaves the gaps, since compacting would
        // shift entries under the outer loop's index and skip listeners.
        if (--firing == 0 && hasGaps)
        {
            hasGaps = false;
            listeners.RemoveAll(static l => l is null);
        }
    }
}
