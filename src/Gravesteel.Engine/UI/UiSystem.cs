using System.Numerics;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// The engine's UI: the canvases, pointer hit testing and routing, keyboard focus and the draw list.
/// <para>
/// Pointer events go to shown screen-space canvases from the highest sort order down. Inside a canvas later
/// siblings and children draw over earlier ones (depth first, children after their parent), so the topmost hit
/// is the last shown raycast target in that order whose rectangle holds the point. Raycast targets are images
/// and labels with <c>RaycastTarget</c> set, and every widget that takes input. From the hit the event goes up
/// through the parents to the first button, slider, scroll view or input field. Scroll views clip their
/// children, for the pointer as for drawing.
/// </para>
/// <para>
/// Every press obeys the layer stack (<see cref="Layers"/>): a hit on a widget whose layer lies under the top
/// modal layer is taken by the UI and reaches nothing.
/// </para>
/// <para>
/// A click needs press and release on the same interactable, shown button, topmost at release; its listeners
/// run at release, during the engine's input step. A drag past <see cref="DragThreshold"/> that began inside a
/// scroll view moves that view instead and the press under it clicks nothing.
/// </para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>How far one notch of the mouse wheel moves a scroll view, in UI units.</summary>
    public const float ScrollStep = 80f;

    /// <summary>The UI's size when the host sets none: 720 units high at 16:9.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new(8);
    private Vector2 screenSize = DefaultScreenSize;
    private float dragThreshold = 10f;
    private bool orderChanged;
    private int nextRegistration;

    // Scratch for the recursive walks, so they need no closures.
    private Vector2 probe;
    private SceneObject? probeHit;
    private List<UiDrawItem>? drawInto;
    private Canvas? drawCanvas;

    // The pointer gesture in progress.
    private bool pointerHeld;
    private bool pressOnUi;
    private Vector2 pressPoint;
    private Component? pressTarget;
    private ScrollView? dragCandidate;
    private ScrollView? dragging;
    private float dragStart;
    private Slider? sliding;
    private Button? hovered;
    private InputField? focused;
    private long consumedFrame = -1;

    internal UiSystem(GameEngine engine)
    {
        Navigation = new UiFocus(engine);
        Layers = new UiLayerStack(this);
        this.engine = engine;
    }

    internal GameEngine Engine => engine;

    /// <summary>The screen in UI units; the host sets it (720 high, as wide as the window's proportions make it).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0f && value.Y > 0f)
            {
                screenSize = value;
            }
            else
            {
                engine.Log.Warning($"UI screen size {value} is not usable; keeping {screenSize}.");
            }
        }
    }

    /// <summary>The whole screen as a rectangle.</summary>
    public ScreenRect ScreenBounds => new(0f, 0f, screenSize.X, screenSize.Y);

    /// <summary>How far, in UI units, the pointer must move before a press inside a scroll view becomes a drag.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                dragThreshold = value;
            }
            else
            {
                engine.Log.Warning($"UI drag threshold {value} is not usable; keeping {dragThreshold}.");
            }
        }
    }

    /// <summary>Every registered canvas, in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return canvases;
        }
    }

    /// <summary>The input field that has the keyboard, if any; game code can skip key handling while it is set.</summary>
    public InputField? FocusedField => focused;

    /// <summary>Keyboard and gamepad focus over the controls of the top layer.</summary>
    public UiFocus Navigation { get; }

    /// <summary>The stack of shown layers that every input path consults.</summary>
    public UiLayerStack Layers { get; }

    /// <summary>The frame in which Esc only ended a text edit, so it closes nothing.</summary>
    internal long EscapeTakenFrame { get; private set; } = -1;

    /// <summary>The frame in which Enter only ended a text edit, so it presses nothing.</summary>
    internal long EnterTakenFrame { get; private set; } = -1;

    /// <summary>True when the UI took the pointer this frame, or a press that began on the UI is still held.</summary>
    public bool PointerConsumed => consumedFrame == engine.Time.FrameCount || (pointerHeld && pressOnUi);

    /// <summary>True when a shown screen-space raycast target lies under the point.</summary>
    public bool IsPointerOverUi(Vector2 point) => Raycast(point) is not null;

    /// <summary>The topmost shown raycast target under the point, or null.</summary>
    public SceneObject? HitTest(Vector2 point) => Raycast(point);

    /// <summary>
    /// The object's rectangle in UI units, laid out through its parents up to its canvas; objects without a
    /// UiRect take their parent's. Under a world-space canvas it is in the canvas's units, from its top left.
    /// </summary>
    public ScreenRect ScreenRectOf(SceneObject sceneObject)
    {
        if (sceneObject is null)
        {
            engine.Log.Warning("UI was asked for the rectangle of no object; using the whole screen.");
            return ScreenBounds;
        }

        return RectOf(sceneObject);
    }

    /// <summary>Fills the list, cleared first, with what the shown screen-space canvases draw, bottom to top.</summary>
    public void CollectDrawList(List<UiDrawItem> into) => Collect(into, CanvasSpace.ScreenSpace);

    /// <summary>Fills the list, cleared first, with what the shown world-space canvases draw, in canvas units.</summary>
    public void CollectWorldDrawList(List<UiDrawItem> into) => Collect(into, CanvasSpace.WorldSpace);

    internal void Handle(InputEvent e)
    {
        try
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerDown(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    PointerMove(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    PointerUp(e.Position);
                    break;
                case InputEventKind.KeyDown:
                    KeyDown(e.Key);
                    break;
                case InputEventKind.Text:
                    LiveFocus()?.Type(e.Character);
                    break;
                case InputEventKind.Scroll:
                    Scroll(e.Position);
                    break;
            }
        }
        catch (Exception ex)
        {
            engine.Log.Error($"UI could not handle {e.Kind}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    internal void Register(Canvas canvas)
    {
        canvas.RegistrationIndex = nextRegistration++;
        canvases.Add(canvas);
        MarkOrderChanged();
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        Layers.MarkDirty();
    }

    internal void MarkOrderChanged()
    {
        orderChanged = true;
        Layers.MarkDirty();
    }

    /// <summary>Where the canvas stands in the draw order; -1 for none.</summary>
    internal int CanvasDrawIndex(Canvas? canvas)
    {
        if (canvas is null)
        {
            return -1;
        }

        EnsureOrder();
        return canvases.IndexOf(canvas);
    }

    internal void Warn(string message) => engine.Log.Warning(message);

    internal void Focus(InputField field)
    {
        if (ReferenceEquals(focused, field))
        {
            return;
        }

        if (focused is not null)
        {
            EndEdit(focused);
        }

        focused = field;
        field.SetFocused(true);
    }

    internal void EndEdit(InputField field)
    {
        if (!ReferenceEquals(focused, field))
        {
            return;
        }

        focused = null;
        field.SetFocused(false);
        field.RaiseEndEdit();
    }

    /// <summary>A widget was hidden or destroyed: it leaves any gesture, hover or focus it was part of.</summary>
    internal void Forget(Component widget)
    {
        if (ReferenceEquals(pressTarget, widget))
        {
            pressTarget = null;
        }

        if (ReferenceEquals(hovered, widget))
        {
            hovered = null;
        }

        if (ReferenceEquals(sliding, widget))
        {
            sliding = null;
        }

        if (ReferenceEquals(dragging, widget))
        {
            dragging = null;
        }

        if (ReferenceEquals(dragCandidate, widget))
        {
            dragCandidate = null;
        }

        if (ReferenceEquals(focused, widget))
        {
            focused.SetFocused(false);
            focused = null;
        }
    }

    private void PointerDown(Vector2 point)
    {
        if (pointerHeld)
        {
            // The last release went missing: that press clicks nothing.
            CancelGesture();
        }

        pointerHeld = true;
        pressPoint = point;
        var hit = Raycast(point);
        pressOnUi = hit is not null;
        if (pressOnUi)
        {
            MarkConsumed();
        }

        var handler = Reachable(hit);
        SetHovered(handler as Button);
        if (focused is not null && !ReferenceEquals(handler, focused))
        {
            EndEdit(focused);
        }

        switch (handler)
        {
            case Button { Interactable: true } button:
                pressTarget = button;
                button.SetPressed(true);
                break;
            case InputField { Interactable: true } field:
                pressTarget = field;
                break;
            case Slider { Interactable: true } slider:
                sliding = slider;
                slider.SetFromPointer(point, RectOf(slider.SceneObject));
                break;
        }

        dragCandidate = handler is Slider || !Layers.Accepts(hit) ? null : ScrollViewOf(hit);
    }

    private void PointerMove(Vector2 point)
    {
        if (pointerHeld && pressOnUi)
        {
            MarkConsumed();
        }

        if (sliding is not null)
        {
            if (IsUsable(sliding) && sliding.Interactable)
            {
                sliding.SetFromPointer(point, RectOf(sliding.SceneObject));
            }
            else
            {
                sliding = null;
            }

            return;
        }

        if (pointerHeld && dragging is null && dragCandidate is not null && Vector2.Distance(point, pressPoint) > dragThreshold)
        {
            // The gesture is a drag now: the press it began with clicks nothing.
            (pressTarget as Button)?.SetPressed(false);
            pressTarget = null;
            dragging = IsUsable(dragCandidate) ? dragCandidate : null;
            dragCandidate = null;
            dragStart = dragging?.NormalizedPosition ?? 0f;
            SetHovered(null);
        }

        if (dragging is not null)
        {
            if (IsUsable(dragging))
            {
                DragTo(dragging, point);
            }
            else
            {
                dragging = null;
            }

            return;
        }

        SetHovered(Reachable(Raycast(point)) as Button);
    }

    private void PointerUp(Vector2 point)
    {
        if (pressOnUi)
        {
            MarkConsumed();
        }

        if (sliding is not null && IsUsable(sliding) && sliding.Interactable)
        {
            sliding.SetFromPointer(point, RectOf(sliding.SceneObject));
        }

        if (dragging is not null && IsUsable(dragging))
        {
            DragTo(dragging, point);
        }

        var target = pressTarget;
        CancelGesture();
        var hit = Raycast(point);
        if (hit is not null)
        {
            MarkConsumed();
        }

        var handler = Reachable(hit);
        SetHovered(handler as Button);
        if (target is null || !ReferenceEquals(handler, target))
        {
            return;
        }

        switch (target)
        {
            case Button { Interactable: true } button:
                Navigation.NoteActivated(button);
                button.Click();
                break;
            case InputField { Interactable: true } field:
                Focus(field);
                break;
        }
    }

    private void KeyDown(Key key)
    {
        if (LiveFocus() is not { } field)
        {
            return;
        }

        if (key is Key.Enter or Key.Escape)
        {
            // The key ends the edit and does nothing else this frame.
            if (key == Key.Enter)
            {
                EnterTakenFrame = engine.Time.FrameCount;
            }
            else
            {
                EscapeTakenFrame = engine.Time.FrameCount;
            }

            EndEdit(field);
        }
        else if (key == Key.Tab)
        {
            // Tab leaves the field; the focus then walks on.
            EndEdit(field);
        }
        else
        {
            field.PressKey(key);
        }
    }

    /// <summary>The focused field, once it is checked to be still there, shown and interactable.</summary>
    private InputField? LiveFocus()
    {
        if (focused is null)
        {
            return null;
        }

        if (focused.IsDestroyed)
        {
            focused.SetFocused(false);
            focused = null;
            return null;
        }

        if (!focused.SceneObject.ActiveInHierarchy || !focused.Interactable)
        {
            EndEdit(focused);
            return null;
        }

        return focused;
    }

    // The wheel scrolls the view under the pointer; a horizontal view takes either wheel.
    private void Scroll(Vector2 notches)
    {
        var hit = Raycast(engine.Input.PointerPosition);
        if (hit is null || !Layers.Accepts(hit) || ScrollViewOf(hit) is not { } view)
        {
            return;
        }

        MarkConsumed();
        var amount = notches.X != 0f ? notches.X : notches.Y;
        var scrollable = view.ScrollableWidth;
        if (amount != 0f && float.IsFinite(amount) && scrollable > 0f)
        {
            view.SetPosition(view.NormalizedPosition + (amount * ScrollStep / scrollable));
        }
    }

    /// <summary>The widget a hit reaches: none when its layer lies under the top modal layer.</summary>
    private Component? Reachable(SceneObject? hit) => hit is not null && Layers.Accepts(hit) ? HandlerOf(hit) : null;

    private void DragTo(ScrollView view, Vector2 point)
    {
        var scrollable = view.ScrollableWidth;
        if (scrollable > 0f)
        {
            view.SetPosition(dragStart - ((point.X - pressPoint.X) / scrollable));
        }
    }

    private void CancelGesture()
    {
        (pressTarget as Button)?.SetPressed(false);
        pressTarget = null;
        sliding = null;
        dragging = null;
        dragCandidate = null;
        pointerHeld = false;
        pressOnUi = false;
    }

    private void SetHovered(Button? button)
    {
        if (ReferenceEquals(hovered, button))
        {
            return;
        }

        hovered?.SetHovered(false);
        hovered = button;
        button?.SetHovered(true);
    }

    private void MarkConsumed() => consumedFrame = engine.Time.FrameCount;

    private static bool IsUsable(Component widget) => widget.IsAlive() && widget.SceneObject.ActiveInHierarchy;

    /// <summary>The first input widget from the hit up to its canvas.</summary>
    private static Component? HandlerOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var parts = Parts.Of(o);
            if (parts.Handler is not null)
            {
                return parts.Handler;
            }

            if (parts.Canvas is not null)
            {
                return null;
            }
        }

        return null;
    }

    private static ScrollView? ScrollViewOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var parts = Parts.Of(o);
            if (parts.Scroll is not null)
            {
                return parts.Scroll;
            }

            if (parts.Canvas is not null)
            {
                return null;
            }
        }

        return null;
    }

    private ScreenRect RectOf(SceneObject o)
    {
        UiRect? own = null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas:
                    return CanvasRect(canvas);
                case UiRect rect when own is null:
                    own = rect;
                    break;
            }
        }

        var parent = o.Parent is { } p ? RectOf(p) : ScreenBounds;
        return own is null ? parent : own.Layout(parent);
    }

    private static ScreenRect CanvasRect(Canvas canvas)
    {
        var size = canvas.LayoutSize;
        return new ScreenRect(0f, 0f, size.X, size.Y);
    }

    private void EnsureOrder()
    {
        if (!orderChanged)
        {
            return;
        }

        orderChanged = false;

        // Insertion sort: stable, no allocation, and the list is nearly sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], item))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.RegistrationIndex > b.RegistrationIndex;

    private static bool IsShownCanvas(Canvas canvas, CanvasSpace space) =>
        canvas.Space == space && !canvas.IsDestroyed && canvas.SceneObject.ActiveInHierarchy;

    private SceneObject? Raycast(Vector2 point)
    {
        EnsureOrder();
        probe = point;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!IsShownCanvas(canvas, CanvasSpace.ScreenSpace))
            {
                continue;
            }

            var bounds = CanvasRect(canvas);
            if (!bounds.Contains(point))
            {
                continue;
            }

            probeHit = null;
            Probe(canvas.SceneObject, bounds, bounds, isRoot: true);
            if (probeHit is { } hit)
            {
                probeHit = null;
                return hit;
            }
        }

        return null;
    }

    // The caller has checked that the clip holds the probe point.
    private void Probe(SceneObject o, ScreenRect parentRect, ScreenRect clip, bool isRoot)
    {
        if (!isRoot && (!o.ActiveSelf || o.IsDestroyed))
        {
            return;
        }

        var parts = Parts.Of(o);
        if (!isRoot && parts.Canvas is not null)
        {
            return;
        }

        var rect = isRoot || parts.Rect is null ? parentRect : parts.Rect.Layout(parentRect);
        if (parts.IsTarget && rect.Contains(probe))
        {
            probeHit = o;
        }

        if (parts.Scroll is { } view)
        {
            view.Place(rect);
            clip = clip.Intersection(rect);
            if (!clip.Contains(probe))
            {
                return;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Probe(children[i], rect, clip, isRoot: false);
        }
    }

    private void Collect(List<UiDrawItem> into, CanvasSpace space)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        EnsureOrder();
        drawInto = into;
        try
        {
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (!IsShownCanvas(canvas, space))
                {
                    continue;
                }

                drawCanvas = canvas;
                var bounds = CanvasRect(canvas);
                Draw(canvas.SceneObject, bounds, bounds, isRoot: true);
            }
        }
        finally
        {
            drawInto = null;
            drawCanvas = null;
        }
    }

    private void Draw(SceneObject o, ScreenRect parentRect, ScreenRect clip, bool isRoot)
    {
        if (!isRoot && (!o.ActiveSelf || o.IsDestroyed))
        {
            return;
        }

        var parts = Parts.Of(o);
        if (!isRoot && parts.Canvas is not null)
        {
            return;
        }

        var rect = isRoot || parts.Rect is null ? parentRect : parts.Rect.Layout(parentRect);
        if (rect.Overlaps(clip))
        {
            // One object draws its image, then its slider or field, then its text on top.
            if (parts.Image is { } image)
            {
                drawInto!.Add(new UiDrawItem(UiDrawKind.Image, image, drawCanvas!, rect, clip));
            }

            if (parts.Slider is { } slider)
            {
                drawInto!.Add(new UiDrawItem(UiDrawKind.Slider, slider, drawCanvas!, rect, clip));
            }

            if (parts.Field is { } field)
            {
                drawInto!.Add(new UiDrawItem(UiDrawKind.InputField, field, drawCanvas!, rect, clip));
            }

            if (parts.Label is { } label)
            {
                if (label.IsDirty)
                {
                    label.Rebuild();
                }

                drawInto!.Add(new UiDrawItem(UiDrawKind.Text, label, drawCanvas!, rect, clip));
            }
        }

        if (parts.Scroll is { } view)
        {
            view.Place(rect);
            clip = clip.Intersection(rect);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Draw(children[i], rect, clip, isRoot: false);
        }
    }

    /// <summary>The UI components of one object, found in one pass over its components.</summary>
    private struct Parts
    {
        public UiRect? Rect { get; private set; }

        public Canvas? Canvas { get; private set; }

        public Image? Image { get; private set; }

        public TextLabel? Label { get; private set; }

        public Slider? Slider { get; private set; }

        public ScrollView? Scroll { get; private set; }

        public InputField? Field { get; private set; }

        /// <summary>The first input widget, in component order.</summary>
        public Component? Handler { get; private set; }

        public readonly bool IsTarget =>
            Handler is not null || (Image is { RaycastTarget: true }) || (Label is { RaycastTarget: true });

        public static Parts Of(SceneObject o)
        {
            var parts = default(Parts);
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case UiRect rect:
                        parts.Rect ??= rect;
                        break;
                    case Canvas canvas:
                        parts.Canvas ??= canvas;
                        break;
                    case Image image:
                        parts.Image ??= image;
                        break;
                    case TextLabel label:
                        parts.Label ??= label;
                        break;
                    case Button button:
                        parts.Handler ??= button;
                        break;
                    case Slider slider:
                        parts.Slider ??= slider;
                        parts.Handler ??= slider;
                        break;
                    case ScrollView scroll:
                        parts.Scroll ??= scroll;
                        parts.Handler ??= scroll;
                        break;
                    case InputField field:
                        parts.Field ??= field;
                        parts.Handler ??= field;
                        break;
                }
            }

            return parts;
        }
    }
}
