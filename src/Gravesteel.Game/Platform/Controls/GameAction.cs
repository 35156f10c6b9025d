namespace Gravesteel.Game.Platform.Controls;

/// <summary>What the player can bind a key or a gamepad button to; the names are what the settings file keeps.</summary>
public enum GameAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Sprint,
    Attack,
    Dodge,
    Pause,
}
