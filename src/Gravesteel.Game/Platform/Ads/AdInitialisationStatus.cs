namespace Gravesteel.Game.Platform.Ads;

/// <summary>What the network reports once it has started.</summary>
public sealed record AdInitialisationStatus(bool IsReady, string Description);
