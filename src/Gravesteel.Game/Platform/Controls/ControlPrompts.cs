using Gravesteel.Engine.Input;

namespace Gravesteel.Game.Platform.Controls;

/// <summary>
/// The words of every prompt for each device: the current keys for the keyboard, pad buttons by their face
/// letters for the gamepad, and the touch wording for the pointer. Empty means there is nothing to show.
/// </summary>
public static class ControlPrompts
{
    public const string DragToMove = "Drag here to move";
    public const string TapToStrike = "Tap to strike";
    public const string StickToMove = "Left stick to move";

    public static string Text(PromptKind kind, InputDevice device, ControlBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return device switch
        {
            InputDevice.Gamepad => Gamepad(kind, bindings),
            InputDevice.Pointer => Pointer(kind),
            _ => Keyboard(kind, bindings),
        };
    }

    private static string Keyboard(PromptKind kind, ControlBindings bindings) => kind switch
    {
        PromptKind.Move => MoveKeys(bindings),
        PromptKind.Strike => bindings.KeyOf(GameAction.Attack) is var key and not Key.None ? ControlNames.Of(key) + " to strike" : "Attack has no key: see CONTROLS",
        PromptKind.AttackGlyph => GlyphOf(bindings.KeyOf(GameAction.Attack)),
        PromptKind.DodgeGlyph => GlyphOf(bindings.KeyOf(GameAction.Dodge)),
        PromptKind.NavigateQuit => "Arrows move · Enter choose · Esc quit",
        PromptKind.NavigateBack => "Arrows move · Enter choose · Esc back",
        _ => string.Empty,
    };

    private static string Gamepad(PromptKind kind, ControlBindings bindings) => kind switch
    {
        PromptKind.Move => StickToMove,
        PromptKind.Strike => ControlNames.Of(bindings.ButtonOf(GameAction.Attack)) + " to strike",
        PromptKind.AttackGlyph => ControlNames.Of(bindings.ButtonOf(GameAction.Attack)),
        PromptKind.DodgeGlyph => ControlNames.Of(bindings.ButtonOf(GameAction.Dodge)),
        PromptKind.NavigateQuit => "D-pad move · A choose · B quit",
        PromptKind.NavigateBack => "D-pad move · A choose · B back",
        _ => string.Empty,
    };

    private static string Pointer(PromptKind kind) => kind switch
    {
        PromptKind.Move => DragToMove,
        PromptKind.Strike => TapToStrike,
        _ => string.Empty,
    };

    // "W A S D to move", in the order the keys sit on a keyboard.
    private static string MoveKeys(ControlBindings bindings)
    {
        var up = bindings.KeyOf(GameAction.MoveUp);
        var left = bindings.KeyOf(GameAction.MoveLeft);
        var down = bindings.KeyOf(GameAction.MoveDown);
        var right = bindings.KeyOf(GameAction.MoveRight);
        return $"{ControlNames.Of(up)} {ControlNames.Of(left)} {ControlNames.Of(down)} {ControlNames.Of(right)} to move";
    }

    private static string GlyphOf(Key key) => key == Key.None ? string.Empty : ControlNames.Of(key);
}
