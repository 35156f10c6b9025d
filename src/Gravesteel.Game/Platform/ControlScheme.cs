namespace Gravesteel.Game.Platform;

/// <summary>The devices the player can steer with; the input follows the one last used.</summary>
public enum ControlScheme
{
    KeyboardMouse,
    Gamepad,
    Touch,
}
