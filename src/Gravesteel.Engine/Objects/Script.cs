using Gravesteel.Engine.Sequences;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Objects;

/// <summary>
/// Base class of the game's scripts. The engine calls its hooks in this order:
/// <list type="number">
/// <item>created: once, when the object is first active in the hierarchy (at scene build for active
/// objects, at first show for hidden ones);</item>
/// <item>shown: each time the object becomes active in the hierarchy, right after created the first time;</item>
/// <item>first frame: once, before the first per-frame step; for everything a scene load builds, only
/// after every object of that scene has run created and shown;</item>
/// <item>per frame, then after frame: every frame while shown and enabled;</item>
/// <item>hidden: each time the object stops being active in the hierarchy, destruction and unload included;</item>
/// <item>destroyed: once, at the end of the frame in which destruction took effect.</item>
/// </list>
/// Trigger contacts and app pause and resume arrive at their own points of the frame.
/// Timed sequences started here end when the object is hidden or destroyed; delayed calls end with destruction.
/// </summary>
public abstract class Script : Component
{
    /// <summary>A disabled script skips its per-frame and after-frame steps; its other hooks still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsDestroyed)
            {
                Guard(ComponentHook.EnabledChanged);
            }
        }
    }

    private bool enabled = true;

    internal bool HasRunFirstFrame { get; set; }

    internal bool FirstFramePending { get; set; }

    internal int RunningSequences { get; set; }

    public IPreferenceStore Store => Engine.Store;

    public GameRandom Random => Engine.Random;

    private protected override void RunOtherHook(ComponentHook hook)
    {
        if (hook == ComponentHook.EnabledChanged)
        {
            OnEnabledChanged();
        }
    }

    /// <summary>Right after <see cref="Enabled"/> changed: a disabled script gets no per-frame step to react in.</summary>
    protected virtual void OnEnabledChanged()
    {
    }

    /// <summary>Once, before the script's first per-frame step.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame, after input and first-frame steps.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Every frame, after every frame's updates, tweens, animation and triggers.</summary>
    protected virtual void OnAfterFrame()
    {
    }

    // The engine's way in; the hooks stay protected so every assembly overrides them the same way.
    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunFrame() => OnFrame();

    internal void RunAfterFrame() => OnAfterFrame();

    /// <summary>Starts a timed sequence on this script; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops a sequence; stopping a finished or foreign one does nothing.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAllOf(this);

    /// <summary>Calls a method of this script, private ones included, by its name after game seconds.</summary>
    public void CallLater(string methodName, float gameSeconds) => Engine.DelayedCalls.Schedule(this, methodName, gameSeconds);

    /// <summary>Cancels the pending delayed calls of one method of this script.</summary>
    public void CancelCallLater(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    public bool IsCallPending(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    /// <summary>Destroys a scene object at the end of this frame, or after game seconds.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);

    public SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
}
