namespace Gravesteel.Game.Tests.Layers;

/// <summary>The three ways a player reaches the game: a mouse or a finger, the keyboard, a gamepad.</summary>
public enum Device
{
    Pointer,
    Keys,
    Gamepad,
}
