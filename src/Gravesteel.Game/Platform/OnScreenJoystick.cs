using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Platform;

/// <summary>
/// A floating stick in the lower left. A press inside its zone that no widget took centres the base where the
/// drag starts; the knob follows the pointer and stops at the rim; release sends both home, dimmed.
/// <see cref="Value"/> is x right and y up (forward), 0 inside the dead zone and 1 at the rim.
/// </summary>
public sealed class OnScreenJoystick : Script
{
    public const string BaseSprite = "joystick_base";
    public const string KnobSprite = "joystick_knob";

    /// <summary>How far the knob may leave the base's centre, in UI units.</summary>
    public float radius = 90f;

    /// <summary>Share of the radius near the centre that reads as no movement.</summary>
    public float deadZone = 0.12f;

    /// <summary>Opacity of the stick while nobody holds it.</summary>
    public float idleOpacity = 0.45f;

    public Image? baseImage;
    public Image? knobImage;

    private UiRect? baseRect;
    private UiRect? knobRect;
    private Vector2 baseHome;
    private Vector2 knobHome;
    private Colour baseColour;
    private Colour knobColour;
    private bool ready;
    private bool wasHeld;
    private bool dragging;
    private Vector2 origin;
    private long refreshedFrame = -1;

    /// <summary>The stick's reading: x right, y up, length 0..1.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>True while a drag that began in the zone is held.</summary>
    public bool IsDragging => dragging;

    /// <summary>True in the frame a drag began.</summary>
    public bool StartedThisFrame { get; private set; }

    /// <summary>
    /// A zone at the lower left of the parent with a base and a knob in it. Call it while the scene is built,
    /// so the fields are set before the stick starts.
    /// </summary>
    public static OnScreenJoystick Create(GameEngine engine, SceneObject parent, Vector2 zoneSize, float stickRadius = 90f, float margin = 40f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var zone = engine.CreateObject("Joystick", parent);
        var zoneRect = zone.AddComponent<UiRect>();
        zoneRect.SetAnchor(new Vector2(0f, 1f));
        zoneRect.Pivot = new Vector2(0f, 1f);
        zoneRect.Size = zoneSize;

        var baseObject = engine.CreateObject("Joystick Base", zone);
        var rect = baseObject.AddComponent<UiRect>();
        rect.SetAnchor(new Vector2(0f, 1f));
        rect.Position = new Vector2(margin + stickRadius, -(margin + stickRadius));
        rect.Size = new Vector2(stickRadius * 2f, stickRadius * 2f);
        var baseImage = baseObject.AddComponent(new Image { Sprite = BaseSprite, Colour = new Colour(230, 236, 255, 200), RaycastTarget = false });

        var knobObject = engine.CreateObject("Joystick Knob", baseObject);
        var knob = knobObject.AddComponent<UiRect>();
        knob.Size = new Vector2(stickRadius, stickRadius);
        var knobImage = knobObject.AddComponent(new Image { Sprite = KnobSprite, Colour = new Colour(245, 240, 228, 235), RaycastTarget = false });

        return zone.AddComponent(new OnScreenJoystick { radius = stickRadius, baseImage = baseImage, knobImage = knobImage });
    }

    /// <summary>Reads the pointer once per frame; the input calls it too, so the order of scripts does not matter.</summary>
    public void Refresh()
    {
        var frame = Time.FrameCount;
        if (frame == refreshedFrame)
        {
            return;
        }

        refreshedFrame = frame;
        StartedThisFrame = false;
        var input = Engine.Input;
        var held = input.PointerHeld;
        if (!Enabled || !SceneObject.ActiveInHierarchy)
        {
            Release();
            wasHeld = held;
            return;
        }

        EnsureReady();
        var point = input.PointerPosition;
        if (held && !wasHeld && !dragging && CanStartAt(point))
        {
            dragging = true;
            StartedThisFrame = true;
            origin = point;
        }

        wasHeld = held;
        if (!dragging)
        {
            return;
        }

        if (held)
        {
            Follow(point);
        }
        else
        {
            Release();
        }
    }

