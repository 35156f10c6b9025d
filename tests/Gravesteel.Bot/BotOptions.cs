namespace Gravesteel.Bot;

/// <summary>How the bot plays: its seed, where it doubles a reward or restarts, and how long it waits before it calls itself stuck.</summary>
public sealed record BotOptions
{
    /// <summary>Seeds the engine's random numbers and the local ad network's delays and fills.</summary>
    public int Seed { get; init; } = 7;

    /// <summary>By 0-based level index: how many times the bot watches an advertisement to double the reward before it claims.</summary>
    public IReadOnlyDictionary<int, int> Doublings { get; init; } = new Dictionary<int, int> { [1] = 1, [4] = 2, [7] = 1 };

    /// <summary>Answer the first defeat of the run with restart rather than a revive.</summary>
    public bool RestartAtFirstDefeat { get; init; } = true;

    /// <summary>
    /// Every so many revives the bot watches an advertisement even when it could pay; otherwise it pays gems
    /// whenever the balance covers the price and watches an advertisement when it does not. 0: always pay when it can.
    /// </summary>
    public int AdReviveEvery { get; init; } = 3;

    /// <summary>Game frames one level may take, restarts included, before the bot gives up on it.</summary>
    public long MaxFramesPerLevel { get; init; } = 60 * 60 * 20;

    /// <summary>Frames a panel, scene or advertisement may take to come or go before the bot gives up waiting.</summary>
    public int MaxWaitFrames { get; init; } = 60 * 60;

    /// <summary>
    /// The headless host keeps every log line and every sound started; the bot watches the log through its own
    /// sink and empties both records this often, so a long run does not hold them all in memory.
    /// </summary>
    public int ClearCaptureEveryFrames { get; init; } = 600;
}
