namespace Gravesteel.Game.Platform.Ads;

/// <summary>A banner's size in screen units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The network's standard banner.</summary>
    public static AdSize Banner => new(320, 50);
}
