using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.UI;

/// <summary>
/// Clickable: press and release on it run <see cref="OnClick"/>. Its state colours go to the image on the same
/// object, if there is one, whenever the state changes.
/// </summary>
public sealed class Button : Component
{
    private bool interactable = true;
    private Colour normalColour = Colour.White;
    private Colour hoverColour = new(235, 235, 235);
    private Colour pressedColour = new(200, 200, 200);
    private Colour disabledColour = new(200, 200, 200, 128);
    private bool attached;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                ApplyLook();
            }
        }
    }

    public Colour NormalColour
    {
        get => normalColour;
        set
        {
            normalColour = value;
            ApplyLook();
        }
    }

    public Colour HoverColour
    {
        get => hoverColour;
        set
        {
            hoverColour = value;
            ApplyLook();
        }
    }

    public Colour PressedColour
    {
        get => pressedColour;
        set
        {
            pressedColour = value;
            ApplyLook();
        }
    }

    public Colour DisabledColour
    {
        get => disabledColour;
        set
        {
            disabledColour = value;
            ApplyLook();
        }
    }

    /// <summary>The pointer is over it (it is the topmost widget there).</summary>
    public bool IsHovered { get; private set; }

    /// <summary>A press began on it and has not been released or handed to a scroll view.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether the keyboard or gamepad focus rests on this button.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The colour its state asks for.</summary>
    public Colour CurrentColour =>
        !interactable ? disabledColour
        : IsPressed && IsHovered ? pressedColour
        : IsHovered ? hoverColour
        : normalColour;

    internal void SetHovered(bool hovered)
    {
        if (IsHovered != hovered)
        {
            IsHovered = hovered;
            ApplyLook();
        }
    }

    internal void SetPressed(bool pressed)
    {
        if (IsPressed != pressed)
        {
            IsPressed = pressed;
            ApplyLook();
        }
    }

    internal void SetFocused(bool focused) => IsFocused = focused;

    internal void Click() => OnClick.Invoke(this, attached ? Log : null, "click");

    internal override void OnAttached() => attached = true;

    protected override void OnShown() => ApplyLook();

    protected override void OnHidden()
    {
        Engine.Ui.Forget(this);
        IsHovered = false;
        IsPressed = false;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (attached && SceneObject.GetComponent<Image>() is { } image)
        {
            image.Colour = CurrentColour;
        }
    }
}
