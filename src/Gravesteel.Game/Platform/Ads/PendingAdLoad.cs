namespace Gravesteel.Game.Platform.Ads;

/// <summary>A load waiting for its delay to run out, in real seconds of the engine's clock.</summary>
internal readonly record struct PendingAdLoad(double Due, Action Complete);
