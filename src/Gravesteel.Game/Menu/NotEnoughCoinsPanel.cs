using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Menu;

/// <summary>The popup for coins short of a price: the menu layer under it steps aside while it is up.</summary>
public sealed class NotEnoughCoinsPanel : Script
{
    /// <summary>The layer hidden while the popup is shown; the popup's own, set by the scene.</summary>
    internal SceneObject? safeAreaCanvas;

    protected override void OnShown() => safeAreaCanvas?.SetActive(false);

    protected override void OnHidden() => safeAreaCanvas?.SetActive(true);
}
