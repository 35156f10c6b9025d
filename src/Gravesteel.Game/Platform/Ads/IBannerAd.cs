namespace Gravesteel.Game.Platform.Ads;

/// <summary>A banner strip. Show and hide work before its load has finished and while it is loaded.</summary>
public interface IBannerAd
{
    string AdUnitId { get; }

    AdSize Size { get; }

    AdPosition Position { get; }

    /// <summary>Shown and not hidden since; it draws once it is also loaded.</summary>
    bool IsVisible { get; }

    bool IsLoaded { get; }

    bool IsDestroyed { get; }

    void Load(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}
