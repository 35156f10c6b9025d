using System.Globalization;

namespace Gravesteel.Game.Menu;

/// <summary>One day's reward: "Gold" and "Gems" are credited, any other unit only shows.</summary>
public sealed class Reward
{
    public string unit = "";
    public int reward;

    /// <summary>The picture's sprite id.</summary>
    public string? sprite;

    public override string ToString() => reward.ToString(CultureInfo.InvariantCulture) + " " + unit;
}
