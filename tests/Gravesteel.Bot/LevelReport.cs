using Gravesteel.Engine.Logging;

namespace Gravesteel.Bot;

/// <summary>One level as the bot played it, from its first frame to the frame its next button left it.</summary>
public sealed record LevelReport
{
    /// <summary>0-based level index.</summary>
    public required int Index { get; init; }

    public required string Scene { get; init; }

    public required long Frames { get; init; }

    public required double GameSeconds { get; init; }

    public required double WallSeconds { get; init; }

    public required int Kills { get; init; }

    public required int Defeats { get; init; }

    public required int GemRevives { get; init; }

    public required int AdRevives { get; init; }

    public required int Restarts { get; init; }

    /// <summary>Rewards doubled by a watched advertisement before the claim.</summary>
    public required int Doublings { get; init; }

    /// <summary>Times the not-available panel answered a request for a rewarded advertisement.</summary>
    public required int AdsUnavailable { get; init; }

    public required int ProgressBefore { get; init; }

    public required int ProgressAfter { get; init; }

    public required int GoldBefore { get; init; }

    public required int GoldAfter { get; init; }

    public required int GemsBefore { get; init; }

    public required int GemsAfter { get; init; }

    /// <summary>The coins and gems the completed panel showed when the bot pressed claim.</summary>
    public required int CoinsClaimed { get; init; }

    public required int GemsClaimed { get; init; }

    /// <summary>The revive prices the failed panel showed each time the bot revived with gems.</summary>
    public required int GemsSpent { get; init; }

    /// <summary>Warnings and errors outside the allow-list written while the level ran.</summary>
    public required IReadOnlyList<LogEntry> UnexpectedLines { get; init; }

    /// <summary>Managed heap after a full collection once the level's scene is built, before any zombie comes.</summary>
    public required long ManagedBytesAtStart { get; init; }

    /// <summary>Managed heap after a full collection, taken in the scene the next button opened.</summary>
    public required long ManagedBytesAfter { get; init; }

    public bool ProgressRoseByOne => ProgressAfter == ProgressBefore + 1;

    public bool BalancesAddUp => GoldAfter == GoldBefore + CoinsClaimed && GemsAfter == GemsBefore + GemsClaimed - GemsSpent;
}
