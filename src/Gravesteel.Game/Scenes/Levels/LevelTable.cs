namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The ten levels. The curve climbs with more waves and tougher kinds, and eases off after each peak
/// (levels 3, 5, 8) so the player gets a breather; the first level is gentle and carries the tutorial.
/// </summary>
public static class LevelTable
{
    public static IReadOnlyList<LevelDefinition> Levels { get; } =
    [
        Level(1, 3f, 12f, [2], [3]),
        Level(2, 3f, 12f, [3], [3, 1], [4, 1]),
        Level(3, 2f, 11f, [4, 2], [4, 2], [5, 2, 1]),
        Level(4, 2f, 12f, [3, 1], [4, 2], [4, 2]),
        Level(5, 2f, 11f, [4, 2], [5, 3], [5, 3, 1], [6, 3, 2]),
        Level(6, 2f, 12f, [4, 2], [5, 2, 1], [5, 3, 1]),
        Level(7, 2f, 11f, [5, 3, 1], [6, 3, 1], [6, 4, 2], [7, 4, 2]),
        Level(8, 2f, 10f, [6, 3, 1], [6, 4, 2], [7, 4, 2], [8, 4, 3], [8, 5, 3]),
        Level(9, 2f, 11f, [5, 3, 1], [6, 4, 2], [7, 4, 2], [7, 5, 3]),
        Level(10, 2f, 10f, [7, 4, 2], [8, 5, 2], [8, 5, 3], [9, 6, 3], [10, 6, 4]),
    ];

    /// <summary>The scene names in level order: entry i is the level with index i.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Names();

    public static string SceneNameOf(int number) => $"Level{number}";

    private static LevelDefinition Level(int number, float initialDelay, float betweenWaves, params int[][] waves) => new(
        SceneNameOf(number),
        number,
        Coins: 100 + (50 * (number - 1)),
        Gems: 25 + (5 * (number - 1)),
        RevivePrice: 20 + (5 * ((number - 1) / 3)),
        initialDelay,
        betweenWaves,
        waves,
        Seed: 7919 * number);

    private static string[] Names()
    {
        var names = new string[Levels.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Levels[i].SceneName;
        }

        return names;
    }
}
