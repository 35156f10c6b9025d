using Gravesteel.Engine.Logging;

namespace Gravesteel.Bot;

/// <summary>A whole game as the bot played it: every level, and where the game stood after the last one.</summary>
public sealed record PlaythroughReport
{
    public required IReadOnlyList<LevelReport> Levels { get; init; }

    public required long Frames { get; init; }

    public required double WallSeconds { get; init; }

    /// <summary>The scene the game was in at the end.</summary>
    public required string FinalScene { get; init; }

    /// <summary>The stored level progress at the end.</summary>
    public required int FinalProgress { get; init; }

    /// <summary>The static level number at the end.</summary>
    public required int FinalLevelNumber { get; init; }

    /// <summary>The level list, opened at the end, showed every level open.</summary>
    public required bool AllLevelsOpen { get; init; }

    /// <summary>Every warning and error outside the allow-list in the whole run (the first <see cref="LogWatch.KeptLines"/>).</summary>
    public required IReadOnlyList<LogEntry> UnexpectedLines { get; init; }

    public required long AllowedProblems { get; init; }

    public required long LogLines { get; init; }

    /// <summary>
    /// Managed growth from the end of the second level to the end of the last one that opened the loader: the
    /// first level fills the caches that live for the whole run, and the last opens the menu instead.
    /// </summary>
    public long ManagedGrowthBytes
    {
        get
        {
            var measured = new List<long>();
            foreach (var level in Levels)
            {
                if (level.Index >= 1 && level.Index < GameBot.LevelCount - 1)
                {
                    measured.Add(level.ManagedBytesAfter);
                }
            }

            return measured.Count < 2 ? 0 : measured[^1] - measured[0];
        }
    }
}
