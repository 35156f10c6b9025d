/*
 * Stores the constructor's ad unit, size and position, and sets one flag per call: Load counts as
 * loaded at once with no callback, and Destroy leaves IsVisible and IsLoaded as they were.
 */
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>A banner that only keeps its flags; the storms are about full-screen reports.</summary>
internal sealed class StormBanner(string adUnitId, AdSize size, AdPosition position) : IBannerAd
{
    public string AdUnitId { get; } = adUnitId;

    public AdSize Size { get; } = size;

    public AdPosition Position { get; } = position;

    public bool IsVisible { get; private set; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Load(AdRequest request) => IsLoaded = true;

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    public void Destroy() => IsDestroyed = true;
}
