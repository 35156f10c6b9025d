namespace Gravesteel.Engine.Objects;

/// <summary>
/// The class-wide instance of a manager script. The first live candidate registers; a later one, while a live
/// instance exists, destroys its own scene object. An instance whose object was destroyed counts as absent.
/// </summary>
public sealed class SingleInstance<T>
    where T : Component
{
    private T? current;

    /// <summary>The live instance, or null. A dead one is let go at once, so its scene is not kept in memory.</summary>
    public T? Current
    {
        get
        {
            if (current is not null && !current.IsAlive())
            {
                current = null;
            }

            return current;
        }
    }

    /// <summary>Registers the candidate, or destroys its object and answers false when another instance lives.</summary>
    public bool Register(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var live = Current;
        if (live is not null && !ReferenceEquals(live, candidate) && ReferenceEquals(live.Engine, candidate.Engine))
        {
            candidate.Engine.Destroy(candidate.SceneObject);
            return false;
        }

        current = candidate;
        return true;
    }

    /// <summary>Forgets the instance if it is this one, for a manager that leaves on its own.</summary>
    public void Unregister(T candidate)
    {
        if (ReferenceEquals(current, candidate))
        {
            current = null;
        }
    }
}
