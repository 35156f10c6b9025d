namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// One level's data: its scene name and number, rewards and revive price, and its waves. Each wave lists how
/// many of each zombie kind it places, in the order walker, runner, brute; trailing kinds may be left out.
/// </summary>
public sealed record LevelDefinition(
    string SceneName,
    int Number,
    int Coins,
    int Gems,
    int RevivePrice,
    float InitialDelay,
    float TimeBetweenWaves,
    int[][] Waves,
    int Seed);
