/*
 * Assembles the rating prompt and its review service in one engine.Build call and returns the
 * panel script for the caller to show. The manager object with its client factory comes first,
 * then the dimmed overlay, the script on it, and the box whose buttons call that script. Last, the
 * overlay's UiLayer is told its default and back buttons and the whole panel is switched off.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Review;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// Builds the rate-us panel, hidden, with its rate, later and close buttons, and the scene's review manager on
/// an object of its own (hiding the panel must not stop the review's sequences).
/// </summary>
public static class RateusPanelBuilder
{
    public const string PanelName = "Rate Us Panel";
    public const string ManagerName = "InGameReviewManager";

    /// <summary>The panel under the canvas; the review client comes from the factory, or is the local one with the settings' failure switches.</summary>
    public static RateusPanel Build(GameEngine engine, SceneObject canvas, MenuPanelsSettings settings, Func<GameEngine, IStoreReviewClient>? reviewClientFactory = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(settings);

        // Filled in by the lambda below, because the script exists only once its overlay does; the
        // return relies on engine.Build having run the lambda by then.
        RateusPanel panel = null!;
        engine.Build(() =>
        {
            var manager = engine.CreateObject(ManagerName);
            // The manager gets a factory and not a client, so no client is created at this point.
            // A caller's factory wins over the local client, and the two failure switches are then
            // not read.
            manager.AddComponent(new InGameReviewManager
            {
                storeAddress = settings.StoreAddress,
                reviewClientFactory = reviewClientFactory is null
                    ? () => new LocalReviewClient(engine, settings.FailReviewRequests, settings.FailReviewLaunches)
                    : () => reviewClientFactory(engine),
            });

            var root = MenuPanelLayout.Overlay(engine, canvas, PanelName, MenuPanelLayout.Dim);
            panel = root.AddComponent<RateusPanel>();
            var box = MenuPanelLayout.Box(engine, root, new Vector2(620f, 420f), "ENJOYING GRAVESTEEL?", Palette.Gold, 40f);
            for (var i = 0; i < 5; i++)
            {
                // Subtracting 2 centres the five stars on the box: x runs -144, -72, 0, 72, 144,
                // and stars 60 wide at a step of 72 leave gaps of 12.
                var star = UiBuilder.Place(engine, "Star " + (i + 1), box, UiBuilder.TopCenter, new Vector2((i - 2) * 72f, 96f), new Vector2(60f, 60f));
                MenuPanelLayout.Decoration(star, Colour.White, "star");
            }

            MenuPanelLayout.Text(engine, box, "Message", UiBuilder.TopCenter, new Vector2(0f, 180f), new Vector2(560f, 32f), "If the graveyard kept you up at night,", 24f, Palette.Text, TextAlignment.MiddleCenter);
            MenuPanelLayout.Text(engine, box, "Message 2", UiBuilder.TopCenter, new Vector2(0f, 214f), new Vector2(560f, 32f), "a rating helps other fighters find it.", 24f, Palette.DimText, TextAlignment.MiddleCenter);

            var rate = UiBuilder.Button(engine, "Rate", box, UiBuilder.BottomCenter, new Vector2(-132f, -36f), new Vector2(244f, 72f), MenuPanelLayout.Green, panel.OnRateusButtonPressed, "RATE US", fontSize: 28f);
            UiBuilder.Button(engine, "Later", box, UiBuilder.BottomCenter, new Vector2(132f, -36f), new Vector2(244f, 72f), Palette.ButtonBlue, panel.OnLaterButtonPressed, "LATER", fontSize: 28f);
            var close = MenuPanelLayout.CloseButton(engine, box, UiBuilder.TopRight, new Vector2(-14f, 14f), panel.OnLaterButtonPressed, 48f);
            // Overlay has already added the UiLayer, so the lookup finds it. Close and Later share
            // one handler, so leaving by either takes the same path.
            var layer = root.GetComponent<UiLayer>()!;
            layer.DefaultButton = rate;
            layer.BackButton = close;
            root.SetActive(false);
        });

        return panel;
    }
}
