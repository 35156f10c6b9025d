namespace Gravesteel.Engine.UI;

/// <summary>What a draw item asks the renderer to draw.</summary>
public enum UiDrawKind
{
    /// <summary>An <see cref="UI.Image"/>: a rectangle or sprite with its fill.</summary>
    Image,

    /// <summary>A <see cref="TextLabel"/>.</summary>
    Text,

    /// <summary>A <see cref="UI.Slider"/>'s track, fill and handle.</summary>
    Slider,

    /// <summary>An <see cref="UI.InputField"/>'s text or placeholder, and its caret while focused.</summary>
    InputField,
}
