using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it; typed characters go in at the caret; Enter or Escape, a press
/// anywhere else, hiding it or turning it off end the edit (<see cref="OnEndEdit"/>) and drop the focus.
/// </summary>
public sealed class InputField : Component
{
    private string text = string.Empty;
    private int characterLimit;
    private int caretPosition;
    private bool interactable = true;
    private bool attached;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The content; setting it cuts it to the character limit.</summary>
    public string Text
    {
        get => text;
        set => Replace(Limit(value ?? string.Empty));
    }

    /// <summary>Shown, dimmed, while the text is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            if (value < 0)
            {
                if (attached)
                {
                    Log.Warning($"InputField on \"{SceneObject.Name}\": character limit {value} is negative; using no limit.");
                }

                value = 0;
            }

            characterLimit = value;
            Replace(Limit(text));
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret, 0..text length.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set => caretPosition = Math.Clamp(value, 0, text.Length);
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value && IsFocused)
            {
                EndEdit();
            }
        }
    }

    public float FontSize { get; set; } = 24f;

    public Colour TextColour { get; set; } = Colour.White;

    public Colour PlaceholderColour { get; set; } = new(160, 160, 160);

    /// <summary>True while the text is empty, so the placeholder shows.</summary>
    public bool ShowsPlaceholder => text.Length == 0;

    /// <summary>What to draw: the text, or the placeholder when it is empty.</summary>
    public string DisplayText => text.Length == 0 ? Placeholder : text;

    /// <summary>Takes the keyboard, as a click would; refused while not interactable or hidden.</summary>
    public void Focus()
    {
        if (attached && interactable && SceneObject.ActiveInHierarchy)
        {
            Engine.Ui.Focus(this);
        }
    }

    /// <summary>Ends editing if focused: drops the focus and runs <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (IsFocused)
        {
            Engine.Ui.EndEdit(this);
        }
    }

    /// <summary>Sets the text (cut to the limit) without telling the listeners.</summary>
    public void SetTextWithoutNotify(string? value)
    {
        text = Limit(value ?? string.Empty);
        caretPosition = Math.Min(caretPosition, text.Length);
    }

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        if (focused)
        {
            caretPosition = text.Length;
        }
    }

    internal void RaiseEndEdit() => OnEndEdit.Invoke(text, this, attached ? Log : null, "end edit");

    /// <summary>A typed character goes in at the caret; control characters and those past the limit are dropped.</summary>
    internal void Type(char character)
    {
        if (char.IsControl(character) || (characterLimit > 0 && text.Length >= characterLimit))
        {
            return;
        }

        var caret = caretPosition;
        caretPosition = caret + 1;
        Replace(string.Concat(text.AsSpan(0, caret), new ReadOnlySpan<char>(in character), text.AsSpan(caret)));
    }

    internal void PressKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace when caretPosition > 0:
                caretPosition--;
                Replace(text.Remove(caretPosition, 1));
                break;
            case Key.Delete when caretPosition < text.Length:
                Replace(text.Remove(caretPosition, 1));
                break;
            case Key.Left:
                CaretPosition = caretPosition - 1;
                break;
            case Key.Right:
                CaretPosition = caretPosition + 1;
                break;
            case Key.Home:
                caretPosition = 0;
                break;
            case Key.End:
                caretPosition = text.Length;
                break;
        }
    }

    internal override void OnAttached() => attached = true;

    protected override void OnHidden()
    {
        EndEdit();
        Engine.Ui.Forget(this);
    }

    private string Limit(string value) => characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value;

    private void Replace(string value)
    {
        caretPosition = Math.Min(caretPosition, value.Length);
        if (string.Equals(text, value, StringComparison.Ordinal))
        {
            return;
        }

        text = value;
        OnValueChanged.Invoke(text, this, attached ? Log : null, "value changed");
    }
}
