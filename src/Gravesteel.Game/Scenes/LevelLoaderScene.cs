/*
 * Sets up the scene in a fixed order: sound and ad services first, then the loading canvas, and
 * last the AdditiveSceneManager that acts on them. Build hands that component the level names and
 * a finished but hidden game-complete panel, and does no level loading itself. The panel shares
 * the loading screen's canvas, and its buttons call the GameCompletePanel script attached to it.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes;

/// <summary>
/// The level loader's scene: a loading screen for the one frame before the chosen level replaces it, the
/// services a run may start with, and the game-complete panel the loader shows once every level is done.
/// </summary>
public static class LevelLoaderScene
{
    public const string Name = "LevelLoader";

    public static void Build(GameEngine engine, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        SoundManagerBuilder.Build(engine, services.Vibration);
        AdsBuilder.Build(engine, services);

        var canvas = UiBuilder.ScreenCanvas(engine, "Loading Screen");
        // Backdrop and caption go on the canvas before the game-complete panel. Within one canvas
        // a later panel stands over an earlier one, so building the panel first would leave it
        // behind the backdrop.
        var backdrop = UiBuilder.Fill(engine, "Backdrop", canvas);
        UiBuilder.Image(backdrop, Palette.Night);
        var caption = UiBuilder.Place(engine, "Loading", canvas, UiBuilder.Center, Vector2.Zero, new Vector2(600f, 80f), UiBuilder.Center);
        caption.AddComponent(new TextLabel { Text = "Loading…", FontSize = 44f, Colour = Palette.Moon, Alignment = TextAlignment.MiddleCenter });

        var loader = engine.CreateObject("AdditiveSceneManager");
        // The order must stay that of LevelTable, because a level is identified by its position:
        // PrepareDirectStart stores the same index in AdditiveSceneManager.levelNumber.
        var names = new string[LevelTable.SceneNames.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = LevelTable.SceneNames[i];
        }

        loader.AddComponent(new AdditiveSceneManager
        {
            sceneNames = names,
            gameCompletedPanel = GameCompletePanel(engine, canvas),
        });
    }

    private static SceneObject GameCompletePanel(GameEngine engine, SceneObject canvas)
    {
        var panel = UiBuilder.Fill(engine, "Game Complete Panel", canvas);
        UiBuilder.Image(panel, Colour.FromHex("#05070DE0"));
        // Added before the buttons because their handlers are bound to this instance.
        var script = panel.AddComponent<GameCompletePanel>();
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(600f, 400f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var star = UiBuilder.Place(engine, "Star", box, UiBuilder.TopCenter, new Vector2(0f, 22f), new Vector2(72f, 72f));
        UiBuilder.Image(star, Palette.Gold, "star");
        var title = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 100f), new Vector2(560f, 64f));
        title.AddComponent(new TextLabel { Text = "GAME COMPLETE", FontSize = 50f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        var line = UiBuilder.Place(engine, "Subtitle", box, UiBuilder.TopCenter, new Vector2(0f, 168f), new Vector2(560f, 60f));
        line.AddComponent(new TextLabel
        {
            Text = "Every grave is quiet.\nStart the levels over and keep your coins and gems.",
            FontSize = 22f,
            Colour = Palette.DimText,
            Alignment = TextAlignment.MiddleCenter,
        });
        // HOME and RESET LEVELS have centres 260 apart and are 240 wide, which leaves a gap of 20
        // between them.
        var home = UiBuilder.Button(engine, "Home", box, UiBuilder.TopCenter, new Vector2(-130f, 272f), new Vector2(240f, 76f), Palette.ButtonBlue, script.OnHomeButtonPressed, "HOME");
        panel.AddComponent(new UiLayer { DefaultButton = home });
        UiBuilder.Button(engine, "Reset", box, UiBuilder.TopCenter, new Vector2(130f, 272f), new Vector2(240f, 76f), Palette.Ember.Lerp(Palette.Night, 0.25f), script.OnResetButtonPressed, "RESET LEVELS");
        // Hidden only once complete, so the loader just has to activate it.
        panel.SetActive(false);
        return panel;
    }
}
