using System.Globalization;
using System.Text;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it; typed characters go in at the caret; Enter or Escape, a press
/// anywhere else, hiding it or turning it off end the edit (<see cref="OnEndEdit"/>) and drop the focus.
/// The text is always whole: the caret, Backspace, Delete and the limit's cut move by what the player sees as
/// one character (a letter with its accents, an emoji), so no half of a surrogate pair is ever left behind.
/// </summary>
public sealed class InputField : Component
{
    private string text = string.Empty;
    private int characterLimit;
    private int caretPosition;
    private bool interactable = true;
    private bool attached;

    // The first half of a character outside the basic plane, waiting for its second half.
    private char pendingHigh;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The content; setting it cuts it to the character limit, and a lone surrogate becomes U+FFFD.</summary>
    public string Text
    {
        get => text;
        set => Replace(Limit(value ?? string.Empty));
    }

    /// <summary>Shown, dimmed, while the text is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Most code points the text may hold (an emoji counts once); 0 means no limit.</summary>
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

    /// <summary>True while it has the keyboard: the caret shows and typing goes in.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Whether the keyboard and gamepad focus rests on it (editing or not).</summary>
    public bool HasFocusRing { get; private set; }

    /// <summary>UTF-16 units before the caret, 0..text length, always at the start of a whole character.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set => caretPosition = ElementStartAtOrBefore(text, Math.Clamp(value, 0, text.Length));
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
        caretPosition = ElementStartAtOrBefore(text, Math.Min(caretPosition, text.Length));
    }

    internal void SetFocusRing(bool focused) => HasFocusRing = focused;

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        pendingHigh = default;
        if (focused)
        {
            caretPosition = text.Length;
        }
    }

    internal void RaiseEndEdit() => OnEndEdit.Invoke(text, this, attached ? Log : null, "end edit");

    /// <summary>
    /// A typed character goes in at the caret. Control characters, characters past the limit and a surrogate
    /// without its other half are dropped; the two halves of a character beyond the basic plane arrive one after
    /// the other and go in together.
    /// </summary>
    internal void Type(char character)
    {
        var high = pendingHigh;
        pendingHigh = default;
        if (char.IsHighSurrogate(character))
        {
            pendingHigh = character;
            return;
        }

        Span<char> typed = stackalloc char[2];
        var length = 1;
        if (char.IsLowSurrogate(character))
        {
            if (high == default)
            {
                return;
            }

            typed[0] = high;
            typed[1] = character;
            length = 2;
        }
        else if (char.IsControl(character))
        {
            return;
        }
        else
        {
            typed[0] = character;
        }

        if (characterLimit > 0 && CodePoints(text) >= characterLimit)
        {
            return;
        }

        var caret = caretPosition;
        caretPosition = caret + length;
        Replace(string.Concat(text.AsSpan(0, caret), typed[..length], text.AsSpan(caret)));
    }

    internal void PressKey(Key key)
    {
        pendingHigh = default;
        switch (key)
        {
            case Key.Backspace when caretPosition > 0:
                var start = PreviousElementStart(text, caretPosition);
                var removed = caretPosition - start;
                caretPosition = start;
                Replace(text.Remove(start, removed));
                break;
            case Key.Delete when caretPosition < text.Length:
                Replace(text.Remove(caretPosition, StringInfo.GetNextTextElementLength(text.AsSpan(caretPosition))));
                break;
            case Key.Left:
                caretPosition = PreviousElementStart(text, caretPosition);
                break;
            case Key.Right when caretPosition < text.Length:
                caretPosition += StringInfo.GetNextTextElementLength(text.AsSpan(caretPosition));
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

    private static int CodePoints(ReadOnlySpan<char> value)
    {
        var count = 0;
        for (var i = 0; i < value.Length; i++)
        {
            if (!(char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Where the whole character that ends at (or spans) <paramref name="index"/> starts.</summary>
    private static int PreviousElementStart(string value, int index)
    {
        var start = 0;
        while (start < value.Length)
        {
            var next = start + StringInfo.GetNextTextElementLength(value.AsSpan(start));
            if (next >= index)
            {
                return start;
            }

            start = next;
        }

        return start;
    }

    private static int ElementStartAtOrBefore(string value, int index)
    {
        var start = 0;
        while (start < index)
        {
            var next = start + StringInfo.GetNextTextElementLength(value.AsSpan(start));
            if (next > index)
            {
                return start;
            }

            start = next;
        }

        return index;
    }

    /// <summary>
    /// Whole characters from the start while they fit the limit in code points; a lone surrogate becomes U+FFFD
    /// first, as the store would keep it. A single character longer than the limit is cut between code points.
    /// </summary>
    private string Limit(string value)
    {
        if (HasLoneSurrogate(value))
        {
            value = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(value));
        }

        if (characterLimit <= 0 || CodePoints(value) <= characterLimit)
        {
            return value;
        }

        var end = 0;
        var used = 0;
        while (end < value.Length)
        {
            var length = StringInfo.GetNextTextElementLength(value.AsSpan(end));
            var points = CodePoints(value.AsSpan(end, length));
            if (used + points > characterLimit)
            {
                if (end == 0)
                {
                    return CutByCodePoints(value, characterLimit);
                }

                break;
            }

            used += points;
            end += length;
        }

        return value[..end];
    }

    private static string CutByCodePoints(string value, int limit)
    {
        var end = 0;
        for (var n = 0; n < limit && end < value.Length; n++)
        {
            end += char.IsHighSurrogate(value[end]) && end + 1 < value.Length && char.IsLowSurrogate(value[end + 1]) ? 2 : 1;
        }

        return value[..end];
    }

    private static bool HasLoneSurrogate(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(value[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void Replace(string value)
    {
        caretPosition = ElementStartAtOrBefore(value, Math.Min(caretPosition, value.Length));
        if (string.Equals(text, value, StringComparison.Ordinal))
        {
            return;
        }

        text = value;
        OnValueChanged.Invoke(text, this, attached ? Log : null, "value changed");
    }
}
