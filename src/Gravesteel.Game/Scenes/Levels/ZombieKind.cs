namespace Gravesteel.Game.Scenes.Levels;

/// <summary>The zombie templates a wave can hold.</summary>
public enum ZombieKind
{
    Walker,
    Runner,
    Brute,
}
