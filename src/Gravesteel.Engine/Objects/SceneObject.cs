using System.Diagnostics.CodeAnalysis;

namespace Gravesteel.Engine.Objects;

/// <summary>
/// A named object of a scene with a tag, an active flag, a transform, children and components.
/// Create them through <see cref="GameEngine.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal SceneObject(GameEngine engine, string name, long creationIndex)
    {
        Engine = engine;
        Name = name;
        CreationIndex = creationIndex;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Order of creation within the engine: scene order and tie-breaks follow it.</summary>
    public long CreationIndex { get; }

    /// <summary>The object's own flag, whatever its parents are.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown: its own flag and every parent's are set, and it is not destroyed.</summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>True once destruction was asked for (without delay) or has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the destruction has run its hooks and the object left the scene.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Kept when another scene loads. Only a root object can carry it, and its children go with it.</summary>
    public bool SurvivesSceneChanges { get; private set; }

    internal bool AwaitingBuild { get; set; }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        Engine.OnActiveChanged(this);
    }

    /// <summary>Keep this object and its children across scene loads; a child is moved to the root first.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent is not null)
        {
            SetParent(null, keepWorldPosition: true);
        }

        SurvivesSceneChanges = true;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent!.Name}\".");
            }
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Engine.Ui.Layers.MarkDirty();
        Transform.ParentChanged();
        if (parent is not null)
        {
            SurvivesSceneChanges = false;
        }

        if (keepWorldPosition)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }

        Engine.OnActiveChanged(this);
    }

    /// <summary>Adds a component; on an object already shown its created and shown hooks run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.AttachTo(this);
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The first matching component on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false)
        where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponentInChildren<T>(includeHidden) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every matching component on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false)
        where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeHidden);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i];
            }
        }

        return null;
    }

    public SceneObject GetChild(int index) => children[index];

    public int ChildCount => children.Count;

    public int SiblingIndex => Parent is null ? 0 : Parent.children.IndexOf(this);

    /// <summary>Moves this object to the end of its parent's children, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } parent)
        {
            parent.children.Remove(this);
            parent.children.Add(this);
            Engine.Ui.Layers.MarkDirty();
        }
    }

    internal void RemoveFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Transform.ParentChanged();
    }

    public override string ToString() => Name;
}
