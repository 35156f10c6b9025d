namespace Gravesteel.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Text,

    /// <summary>The mouse wheel: notches in the event's position, x right and y down (towards the player).</summary>
    Scroll,
}
