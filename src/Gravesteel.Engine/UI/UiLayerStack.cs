using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// The one answer to "what is on top", consulted by the pointer, the keyboard and gamepad focus, Esc and the
/// game's own shortcuts. The stack is the shown layers in draw order: by their canvas's sort order (then the
/// order canvases were added), and inside one canvas by the tree (a later sibling or a child draws over), so what
/// the player sees on top is always what takes the input.
/// <para>
/// <see cref="Top"/> is the topmost shown modal layer. A press reaches a widget only when the widget's layer is
/// <see cref="Top"/>, or a non-modal layer above it; with no modal layer shown, every widget is reachable. Game
/// shortcuts ask <see cref="OwnsInput"/>, which answers for the layer that was on top when this frame's input
/// was applied, so a key that closed a layer in the input step cannot also act on the layer it uncovered.
/// </para>
/// </summary>
public sealed class UiLayerStack
{
    private readonly UiSystem ui;
    private readonly List<UiLayer> layers = new(32);
    private readonly List<UiLayer> shown = new(16);
    private bool dirty;
    private long shownCounter;
    private UiLayer? inputOwner;

    internal UiLayerStack(UiSystem ui)
    {
        this.ui = ui;
    }

    /// <summary>The topmost shown modal layer, or null when none is shown.</summary>
    public UiLayer? Top
    {
        get
        {
            var list = Shown;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].Modal)
                {
                    return list[i];
                }
            }

            return null;
        }
    }

    /// <summary>The shown layers, bottom to top.</summary>
    public IReadOnlyList<UiLayer> Shown
    {
        get
        {
            EnsureOrder();
            return shown;
        }
    }

    /// <summary>The topmost modal layer as it stood when this frame's input was applied.</summary>
    public UiLayer? InputOwner => inputOwner is { IsDestroyed: false } ? inputOwner : null;

    /// <summary>The nearest layer at or above the object, or null for an object outside every layer.</summary>
    public static UiLayer? LayerOf(SceneObject? sceneObject)
    {
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiLayer layer)
                {
                    return layer;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// True when the object's layer owned this frame's input: the game's shortcuts (pause, move, attack) act only
    /// then. An object outside every layer owns it only while no modal layer is shown.
    /// </summary>
    public bool OwnsInput(SceneObject? sceneObject) =>
        sceneObject is not null && sceneObject.ActiveInHierarchy && ReferenceEquals(LayerOf(sceneObject), InputOwner);

    /// <summary>True when a press on the object may reach it: its layer is the top one, or a non-modal layer above it.</summary>
    public bool Accepts(SceneObject? sceneObject)
    {
        var top = Top;
        if (top is null)
        {
            return true;
        }

        var layer = LayerOf(sceneObject);
        if (layer is null)
        {
            return false;
        }

        if (ReferenceEquals(layer, top))
        {
            return true;
        }

        if (layer.Modal || !layer.IsShown)
        {
            return false;
        }

        // A bar above the top layer takes its own clicks.
        EnsureOrder();
        return shown.IndexOf(layer) > shown.IndexOf(top);
    }

    internal void Add(UiLayer layer)
    {
        layers.Add(layer);
        dirty = true;
    }

    internal void Remove(UiLayer layer)
    {
        layers.Remove(layer);
        dirty = true;
        if (ReferenceEquals(inputOwner, layer))
        {
            inputOwner = null;
        }

        ui.Navigation.LayerRemoved(layer);
    }

    internal void LayerShown(UiLayer layer)
    {
        layer.ShownSerial = ++shownCounter;
        dirty = true;
        ui.Navigation.LayerEntered(layer);
    }

    internal void LayerHidden(UiLayer layer)
    {
        dirty = true;
        ui.Navigation.LayerLeft(layer);
    }

    /// <summary>Canvas order changed: the stack follows the drawing.</summary>
    internal void MarkDirty() => dirty = true;

    /// <summary>At the start of the input step.</summary>
    internal void BeginInput() => inputOwner = Top;

    private void EnsureOrder()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        shown.Clear();
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.IsShown && !layer.IsDestroyed && layer.SceneObject.ActiveInHierarchy)
            {
                shown.Add(layer);
            }
        }

        // Insertion sort: a handful of layers, and no allocation.
        for (var i = 1; i < shown.Count; i++)
        {
            var item = shown[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(shown[j], item))
            {
                shown[j + 1] = shown[j];
                j--;
            }

            shown[j + 1] = item;
        }
    }

    private bool DrawsAfter(UiLayer a, UiLayer b)
    {
        var canvasA = CanvasOf(a.SceneObject);
        var canvasB = CanvasOf(b.SceneObject);
        if (!ReferenceEquals(canvasA, canvasB))
        {
            return ui.CanvasDrawIndex(canvasA) > ui.CanvasDrawIndex(canvasB);
        }

        var order = TreeOrder(a.SceneObject, b.SceneObject);
        return order != 0 ? order > 0 : a.ShownSerial > b.ShownSerial;
    }

    private static Canvas? CanvasOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var components = p.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas)
                {
                    return canvas;
                }
            }
        }

        return null;
    }

    // Depth-first draw order inside one tree: negative when a draws first. A parent draws before its children.
    private static int TreeOrder(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }

        if (ReferenceEquals(x, y))
        {
            // One holds the other: the holder draws first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
