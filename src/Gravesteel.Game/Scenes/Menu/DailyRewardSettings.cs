using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Clock;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// The reward calendar's build settings: the time services tried in order and how each request is bounded, the
/// facility's flags and the seven days' rewards.
/// </summary>
public sealed record DailyRewardSettings
{
    /// <summary>No time service: the facility fails at once and stays shut; for headless runs that must not reach the network.</summary>
    public static readonly DailyRewardSettings Offline = new() { CloudClocks = [] };

    public IReadOnlyList<CloudClock> CloudClocks { get; init; } =
    [
        new CloudClock { name = "World Time API", url = CloudClock.DefaultUrl, timeFormat = CloudClock.DefaultTimeFormat },
    ];

    public bool UseCloudClock { get; init; } = true;

    public int MaxRetries { get; init; } = 3;

    /// <summary>Seconds one request may take, headers and body together.</summary>
    public float RequestTimeoutSeconds { get; init; } = 5f;

    /// <summary>A longer reply counts as a failed request.</summary>
    public int MaxReplyBytes { get; init; } = CloudClockBuilder.DefaultMaxReplyBytes;

    public bool IsSingleton { get; init; } = true;

    public bool KeepOpen { get; init; } = true;

    public bool ResetPrize { get; init; } = true;

    public int InstanceId { get; init; }

    /// <summary>Shows the test buttons: a day on, an hour on, reset, reload.</summary>
    public bool IsDebug { get; init; }

    /// <summary>Day d is entry d - 1; growing towards the chest of day 7.</summary>
    public IReadOnlyList<Reward> Rewards { get; init; } =
    [
        new Reward { unit = "Gold", reward = 50, sprite = "coin" },
        new Reward { unit = "Gems", reward = 5, sprite = "gem" },
        new Reward { unit = "Gold", reward = 100, sprite = "coin" },
        new Reward { unit = "Gems", reward = 10, sprite = "gem" },
        new Reward { unit = "Gold", reward = 200, sprite = "coin" },
        new Reward { unit = "Gems", reward = 20, sprite = "gem" },
        new Reward { unit = "Gold", reward = 500, sprite = "star" },
    ];
}
