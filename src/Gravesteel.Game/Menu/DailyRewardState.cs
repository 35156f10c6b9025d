namespace Gravesteel.Game.Menu;

/// <summary>How a day cell of the reward calendar stands.</summary>
public enum DailyRewardState
{
    UNCLAIMED_AVAILABLE = 0,
    UNCLAIMED_UNAVAILABLE = 1,
    CLAIMED = 2,
}
