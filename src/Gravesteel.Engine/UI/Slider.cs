/*
 * Turns numbers from code or a pointer position into a value held within two limits. The public
 * setters first reject NaN and infinities through Usable, then every change, including a new limit
 * or rounding mode, passes through Store, which clamps, rounds, saves and optionally notifies. A
 * listener therefore hears about a change only when the stored result differs.
 */
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.UI;

/// <summary>
/// A horizontal value picker: pressing or dragging on it sets the value from the pointer's x position,
/// left edge <see cref="Min"/> to right edge <see cref="Max"/>.
/// </summary>
public sealed class Slider : Component
{
    private float min;
    private float max = 1f;
    private float value;
    private bool wholeNumbers;
    /// <summary>
    /// Guards the use of Log and SceneObject, since properties may be set before the component is
    /// attached.
    /// </summary>
    private bool attached;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public float Min
    {
        get => min;
        set
        {
            if (Usable(value, "minimum"))
            {
                min = value;
                // Refits the current value to the new limit: with value 1, raising the minimum
                // from 0 to 3 moves it to 3 and notifies.
                Store(this.value, notify: true);
            }
        }
    }

    public float Max
    {
        get => max;
        set
        {
            if (Usable(value, "maximum"))
            {
                max = value;
                Store(this.value, notify: true);
            }
        }
    }

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Store(this.value, notify: true);
        }
    }

    /// <summary>Always between <see cref="Min"/> and <see cref="Max"/>; setting it outside clamps.</summary>
    public float Value
    {
        get => value;
        set
        {
            if (Usable(value, "value"))
            {
                Store(value, notify: true);
            }
        }
    }

    /// <summary>Where the value sits between the ends, 0..1.</summary>
    public float NormalizedValue
    {
        // Equal limits would divide zero by zero, so they read as 0.
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set
        {
            if (Usable(value, "normalized value"))
            {
                Store(min + ((max - min) * Math.Clamp(value, 0f, 1f)), notify: true);
            }
        }
    }

    public Colour BackgroundColour { get; set; } = new(60, 60, 70);

    public Colour FillColour { get; set; } = new(230, 180, 60);

    public Colour HandleColour { get; set; } = Colour.White;

    /// <summary>Sets the value (clamped) without telling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue)
    {
        if (Usable(newValue, "value"))
        {
            Store(newValue, notify: false);
        }
    }

    internal void SetFromPointer(Vector2 point, ScreenRect rect)
    {
        // Pointer x 150 on a rectangle at 100, 200 wide, gives 0.25; a zero width gives 0 instead
        // of dividing by it.
        var t = rect.Width > 0f ? Math.Clamp((point.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        Store(min + ((max - min) * t), notify: true);
    }

    internal override void OnAttached() => attached = true;

    protected override void OnHidden() => Engine.Ui.Forget(this);

    private void Store(float candidate, bool notify)
    {
        // Limits are set one at a time and may cross; Math.Clamp throws when its lower bound
        // exceeds its upper.
        var low = MathF.Min(min, max);
        var high = MathF.Max(min, max);
        var conformed = Math.Clamp(candidate, low, high);
        if (wholeNumbers)
        {
            // Rounding can leave the range, so it is clamped again to whole limits: within 0.5 to
            // 3.5, 3.5 rounds to 4 and returns to 3.
            conformed = Math.Clamp(MathF.Round(conformed), MathF.Ceiling(low), MathF.Max(MathF.Ceiling(low), MathF.Floor(high)));
        }

        if (conformed == value)
        {
            return;
        }

        // Saved before notifying, so a listener that reads Value sees the new one.
        value = conformed;
        if (notify)
        {
            OnValueChanged.Invoke(value, this, attached ? Log : null, "value changed");
        }
    }

    private bool Usable(float candidate, string what)
    {
        if (float.IsFinite(candidate))
        {
            return true;
        }

        if (attached)
        {
            Log.Warning($"Slider on \"{SceneObject.Name}\": {what} {candidate} is not a number; ignored.");
        }

        return false;
    }
}
