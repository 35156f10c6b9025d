/*
 * Builds the object tree of the review sheet in one pass and returns its LocalReviewSheet
 * component, already wired to the client. The buttons call straight into that component, which
 * holds the rating and reports back through LocalReviewClient.OnSheetClosed when it closes.
 * Nothing is kept here between calls, so the build order inside Build matters: the component comes
 * first, because later steps attach handlers and buttons to it.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Scenes;

namespace Gravesteel.Game.Platform.Review;

/// <summary>
/// Builds the local review sheet: a light card rising from the bottom of the screen, over everything the game
/// draws, as a store's own sheet would be. It lives on its own canvas and outlasts a scene change.
/// </summary>
internal static class LocalReviewSheetLayout
{
    /// <summary>Over the game's panels and its advertisements: the store's sheet belongs to the system.</summary>
    public const int SortOrder = LayerOrder.ReviewSheet;

    public const string Name = "Review Sheet";

    private static readonly Colour Surface = Colour.FromHex("#F4F2EC");
    private static readonly Colour Ink = Colour.FromHex("#1F2430");
    private static readonly Colour Muted = Colour.FromHex("#5C6270");
    private static readonly Colour StoreGreen = Colour.FromHex("#01875F");
    private static readonly Colour Shade = Colour.FromHex("#000000A0");

    /// <summary>
    /// Does not check for a sheet already on screen; LaunchReviewFlow calls it only when its Sheet
    /// is null, which prevents stacking.
    /// </summary>
    public static LocalReviewSheet Build(GameEngine engine, LocalReviewClient client)
    {
        // Assigned inside the callback, so the return below relies on engine.Build having run it
        // by then.
        LocalReviewSheet sheet = null!;
        engine.Build(() =>
        {
            var root = UiBuilder.ScreenCanvas(engine, Name, SortOrder);
            root.KeepAcrossScenes();
            sheet = root.AddComponent(new LocalReviewSheet { client = client });
            var focus = root.AddComponent<UiLayer>();

            // The shade takes every press, so nothing of the game can be pressed under the sheet.
            UiBuilder.Image(UiBuilder.Fill(engine, "Shade", root), Shade);

            var card = UiBuilder.Place(engine, "Card", root, UiBuilder.BottomCenter, new Vector2(0f, -24f), new Vector2(680f, 360f));
            UiBuilder.Image(card, Surface);

            var icon = UiBuilder.Place(engine, "App Icon", card, UiBuilder.TopLeft, new Vector2(32f, 28f), new Vector2(72f, 72f));
            UiBuilder.Image(icon, Colour.FromHex("#1C2336"));
            UiBuilder.Image(UiBuilder.Fill(engine, "Fighter", icon, margin: 6f), Colour.White, "fighter_0");
            Text(engine, card, "App Name", new Vector2(124f, 32f), new Vector2(400f, 36f), "Gravesteel", 30f, Ink);
            Text(engine, card, "Publisher", new Vector2(124f, 68f), new Vector2(400f, 28f), "Rate this app", 22f, Muted);

            // The corner button doubles as the layer's back control, so backing out takes the same
            // path as "not now" and ends the launch without a rating.
            focus.BackButton = UiBuilder.Button(engine, "Not Now", card, UiBuilder.TopRight, new Vector2(-20f, 20f), new Vector2(48f, 48f), Muted, sheet.OnNotNowPressed, sprite: "close");

            var prompt = UiBuilder.Place(engine, "Prompt", card, UiBuilder.TopCenter, new Vector2(0f, 118f), new Vector2(620f, 30f));
            prompt.AddComponent(new TextLabel { Text = "Tell others what you think", FontSize = 24f, Colour = Ink, Alignment = TextAlignment.MiddleCenter });

            for (var i = 0; i < 5; i++)
            {
                // Each handler needs its own copy: the loop variable is shared, so after the loop
                // every star would send 6, which OnStarPressed rejects.
                var stars = i + 1;
                // Centres fall at -168, -84, 0, 84 and 168, leaving 16 units between stars 68
                // wide.
                var star = UiBuilder.Button(engine, "Star " + stars, card, UiBuilder.TopCenter, new Vector2((i - 2) * 84f, 160f), new Vector2(68f, 68f), LocalReviewSheet.UnlitStar, () => sheet.OnStarPressed(stars), sprite: "star");
                // List order is the rating order: OnStarPressed lights the indexes below the
                // chosen number and takes the count as the highest rating.
                sheet.starButtons.Add(star);
            }

            var later = UiBuilder.Button(engine, "Later", card, UiBuilder.BottomCenter, new Vector2(-120f, -28f), new Vector2(200f, 62f), Colour.FromHex("#DCD8CE"), sheet.OnNotNowPressed);
            UiBuilder.Label(engine, "Caption", later.SceneObject, "NOT NOW", 24f, StoreGreen);
            // LocalReviewSheet.OnCreated disables this button only if the field is set when it
            // runs; the first valid star enables it.
            sheet.submitButton = UiBuilder.Button(engine, "Submit", card, UiBuilder.BottomCenter, new Vector2(120f, -28f), new Vector2(200f, 62f), StoreGreen, sheet.OnSubmitPressed, "SUBMIT", fontSize: 24f);
            // Index 4 is the fifth star, so the loop must have filled the list first.
            focus.DefaultButton = sheet.starButtons[4];
        });

        return sheet;
    }

    private static void Text(GameEngine engine, SceneObject card, string name, Vector2 position, Vector2 size, string text, float fontSize, Colour colour)
    {
        var o = UiBuilder.Place(engine, name, card, UiBuilder.TopLeft, position, size);
        o.AddComponent(new TextLabel { Text = text, FontSize = fontSize, Colour = colour, Alignment = TextAlignment.MiddleLeft });
    }
}
