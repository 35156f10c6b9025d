namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// What watching the rewarded advertisement earns this time, in the game's words: the advertisement's title,
/// its picture, and the short form its count-down line names ("+100 coins").
/// </summary>
public sealed record RewardedOffer(string Title, string Sprite, string Gives);
