using System.Globalization;
using Gravesteel.Game.Data;

namespace Gravesteel.StoreWriter;

/// <summary>
/// A seeded stream of the writes the game makes: its own keys with values of their own types, the daily-reward
/// keys of one reward calendar (suffixed with the calendar's id when that is not 0), and the deletes the game
/// makes (the game-complete reset of "CurrentLevel", the calendar's test reset).
/// </summary>
internal sealed class GameWrites
{
    private static readonly string[] Names = ["Guest - 01", "Ash", "Zoë of the Graves", "Mara", "墓守", "  spaced  out  ", "x"];

    private readonly Random random;
    private readonly string[] keys;
    private int launches;

    public GameWrites(int seed, int calendarId)
    {
        random = new Random(seed);
        var suffix = calendarId == 0 ? string.Empty : "_" + calendarId.ToString(CultureInfo.InvariantCulture);
        keys =
        [
            SaveKeys.Music, SaveKeys.Sound, SaveKeys.Vibration, SaveKeys.Gold, SaveKeys.Gems, SaveKeys.PrivacyPolicy,
            SaveKeys.AppOpened, SaveKeys.CurrentLevel, SaveKeys.CurrentDisplayImage, SaveKeys.PlayerName,
            SaveKeys.Player_0, SaveKeys.Player_1, SaveKeys.Player_2, SaveKeys.Player_3, SaveKeys.Player_4,
            SaveKeys.Player_5, SaveKeys.Player_6, SaveKeys.Player_7, SaveKeys.SelectedPlayer,
            "LastReward" + suffix, "LastRewardTime" + suffix, "DebugTime" + suffix,
        ];
    }

    /// <summary>The next write: the key, "int", "text" or "delete", and the value as text (empty for a delete).</summary>
    public (string Key, string Kind, string Value) Next()
    {
        var key = keys[random.Next(keys.Length)];
        var number = key switch
        {
            "Gold" => random.Next(0, 1_000_000),
            "Gems" => random.Next(0, 10_000),
            "AppOpened" => ++launches,
            "CurrentLevel" => random.Next(0, 11),
            "CurrentDisplayImage" => random.Next(0, 6),
            "SelectedPlayer" => random.Next(0, 8),
            _ when key.StartsWith("LastReward", StringComparison.Ordinal) => random.Next(1, 31),
            _ when key.StartsWith("DebugTime", StringComparison.Ordinal) => random.Next(-48, 49),
            _ => random.Next(0, 2),
        };

        if ((key == SaveKeys.CurrentLevel || key.StartsWith("DebugTime", StringComparison.Ordinal) || key.StartsWith("LastReward", StringComparison.Ordinal))
            && random.Next(8) == 0)
        {
            return (key, "delete", string.Empty);
        }

        if (key == SaveKeys.PlayerName)
        {
            return (key, "text", Names[random.Next(Names.Length)] + random.Next(100).ToString(CultureInfo.InvariantCulture));
        }

        if (key.StartsWith("LastRewardTime", StringComparison.Ordinal))
        {
            var moment = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(random.Next());
            return (key, "text", moment.ToString("O", CultureInfo.InvariantCulture));
        }

        return (key, "int", number.ToString(CultureInfo.InvariantCulture));
    }
}
