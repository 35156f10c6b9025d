using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.UI;

/// <summary>
/// A horizontal window onto a wider <see cref="Content"/> object (which needs a UiRect). Dragging moves the
/// content; the view clips what lies outside it, for drawing and for the pointer. At position p the content's
/// left edge sits (contentWidth - viewWidth) x p left of the view's.
/// </summary>
public sealed class ScrollView : Component
{
    private SceneObject? content;
    private float normalizedPosition;
    private bool attached;
    private bool warnedNoRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SceneObject? Content
    {
        get => content;
        set
        {
            content = value;
            warnedNoRect = false;
            Reposition();
        }
    }

    /// <summary>0 shows the content's left end, 1 its right end.</summary>
    public float NormalizedPosition
    {
        get => normalizedPosition;
        set
        {
            if (!float.IsFinite(value))
            {
                if (attached)
                {
                    Log.Warning($"ScrollView on \"{SceneObject.Name}\": position {value} is not a number; ignored.");
                }

                return;
            }

            SetPosition(value);
        }
    }

    public float ViewWidth => attached ? Engine.Ui.ScreenRectOf(SceneObject).Width : 0f;

    public float ContentWidth => attached && content is not null ? Engine.Ui.ScreenRectOf(content).Width : 0f;

    /// <summary>How far the content can move: its width beyond the view's, never below 0.</summary>
    public float ScrollableWidth => MathF.Max(0f, ContentWidth - ViewWidth);

    internal void SetPosition(float position)
    {
        var clamped = Math.Clamp(position, 0f, 1f);
        var changed = clamped != normalizedPosition;
        normalizedPosition = clamped;
        Reposition();
        if (changed)
        {
            OnValueChanged.Invoke(clamped, this, attached ? Log : null, "value changed");
        }
    }

    /// <summary>Places the content for the current position, given the view's rectangle.</summary>
    internal void Place(ScreenRect view)
    {
        if (content is null || content.IsDestroyed)
        {
            return;
        }

        var rect = content.GetComponent<UiRect>();
        if (rect is null)
        {
            if (!warnedNoRect)
            {
                warnedNoRect = true;
                Log.Warning($"ScrollView on \"{SceneObject.Name}\": its content \"{content.Name}\" has no UiRect, so it cannot scroll.");
            }

            return;
        }

        var parent = content.Parent is { } p ? Engine.Ui.ScreenRectOf(p) : Engine.Ui.ScreenBounds;
        var laid = rect.Layout(parent);
        var left = view.X - (MathF.Max(0f, laid.Width - view.Width) * normalizedPosition);
        if (laid.X != left)
        {
            var position = rect.Position;
            position.X += left - laid.X;
            rect.Position = position;
        }
    }

    /// <summary>Scrolls the view that holds the object, if any, just far enough to show the whole object.</summary>
    public static void BringIntoView(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        for (var o = sceneObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } view)
            {
                view.Show(sceneObject);
                return;
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                return;
            }
        }
    }

    private void Show(SceneObject child)
    {
        var scrollable = ScrollableWidth;
        if (!attached || IsDestroyed || scrollable <= 0f)
        {
            return;
        }

        var ui = Engine.Ui;
        var view = ui.ScreenRectOf(SceneObject);
        var rect = ui.ScreenRectOf(child);
        var shift = rect.X < view.X ? rect.X - view.X
            : rect.Right > view.Right ? MathF.Min(rect.Right - view.Right, rect.X - view.X)
            : 0f;
        if (shift != 0f)
        {
            SetPosition(normalizedPosition + (shift / scrollable));
        }
    }

    internal override void OnAttached() => attached = true;

    protected override void OnShown() => Reposition();

    protected override void OnHidden() => Engine.Ui.Forget(this);

    private void Reposition()
    {
        if (attached && !IsDestroyed)
        {
            Place(Engine.Ui.ScreenRectOf(SceneObject));
        }
    }
}