    protected override void OnFirstFrame() => EnsureReady();

    protected override void OnFrame() => Refresh();

    protected override void OnHidden() => Release();

    private void EnsureReady()
    {
        if (ready)
        {
            return;
        }

        ready = true;
        baseRect = RectOf(baseImage, nameof(baseImage));
        knobRect = RectOf(knobImage, nameof(knobImage));
        baseHome = baseRect?.Position ?? Vector2.Zero;
        knobHome = knobRect?.Position ?? Vector2.Zero;
        baseColour = baseImage?.Colour ?? Colour.White;
        knobColour = knobImage?.Colour ?? Colour.White;
        SetOpacity(idleOpacity);
    }

    private UiRect? RectOf(Image? image, string field)
    {
        if (image is null)
        {
            return null;
        }

        var rect = image.SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            Log.Warning($"OnScreenJoystick on \"{SceneObject.Name}\": {field} has no UiRect, so it cannot follow the thumb.");
        }

        return rect;
    }

    /// <summary>
    /// Inside the zone, while the stick's layer is on top of the UI's stack, and not on a widget that takes input
    /// (a button, slider, scroll view or text field): those presses belong to the UI. Plain images over the zone
    /// do not block the stick.
    /// </summary>
    private bool CanStartAt(Vector2 point)
    {
        if (!Engine.Ui.Layers.Accepts(SceneObject) || !Engine.Ui.ScreenRectOf(SceneObject).Contains(point))
        {
            return false;
        }

        for (var o = Engine.Ui.HitTest(point); o is not null && !ReferenceEquals(o, SceneObject); o = o.Parent)
        {
            if (TakesInput(o))
            {
                return false;
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return true;
    }

    private static bool TakesInput(SceneObject o) =>
        o.GetComponent<Button>() is not null || o.GetComponent<Slider>() is not null
        || o.GetComponent<ScrollView>() is not null || o.GetComponent<InputField>() is not null;

    private void Follow(Vector2 point)
    {
        var rim = MathF.Max(radius, 1f);
        var offset = point - origin;
        var length = offset.Length();
        if (length > rim)
        {
            offset *= rim / length;
            length = rim;
        }

        var dead = Math.Clamp(deadZone, 0f, 0.95f);
        var reach = length / rim;
        Value = reach <= dead
            ? Vector2.Zero
            : new Vector2(offset.X, -offset.Y) / length * ((reach - dead) / (1f - dead));
        PlaceCentre(baseRect, origin);
        PlaceCentre(knobRect, origin + offset);
        SetOpacity(1f);
    }

    private void Release()
    {
        var wasDragging = dragging;
        dragging = false;
        Value = Vector2.Zero;
        if (!wasDragging || !ready)
        {
            return;
        }

        if (baseRect is not null)
        {
            baseRect.Position = baseHome;
        }

        if (knobRect is not null)
        {
            knobRect.Position = knobHome;
        }

        SetOpacity(idleOpacity);
    }

    // Layout is linear in the position, so shifting it by the miss puts the centre on the point whatever the anchors.
    private void PlaceCentre(UiRect? rect, Vector2 centre)
    {
        if (rect is null)
        {
            return;
        }

        var now = Engine.Ui.ScreenRectOf(rect.SceneObject).Center;
        rect.Position += centre - now;
    }

    private void SetOpacity(float opacity)
    {
        opacity = Math.Clamp(float.IsFinite(opacity) ? opacity : 1f, 0f, 1f);
        if (baseImage is not null)
        {
            baseImage.Colour = baseColour.WithAlpha((byte)MathF.Round(baseColour.A * opacity));
        }

        if (knobImage is not null)
        {
            knobImage.Colour = knobColour.WithAlpha((byte)MathF.Round(knobColour.A * opacity));
        }
    }
}
