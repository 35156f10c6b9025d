namespace Gravesteel.Game.Platform.Ads;

/// <summary>The reward a watched advertisement grants, as the network names it.</summary>
public sealed record AdReward(string Type, double Amount);
