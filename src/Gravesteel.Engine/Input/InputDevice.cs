namespace Gravesteel.Engine.Input;

/// <summary>The kinds of device a player presses with; prompts follow the one used last.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,

    /// <summary>The mouse or a touch screen: a click, a tap, the start of a drag.</summary>
    Pointer,
}
