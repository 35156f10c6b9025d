/*
 * Assembles the key binding screen in one engine.Build pass and returns its ControlsPanel,
 * switched off. Build lays out the box and the headings, then calls Row once for each entry of
 * ControlBindings.Actions. Row makes the two binding buttons, ties them to the panel's handlers
 * and stores them with their captions in the panel under the action's index. The status line,
 * RESET and BACK follow, and the focus settings come last because they need the first row's
 * button.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Controls;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// Builds the controls panel, hidden, on a canvas of its own inside the given one, so it stands over the settings
/// panel that opens it: a row per action with its name, its keyboard and its gamepad binding, the line that tells
/// what happened, RESET and BACK.
/// </summary>
public static class ControlsPanelBuilder
{
    public const string PanelName = "Controls Panel";

    /// <summary>Over the menu's panels and the pause panel, under the result panels and every notice.</summary>
    public const int SortOrder = LayerOrder.Controls;

    /// <summary>
    /// The heights have to agree by hand: with eight actions the status line starts at 116 + 8 * 54
    /// + 6 = 554 and ends at 606, just above the buttons at 616. A ninth row would push it into
    /// them unless BoxHeight grows too.
    /// </summary>
    private const float BoxWidth = 640f;
    private const float BoxHeight = 696f;
    private const float FirstRowY = 116f;
    private const float RowPitch = 54f;
    private const float RowHeight = 48f;
    /// <summary>
    /// Columns are measured from the plate's left edge: the name ends at 180, the keyboard button
    /// runs from 188 to 398 and the gamepad button from 408 to 580, inside the 592 of RowWidth.
    /// </summary>
    private const float NameX = 16f;
    private const float NameWidth = 164f;
    private const float KeyX = 188f;
    private const float KeyWidth = 210f;
    private const float PadX = 408f;
    private const float PadWidth = 172f;
    private const float RowWidth = 592f;

    public static ControlsPanel Build(GameEngine engine, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvas);

        // Assigned inside the callback, so the return value relies on engine.Build having run it
        // before coming back.
        ControlsPanel panel = null!;
        engine.Build(() =>
        {
            var own = engine.CreateObject("Controls Canvas", canvas);
            own.AddComponent(new Canvas { Space = CanvasSpace.ScreenSpace, SortOrder = SortOrder });
            var root = MenuPanelLayout.Overlay(engine, own, PanelName, MenuPanelLayout.Dim);
            panel = root.AddComponent(new ControlsPanel());
            var box = MenuPanelLayout.Box(engine, root, new Vector2(BoxWidth, BoxHeight), "CONTROLS", Palette.Gold, 42f);

            // (640 - 592) / 2 = 24. The headings add it to KeyX and PadX because they hang on the
            // box, while the buttons hang on a plate already shifted by it.
            var left = (BoxWidth - RowWidth) / 2f;
            MenuPanelLayout.Text(engine, box, "Keyboard Heading", UiBuilder.TopLeft, new Vector2(left + KeyX, 84f), new Vector2(KeyWidth, 26f), "KEYBOARD", 20f, Palette.DimText, TextAlignment.MiddleCenter);
            MenuPanelLayout.Text(engine, box, "Gamepad Heading", UiBuilder.TopLeft, new Vector2(left + PadX, 84f), new Vector2(PadWidth, 26f), "GAMEPAD", 20f, Palette.DimText, TextAlignment.MiddleCenter);

            var actions = ControlBindings.Actions;
            for (var i = 0; i < actions.Count; i++)
            {
                Row(engine, box, panel, actions[i], i, new Vector2(left, FirstRowY + (i * RowPitch)));
            }

            panel.statusText = MenuPanelLayout.Text(engine, box, "Status", UiBuilder.TopCenter, new Vector2(0f, FirstRowY + (actions.Count * RowPitch) + 6f), new Vector2(RowWidth, 52f), ControlsPanel.IdleText, 20f, Palette.Text, TextAlignment.MiddleCenter);

            var buttonsY = BoxHeight - 80f;
            UiBuilder.Button(engine, "Reset", box, UiBuilder.TopCenter, new Vector2(-130f, buttonsY), new Vector2(220f, 60f), MenuPanelLayout.Muted, panel.OnResetButtonPressed, "RESET", fontSize: 26f);
            var back = UiBuilder.Button(engine, "Back", box, UiBuilder.TopCenter, new Vector2(130f, buttonsY), new Vector2(220f, 60f), Palette.ButtonBlue, panel.OnBackButtonPressed, "BACK", fontSize: 26f);

            var layer = root.GetComponent<UiLayer>()!;
            // Needs at least one action, since slot 0 is filled by the first Row call.
            layer.DefaultButton = panel.keyButtons[0];
            layer.BackButton = back;
            root.SetActive(false);
        });

        return panel;
    }

    private static void Row(GameEngine engine, SceneObject box, ControlsPanel panel, GameAction action, int index, Vector2 at)
    {
        var plate = UiBuilder.Place(engine, action.ToString(), box, UiBuilder.TopLeft, at, new Vector2(RowWidth, RowHeight));
        MenuPanelLayout.Decoration(plate, Palette.Slate);
        MenuPanelLayout.Text(engine, plate, "Name", new Vector2(0f, 0.5f), new Vector2(NameX, 0f), new Vector2(NameWidth, RowHeight), ControlNames.Of(action).ToUpperInvariant(), 22f, Palette.Text, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));

        var keys = UiBuilder.Button(engine, "Keyboard", plate, new Vector2(0f, 0.5f), new Vector2(KeyX, 0f), new Vector2(KeyWidth, RowHeight - 8f), Palette.ButtonBlue, () => panel.OnKeyButtonPressed(action), string.Empty, fontSize: 20f);
        // With the pivot at the left middle, KeyX is the distance to the button's left edge and
        // the button sits centred on the plate's height.
        keys.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        var pad = UiBuilder.Button(engine, "Gamepad", plate, new Vector2(0f, 0.5f), new Vector2(PadX, 0f), new Vector2(PadWidth, RowHeight - 8f), Palette.ButtonBlue, () => panel.OnPadButtonPressed(action), string.Empty, fontSize: 20f);
        pad.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);

        // These are assignments, not additions, so the panel's collections must already have a
        // slot for the index.
        panel.keyButtons[index] = keys;
        panel.padButtons[index] = pad;
        panel.keyCaptions[index] = keys.SceneObject.GetComponentInChildren<TextLabel>();
        panel.padCaptions[index] = pad.SceneObject.GetComponentInChildren<TextLabel>();
    }
}
