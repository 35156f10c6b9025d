using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Platform.Ads;

/// <summary>
/// A banner of the local network: a strip on its own canvas, kept across scene changes. Like a mobile banner
/// it shows itself once loaded until it is hidden; it draws only while it is both visible and loaded.
/// </summary>
internal sealed class LocalBannerAd : IBannerAd
{
    private readonly LocalAdNetwork network;
    private SceneObject? root;

    public LocalBannerAd(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        IsVisible = true;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsVisible { get; private set; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The strip's object once the banner has loaded; for tests and the curious.</summary>
    public SceneObject? Root => root;

    public void Load(AdRequest request)
    {
        if (!IsDestroyed)
        {
            network.LoadBanner(this, request);
        }
    }

    public void Show()
    {
        if (!IsDestroyed)
        {
            IsVisible = true;
            Refresh();
        }
    }

    public void Hide()
    {
        if (!IsDestroyed)
        {
            IsVisible = false;
            Refresh();
        }
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        IsVisible = false;
        network.Engine.Destroy(root);
        root = null;
    }

    internal void CompleteLoad(bool filled)
    {
        if (IsDestroyed || !filled)
        {
            return;
        }

        IsLoaded = true;
        root ??= LocalAdCreatives.Banner(network.Engine, Size, Position);
        Refresh();
    }

    private void Refresh() => root?.SetActive(IsVisible && IsLoaded);
}
