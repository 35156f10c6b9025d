using Gravesteel.Game.Menu;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// The menu panels' build settings: the publisher's two social pages, the store's web site in front of the
/// app's store page, and two switches that make the local review client fail, so the store-page fallback can
/// be seen.
/// </summary>
public sealed record MenuPanelsSettings
{
    public string InstagramAddress { get; init; } = "https://www.instagram.com/gravesteelgame/";

    public string FacebookAddress { get; init; } = "https://www.facebook.com/gaming/gravesteelgame";

    /// <summary>Scheme and host only: the app's page follows it as "/store/apps/details?id=" and the app's id.</summary>
    public string StoreAddress { get; init; } = InGameReviewManager.DefaultStoreAddress;

    /// <summary>Every review request of the local client ends in an error.</summary>
    public bool FailReviewRequests { get; init; }

    /// <summary>Every review launch of the local client ends in an error.</summary>
    public bool FailReviewLaunches { get; init; }
}
