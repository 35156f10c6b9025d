using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Timing;

namespace Gravesteel.Engine.Objects;

/// <summary>
/// Anything attached to a scene object. The engine calls the lifecycle hooks below; see <see cref="Script"/>
/// for their order and for the per-frame hooks.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public GameTime Time => SceneObject.Engine.Time;

    public ILog Log => SceneObject.Engine.Log;

    /// <summary>True once the component or its object was destroyed, or asked to be.</summary>
    public bool IsDestroyed => owner is null || owner.IsDestroyed || destroyed;

    /// <summary>True between the shown and hidden hooks.</summary>
    public bool IsShown { get; private set; }

    internal bool HasRunCreated { get; private set; }

    private bool destroyed;

    internal void AttachTo(SceneObject sceneObject) => owner = sceneObject;

    // Engine subsystems register and unregister their own components here.
    internal virtual void OnAttached()
    {
    }

    internal virtual void OnDetached()
    {
    }

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Each time the object becomes active in the hierarchy; right after created the first time.</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>Each time the object stops being active in the hierarchy, including destruction and unload.</summary>
    protected virtual void OnHidden()
    {
    }

    /// <summary>Once, when the object is destroyed, if created had run.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>A trigger contact began between a collider of this object and the other collider.</summary>
    protected virtual void OnTriggerEntered(Physics.Collider other)
    {
    }

    /// <summary>The app went to the background.</summary>
    protected virtual void OnAppPaused()
    {
    }

    /// <summary>The app came back from the background.</summary>
    protected virtual void OnAppResumed()
    {
    }

    internal void RunTriggerEntered(Physics.Collider other) => OnTriggerEntered(other);

    internal void RunShownIfNeeded()
    {
        if (IsShown || IsDestroyed)
        {
            return;
        }

        if (!HasRunCreated)
        {
            HasRunCreated = true;
            Engine.NoteCreated(this);
            Guard(ComponentHook.Created);
        }

        // A created hook may have hidden the object again.
        if (!SceneObject.ActiveInHierarchy || IsShown)
        {
            return;
        }

        IsShown = true;
        Guard(ComponentHook.Shown);
    }

    internal void RunHiddenIfNeeded()
    {
        if (!IsShown)
        {
            // Hidden between created and shown: what its created hook started ends all the same.
            if (HasRunCreated)
            {
                Engine.NoteHidden(this);
            }

            return;
        }

        IsShown = false;
        Engine.NoteHidden(this);
        Guard(ComponentHook.Hidden);
    }

    internal void RunDestroyed()
    {
        RunHiddenIfNeeded();
        destroyed = true;
        if (HasRunCreated)
        {
            Guard(ComponentHook.Destroyed);
        }

        OnDetached();
    }

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>Runs a hook; one that throws is logged and the frame goes on. No delegate, so nothing is allocated.</summary>
    internal void Guard(ComponentHook hook)
    {
        try
        {
            switch (hook)
            {
                case ComponentHook.Created: OnCreated(); break;
                case ComponentHook.Shown: OnShown(); break;
                case ComponentHook.Hidden: OnHidden(); break;
                case ComponentHook.Destroyed: OnDestroyed(); break;
                case ComponentHook.AppPaused: OnAppPaused(); break;
                case ComponentHook.AppResumed: OnAppResumed(); break;
                default: RunOtherHook(hook); break;
            }
        }
        catch (Exception e)
        {
            Engine.ReportHookFailure(this, hook, e);
        }
    }

    private protected virtual void RunOtherHook(ComponentHook hook)
    {
    }
}
