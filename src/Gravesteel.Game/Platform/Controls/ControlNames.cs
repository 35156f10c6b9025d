using Gravesteel.Engine.Input;

namespace Gravesteel.Game.Platform.Controls;

/// <summary>
/// What a key, a gamepad button or an action is called on screen. Pad buttons go by position and are shown with
/// the common face letters (south is A). The names are made once, so prompts can show them every frame.
/// </summary>
public static class ControlNames
{
    private static readonly string[] Keys = MakeKeyNames();
    private static readonly string[] Buttons =
    [
        "A", "B", "X", "Y", "LB", "RB", "Start", "Back", "D-pad up", "D-pad down", "D-pad left", "D-pad right",
    ];

    private static readonly string[] Actions = ["Move up", "Move down", "Move left", "Move right", "Sprint", "Attack", "Dodge", "Pause"];

    public static string Of(Key key) => (uint)key < (uint)Keys.Length ? Keys[(int)key] : "?";

    public static string Of(GamepadButton button) => (uint)button < (uint)Buttons.Length ? Buttons[(int)button] : "?";

    public static string Of(GameAction action) => (uint)action < (uint)Actions.Length ? Actions[(int)action] : "?";

    private static string[] MakeKeyNames()
    {
        var all = Enum.GetValues<Key>();
        var names = new string[all.Length];
        foreach (var key in all)
        {
            names[(int)key] = key switch
            {
                Key.None => "—",
                >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
                Key.Escape => "Esc",
                Key.Backspace => "Bksp",
                Key.Delete => "Del",
                Key.Left => "←",
                Key.Right => "→",
                Key.Up => "↑",
                Key.Down => "↓",
                Key.LeftShift => "L-Shift",
                Key.RightShift => "R-Shift",
                Key.LeftControl => "L-Ctrl",
                Key.RightControl => "R-Ctrl",
                Key.LeftAlt => "L-Alt",
                Key.RightAlt => "R-Alt",
                _ => key.ToString(),
            };
        }

        return names;
    }
}
