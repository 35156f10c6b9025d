using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Scenes;

/// <summary>The ad service's object with its not-available panel. Every scene that may start a run carries one; later copies leave.</summary>
public static class AdsBuilder
{
    /// <summary>Over the game's panels, under the advertisements themselves.</summary>
    public const int NotAvailableSortOrder = LayerOrder.NotAvailable;

    public static AdsManager Build(GameEngine engine, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        // The notice of a page that would not open goes wherever the ad service goes: into every scene a run may start in.
        LinkNoticeBuilder.Build(engine);
        var root = engine.CreateObject("AdsManager");
        var panel = NotAvailablePanel(engine, root);
        return root.AddComponent(new AdsManager
        {
            adNotAvailableCanvas = panel,

            // The local network serves the network's sample units; the release units are for the stores' builds.
            isTestAds = true,
            androidBannerAdID = "ca-app-pub-6281394750128563/4619027385",
            androidInterstitialAdID = "ca-app-pub-6281394750128563/7305418826",
            androidRewardedAdID = "ca-app-pub-6281394750128563/2851736094",
            iosBannerAdID = "ca-app-pub-6281394750128563/9163508247",
            iosInterstitialAdID = "ca-app-pub-6281394750128563/5527190463",
            iosRewardedAdID = "ca-app-pub-6281394750128563/8046372915",
            adNetwork = services.CreateAdNetwork(engine),
        });
    }

    // The service only ever shows it, so it carries its own way out.
    private static SceneObject NotAvailablePanel(GameEngine engine, SceneObject root)
    {
        var panel = engine.CreateObject("Ad Not Available", root);
        panel.AddComponent(new Canvas { Space = CanvasSpace.ScreenSpace, SortOrder = NotAvailableSortOrder });
        UiBuilder.Image(UiBuilder.Fill(engine, "Backdrop", panel), Palette.Night.WithAlpha(200));
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(640f, 280f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var message = UiBuilder.Place(engine, "Message", box, UiBuilder.TopCenter, new Vector2(0f, 44f), new Vector2(600f, 44f));
        message.AddComponent(new TextLabel { Text = "No advertisement is available right now.", FontSize = 28f, Colour = Palette.Text, Alignment = TextAlignment.MiddleCenter });
        var hint = UiBuilder.Place(engine, "Hint", box, UiBuilder.TopCenter, new Vector2(0f, 96f), new Vector2(600f, 40f));
        hint.AddComponent(new TextLabel { Text = "Please try again later.", FontSize = 26f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });
        var ok = UiBuilder.Button(engine, "OK", box, UiBuilder.BottomCenter, new Vector2(0f, -30f), new Vector2(220f, 66f), Palette.ButtonBlue, () =>
        {
            SFXManager.Instance?.PlayClickSfx();
            panel.SetActive(false);
        }, "OK");
        panel.AddComponent(new UiLayer { DefaultButton = ok, BackButton = ok });
        panel.SetActive(false);
        return panel;
    }
}
