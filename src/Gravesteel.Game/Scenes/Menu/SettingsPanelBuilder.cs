/*
 * Lays out the settings overlay in fixed coordinates and wires it to two scripts: SettingsPanel on
 * the overlay for the switches, links and closing, and DesktopSettingsSection on the right column
 * for the player's options. Each script is created before its controls, because the controls take
 * its methods as handlers. The row helpers build one row each and return the parts that change
 * later, which the callers store in the script's fields. The panel is hidden as the last step of
 * the build, and its script is returned.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// Builds the settings panel, hidden: on the left three switch rows (sound effects, music, vibration), each an ON
/// and an OFF button at the same place, and the publisher's two social pages; on the right the desktop section
/// (volumes, graphics, full screen, vertical sync, reduced motion, controls); the close button.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "Settings Panel";

    private static readonly Colour Instagram = Colour.FromHex("#A8386FE6");
    private static readonly Colour Facebook = Colour.FromHex("#3B5B9AE6");

    // The two columns' centres, from the box's top centre.
    private const float Left = -290f;
    /// <summary>
    /// With rows 540 wide, centres at -290 and 290 leave 40 between the columns and 30 to each side
    /// of the 1180-wide box. Change the two centres, RowWidth and the box's width together.
    /// </summary>
    private const float Right = 290f;
    private const float RowWidth = 540f;

    public static SettingsPanel Build(GameEngine engine, SceneObject canvas, MenuPanelsSettings settings, PlayerOptions? options = null, Action? openControls = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(settings);

        // Assigned inside the lambda, where the overlay that carries the script is made; the
        // return needs the lambda to have run.
        SettingsPanel panel = null!;
        engine.Build(() =>
        {
            var root = MenuPanelLayout.Overlay(engine, canvas, PanelName, MenuPanelLayout.Dim);
            // Added before any row, since the buttons below are bound to this instance's methods.
            // The two addresses are set in the initializer, so they are in place before the
            // component is attached.
            panel = root.AddComponent(new SettingsPanel
            {
                instagramAddress = settings.InstagramAddress,
                facebookAddress = settings.FacebookAddress,
            });
            var box = MenuPanelLayout.Box(engine, root, new Vector2(1180f, 560f), "SETTINGS", Palette.Gold);

            // The number after the caption is the row's place from the top. The three returned
            // parts go into the panel's fields below, which gives the script both buttons to swap
            // and the icon to tint; a new row needs the same set of assignments.
            var (soundOn, soundOff, soundIcon) = SwitchRow(engine, box, "Sound", SettingsPanel.SoundIcon, "SOUND", 0, panel.OnSoundOnButtonPressed, panel.OnSoundOffButtonPressed);
            var (musicOn, musicOff, musicIcon) = SwitchRow(engine, box, "Music", SettingsPanel.MusicIcon, "MUSIC", 1, panel.OnMusicOnButtonPressed, panel.OnMusicOffButtonPressed);
            var (vibrationOn, vibrationOff, vibrationIcon) = SwitchRow(engine, box, "Vibration", SettingsPanel.VibrationIcon, "VIBRATION", 2, panel.OnVibrationOnButtonPressed, panel.OnVibrationOffButtonPressed);
            panel.soundIcon = soundIcon;
            panel.musicIcon = musicIcon;
            panel.vibrationIcon = vibrationIcon;
            panel.iconOnColour = Palette.Gold;
            panel.iconOffColour = Palette.DimText;
            panel.soundOnButton = soundOn;
            panel.soundOffButton = soundOff;
            panel.musicOnButton = musicOn;
            panel.musicOffButton = musicOff;
            panel.vibrationOnButton = vibrationOn;
            panel.vibrationOffButton = vibrationOff;

            MenuPanelLayout.Text(engine, box, "Follow", UiBuilder.TopCenter, new Vector2(Left, 360f), new Vector2(560f, 26f), "Follow the graveyard", 20f, Palette.DimText, TextAlignment.MiddleCenter);
            // The two links sit 136 to either side of the column's centre; at 252 wide they leave
            // 20 between them and span 524, inside the 540 of the rows above.
            UiBuilder.Button(engine, "Instagram", box, UiBuilder.TopCenter, new Vector2(Left - 136f, 392f), new Vector2(252f, 62f), Instagram, panel.OnInstagramButtonPressed, "INSTAGRAM", fontSize: 24f);
            UiBuilder.Button(engine, "Facebook", box, UiBuilder.TopCenter, new Vector2(Left + 136f, 392f), new Vector2(252f, 62f), Facebook, panel.OnFacebookButtonPressed, "FACEBOOK", fontSize: 24f);

            // Without options from the caller the section works on a fresh PlayerOptions of its
            // own, so changes made in it reach no object the caller holds.
            DesktopSection(engine, box, options ?? new PlayerOptions(), openControls);

            var close = MenuPanelLayout.CloseButton(engine, box, UiBuilder.TopRight, new Vector2(-14f, 14f), panel.OnCloseSettingsButtonPressed, 48f);
            var layer = root.GetComponent<UiLayer>()!;
            // Close is both the default and the back button, so neither role falls on a control
            // that would change a setting.
            layer.DefaultButton = close;
            layer.BackButton = close;
            root.SetActive(false);
        });

        return panel;
    }

    // The desktop column: each row a slate plate with its name on the left and its control on the right.
    private static void DesktopSection(GameEngine engine, SceneObject box, PlayerOptions options, Action? openControls)
    {
        // The section starts 96 below the box's top and is 440 high, so it ends at 536 of the
        // box's 560. The rows are its children and count their heights from its own top edge.
        var section = UiBuilder.Place(engine, "Desktop", box, UiBuilder.TopCenter, new Vector2(Right, 96f), new Vector2(RowWidth, 440f));
        // The script must exist before the rows, which bind its methods; the rows then hand back
        // the sliders and labels it keeps.
        var script = section.AddComponent(new DesktopSettingsSection { options = options, openControls = openControls });
        (script.masterSlider, script.masterValue) = VolumeRow(engine, section, "Master Volume", "MASTER VOLUME", 0, script.OnMasterDown, script.OnMasterUp, script.OnMasterSlid);
        (script.musicSlider, script.musicValue) = VolumeRow(engine, section, "Music Volume", "MUSIC VOLUME", 1, script.OnMusicDown, script.OnMusicUp, script.OnMusicSlid);
        (script.effectsSlider, script.effectsValue) = VolumeRow(engine, section, "Effects Volume", "EFFECTS VOLUME", 2, script.OnEffectsDown, script.OnEffectsUp, script.OnEffectsSlid);
        // Row numbers go on from the three volume rows, and each number must be used once or two
        // plates land on the same spot. The width is the button's: 220 for the graphics choice,
        // 140 for the others.
        script.qualityCaption = ChoiceRow(engine, section, "Graphics", "GRAPHICS", 3, 220f, script.OnQualityPressed);
        script.fullscreenCaption = ChoiceRow(engine, section, "Full Screen", "FULL SCREEN", 4, 140f, script.OnFullscreenPressed);
        script.verticalSyncCaption = ChoiceRow(engine, section, "Vertical Sync", "VERTICAL SYNC", 5, 140f, script.OnVerticalSyncPressed);
        script.reduceMotionCaption = ChoiceRow(engine, section, "Reduced Motion", "REDUCED MOTION", 6, 140f, script.OnReduceMotionPressed);
        // This button fills row 7 by itself, without a plate: it starts at 385 and ends at 433,
        // which leaves 7 of the section's 440. One more row would need a taller section.
        UiBuilder.Button(engine, "Controls", section, UiBuilder.TopCenter, new Vector2(0f, DesktopRowY(7)), new Vector2(RowWidth, DesktopRowHeight), Palette.ButtonBlue, script.OnControlsPressed, "CONTROLS", fontSize: 22f);
    }

    private const float DesktopRowHeight = 48f;

    /// <summary>
    /// The step of 55 is the row's height of 48 plus a gap of 7, so row 3 starts at 165 and ends at
    /// 213. Raising DesktopRowHeight past 55 would make the rows overlap.
    /// </summary>
    private static float DesktopRowY(int row) => row * 55f;

    private static SceneObject DesktopPlate(GameEngine engine, SceneObject section, string name, string caption, int row)
    {
        var plate = UiBuilder.Place(engine, name, section, UiBuilder.TopCenter, new Vector2(0f, DesktopRowY(row)), new Vector2(RowWidth, DesktopRowHeight));
        UiBuilder.Image(plate, Palette.Slate);
        // Anchor and pivot are both the middle of the left edge, so the caption covers 18 to 218
        // of the plate's width and stays vertically centred. The controls that the callers add
        // have to start to the right of that.
        MenuPanelLayout.Text(engine, plate, "Name", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(200f, 36f), caption, 19f, Palette.Text, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));
        return plate;
    }

    // − slider + and the value: the slider for the pointer, the buttons for keys and pads.
    private static (Slider Slider, TextLabel Value) VolumeRow(GameEngine engine, SceneObject section, string name, string caption, int row, Action down, Action up, Action<float> slid)
    {
        var plate = DesktopPlate(engine, section, name, caption, row);
        UiBuilder.Button(engine, name + " Down", plate, new Vector2(0f, 0.5f), new Vector2(222f, 0f), new Vector2(40f, 36f), MenuPanelLayout.Muted, down, "-", fontSize: 26f);
        // The slider covers 272 to 428 of the plate's 540, between the two step buttons at offsets
        // 222 and 438. Its pivot is on the left edge, so a wider track grows towards the plus
        // button.
        var track = UiBuilder.Place(engine, name + " Slider", plate, new Vector2(0f, 0.5f), new Vector2(272f, 0f), new Vector2(156f, 20f), new Vector2(0f, 0.5f));
        var slider = track.AddComponent(new Slider { BackgroundColour = Palette.Night, FillColour = Palette.Gold, HandleColour = Palette.Text });
        // Dragging reports through this listener while the step buttons call down and up, so the
        // script has three ways in for the same value.
        slider.OnValueChanged.AddListener(slid);
        UiBuilder.Button(engine, name + " Up", plate, new Vector2(0f, 0.5f), new Vector2(438f, 0f), new Vector2(40f, 36f), MenuPanelLayout.Green, up, "+", fontSize: 26f);
        var value = MenuPanelLayout.Text(engine, plate, "Value", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(48f, 30f), "100%", 16f, Palette.DimText, TextAlignment.MiddleRight, new Vector2(1f, 0.5f));
        return (slider, value);
    }

    // A name and one button whose caption is the current choice; pressing it moves to the next.
    private static TextLabel ChoiceRow(GameEngine engine, SceneObject section, string name, string caption, int row, float width, Action pressed)
    {
        var plate = DesktopPlate(engine, section, name, caption, row);
        var button = UiBuilder.Button(engine, name + " Choice", plate, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(width, 38f), Palette.ButtonBlue, pressed, "OFF", fontSize: 20f);
        // The script needs the label and not the button, so it can rewrite the choice. The lookup
        // depends on the button's text being a child named "Caption"; under another name it would
        // fail here with a null reference.
        return button.SceneObject.FindChild("Caption")!.GetComponent<TextLabel>()!;
    }

    // A slate row with the setting's icon and name, and its two buttons on the right; the ON one shows first.
    private static (SceneObject On, SceneObject Off, Image Icon) SwitchRow(GameEngine engine, SceneObject box, string name, string sprite, string caption, int row, Action turnOff, Action turnOn)
    {
        // Rows start at 102, 186 and 270, a step of 84 for plates 70 high. The last one ends at
        // 340, 20 above the "Follow" line at 360, so a fourth row would run into it.
        var plate = UiBuilder.Place(engine, name, box, UiBuilder.TopCenter, new Vector2(Left, 102f + (row * 84f)), new Vector2(RowWidth, 70f));
        UiBuilder.Image(plate, Palette.Slate);
        var icon = UiBuilder.Place(engine, "Icon", plate, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(42f, 42f), new Vector2(0f, 0.5f));
        var image = MenuPanelLayout.Decoration(icon, Palette.Gold, sprite);
        MenuPanelLayout.Text(engine, plate, "Name", new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(260f, 44f), caption, 28f, Palette.Text, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));

        // The caption tells the present state, not what a press does: the button that reads ON is
        // the one given the turnOff action, and OFF is given turnOn.
        var on = UiBuilder.Button(engine, name + " On", plate, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(140f, 50f), MenuPanelLayout.Green, turnOff, "ON", fontSize: 24f);
        var off = UiBuilder.Button(engine, name + " Off", plate, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(140f, 50f), MenuPanelLayout.Muted, turnOn, "OFF", fontSize: 24f);
        // Both buttons share one rectangle, so just one of them may be active at a time. The row
        // leaves here in the ON state, matching the gold icon, and the panel gets both objects to
        // swap.
        off.SceneObject.SetActive(false);
        return (on.SceneObject, off.SceneObject, image);
    }
}
