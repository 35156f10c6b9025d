namespace Gravesteel.Engine.Tweening;

/// <summary>
/// Names one started tween. Tweens are reused once they stop, so the handle also carries the generation it was
/// given for: once that tween has finished, been killed or been replaced by a newer tween of the same value, every
/// call on the handle does nothing.
/// The default handle names no tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenSystem? system;

    internal TweenHandle(TweenSystem system, int id, int generation)
    {
        this.system = system;
        Id = id;
        Generation = generation;
    }

    public int Id { get; }

    public int Generation { get; }

    /// <summary>True while the tween is waiting or running; false once it has finished, been killed or been replaced.</summary>
    public bool IsActive => Live is not null;

    private Tween? Live => system?.Find(Id, Generation);

    /// <summary>The ease curve; OutQuad unless set.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } tween)
        {
            if (Enum.IsDefined(ease))
            {
                tween.Ease = ease;
            }
            else
            {
                system!.Engine.Log.Warning($"Ease {(int)ease} does not exist; the tween keeps {tween.Ease}.");
            }
        }

        return this;
    }

    /// <summary>Runs on real time, so it goes on while the time scale is 0.</summary>
    public TweenHandle SetRealTime()
    {
        if (Live is { } tween)
        {
            tween.RealTime = true;
        }

        return this;
    }

    /// <summary>Waits this many seconds of its clock before it starts to move.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } tween)
        {
            if (!float.IsFinite(seconds) || seconds < 0f)
            {
                system!.Engine.Log.Warning($"Tween delay {seconds} is not a finite number of seconds of 0 or more; the tween starts without one.");
                seconds = 0f;
            }

            tween.Delay = seconds;
        }

        return this;
    }

    /// <summary>Runs after each new value has been set, the last one included.</summary>
    public TweenHandle OnUpdate(Action? action)
    {
        if (Live is { } tween)
        {
            tween.Update = action;
        }

        return this;
    }

    /// <summary>Runs once, after the end value has been set; not when killed, replaced or when its target is gone.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } tween)
        {
            tween.Complete = action;
        }

        return this;
    }

    /// <summary>Stops the tween where it is, without its completion action. Safe at any time, also mid-frame.</summary>
    public void Kill() => system?.Kill(Id, Generation);
}
