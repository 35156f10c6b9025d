using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;

namespace Gravesteel.Game.Scenes.Menu;

/// <summary>
/// Builds the settings panel, hidden: three switch rows (sound effects, music, vibration), each an ON and an
/// OFF button at the same place, the publisher's two social pages and the close button.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "Settings Panel";

    private static readonly Colour Instagram = Colour.FromHex("#A8386FE6");
    private static readonly Colour Facebook = Colour.FromHex("#3B5B9AE6");

    public static SettingsPanel Build(GameEngine engine, SceneObject canvas, MenuPanelsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(settings);

        SettingsPanel panel = null!;
        engine.Build(() =>
        {
            var root = MenuPanelLayout.Overlay(engine, canvas, PanelName, MenuPanelLayout.Dim);
            panel = root.AddComponent(new SettingsPanel
            {
                instagramAddress = settings.InstagramAddress,
                facebookAddress = settings.FacebookAddress,
            });
            var box = MenuPanelLayout.Box(engine, root, new Vector2(620f, 480f), "SETTINGS", Palette.Gold);

            var (soundOn, soundOff) = SwitchRow(engine, box, "Sound", "sound", "SOUND", 0, panel.OnSoundOnButtonPressed, panel.OnSoundOffButtonPressed);
            var (musicOn, musicOff) = SwitchRow(engine, box, "Music", "music", "MUSIC", 1, panel.OnMusicOnButtonPressed, panel.OnMusicOffButtonPressed);
            var (vibrationOn, vibrationOff) = SwitchRow(engine, box, "Vibration", "vibration", "VIBRATION", 2, panel.OnVibrationOnButtonPressed, panel.OnVibrationOffButtonPressed);
            panel.soundOnButton = soundOn;
            panel.soundOffButton = soundOff;
            panel.musicOnButton = musicOn;
            panel.musicOffButton = musicOff;
            panel.vibrationOnButton = vibrationOn;
            panel.vibrationOffButton = vibrationOff;

            MenuPanelLayout.Text(engine, box, "Follow", UiBuilder.TopCenter, new Vector2(0f, 360f), new Vector2(560f, 26f), "Follow the graveyard", 20f, Palette.DimText, TextAlignment.MiddleCenter);
            UiBuilder.Button(engine, "Instagram", box, UiBuilder.TopCenter, new Vector2(-136f, 392f), new Vector2(252f, 62f), Instagram, panel.OnInstagramButtonPressed, "INSTAGRAM", fontSize: 24f);
            UiBuilder.Button(engine, "Facebook", box, UiBuilder.TopCenter, new Vector2(136f, 392f), new Vector2(252f, 62f), Facebook, panel.OnFacebookButtonPressed, "FACEBOOK", fontSize: 24f);

            var close = MenuPanelLayout.CloseButton(engine, box, UiBuilder.TopRight, new Vector2(-14f, 14f), panel.OnCloseSettingsButtonPressed, 48f);
            var layer = root.GetComponent<UiLayer>()!;
            layer.DefaultButton = close;
            layer.BackButton = close;
            root.SetActive(false);
        });

        return panel;
    }

    // A slate row with the setting's icon and name, and its two buttons on the right; the ON one shows first.
    private static (SceneObject On, SceneObject Off) SwitchRow(GameEngine engine, SceneObject box, string name, string sprite, string caption, int row, Action turnOff, Action turnOn)
    {
        var plate = UiBuilder.Place(engine, name, box, UiBuilder.TopCenter, new Vector2(0f, 102f + (row * 84f)), new Vector2(540f, 70f));
        UiBuilder.Image(plate, Palette.Slate);
        var icon = UiBuilder.Place(engine, "Icon", plate, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(42f, 42f), new Vector2(0f, 0.5f));
        MenuPanelLayout.Decoration(icon, Palette.Gold, sprite);
        MenuPanelLayout.Text(engine, plate, "Name", new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(260f, 44f), caption, 28f, Palette.Text, TextAlignment.MiddleLeft, new Vector2(0f, 0.5f));

        var on = UiBuilder.Button(engine, name + " On", plate, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(140f, 50f), MenuPanelLayout.Green, turnOff, "ON", fontSize: 24f);
        var off = UiBuilder.Button(engine, name + " Off", plate, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(140f, 50f), MenuPanelLayout.Muted, turnOn, "OFF", fontSize: 24f);
        off.SceneObject.SetActive(false);
        return (on.SceneObject, off.SceneObject);
    }
}
