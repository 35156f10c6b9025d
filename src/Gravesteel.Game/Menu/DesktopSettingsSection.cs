using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The settings panel's desktop section: master, music and effects volumes (a slider for the pointer, − and +
/// for keys and pads), graphics, full screen, vertical sync and reduced motion, and the way to the controls.
/// Every change goes into the player's options at once; the host applies and keeps them. What it shows follows
/// the options, so a change made elsewhere (F11) shows here too.
/// </summary>
public sealed class DesktopSettingsSection : Script
{
    public const float VolumeStep = 0.1f;

    private static readonly string[] QualityNames = ["AUTO", "LOW", "MEDIUM", "HIGH"];
    private static readonly string[] LevelNames = ["LOW", "MEDIUM", "HIGH"];
    private static readonly string[] Percents = BuildPercents();

    public PlayerOptions? options;
    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public TextLabel? masterValue;
    public TextLabel? musicValue;
    public TextLabel? effectsValue;
    public TextLabel? qualityCaption;
    public TextLabel? fullscreenCaption;
    public TextLabel? verticalSyncCaption;
    public TextLabel? reduceMotionCaption;

    /// <summary>Opens the controls page; the scene sets it.</summary>
    public Action? openControls;

    private int shownVersion = -1;

    public void OnMasterDown() => Options.MasterVolume = Stepped(Options.MasterVolume, -VolumeStep);

    public void OnMasterUp() => Options.MasterVolume = Stepped(Options.MasterVolume, VolumeStep);

    public void OnMusicDown() => Options.MusicVolume = Stepped(Options.MusicVolume, -VolumeStep);

    public void OnMusicUp() => Options.MusicVolume = Stepped(Options.MusicVolume, VolumeStep);

    public void OnEffectsDown() => Options.EffectsVolume = Stepped(Options.EffectsVolume, -VolumeStep);

    public void OnEffectsUp() => Options.EffectsVolume = Stepped(Options.EffectsVolume, VolumeStep);

    public void OnMasterSlid(float value) => Options.MasterVolume = value;

    public void OnMusicSlid(float value) => Options.MusicVolume = value;

    public void OnEffectsSlid(float value) => Options.EffectsVolume = value;

    /// <summary>Auto, then low, medium, high, and round again; the new level applies at once.</summary>
    public void OnQualityPressed()
    {
        Click();
        var next = (QualityChoice)(((int)Options.Quality + 1) % QualityNames.Length);
        Options.Quality = next;
        Engine.SetQualityLevel(PlayerOptions.LevelOf(next, Engine.DeviceMemoryMegabytes));
    }

    public void OnFullscreenPressed()
    {
        Click();
        Options.Fullscreen = !Options.Fullscreen;
    }

    public void OnVerticalSyncPressed()
    {
        Click();
        Options.VerticalSync = !Options.VerticalSync;
    }

    public void OnReduceMotionPressed()
    {
        Click();
        Options.ReduceMotion = !Options.ReduceMotion;
    }

    public void OnControlsPressed()
    {
        Click();
        if (openControls is null)
        {
            Log.Warning("DesktopSettingsSection: the controls page is missing; nothing to open.");
            return;
        }

        openControls();
    }

    protected override void OnShown() => Show();

    protected override void OnFrame()
    {
        if (Options.Version != shownVersion)
        {
            Show();
        }
    }

    private PlayerOptions Options => options ??= new PlayerOptions();

    private static void Click() => SFXManager.Instance?.PlayClickSfx();

    private static string[] BuildPercents()
    {
        var percents = new string[101];
        for (var i = 0; i < percents.Length; i++)
        {
            percents[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return percents;
    }

    private static string Percent(float volume) => Percents[(int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f)];

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    // A press clicks, and its step lands on tenths, whatever the slider left.
    private static float Stepped(float volume, float by)
    {
        Click();
        return Math.Clamp(MathF.Round((volume + by) * 10f) / 10f, 0f, 1f);
    }

    private void Show()
    {
        var o = Options;
        shownVersion = o.Version;
        masterSlider?.SetValueWithoutNotify(o.MasterVolume);
        musicSlider?.SetValueWithoutNotify(o.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(o.EffectsVolume);
        SetText(masterValue, Percent(o.MasterVolume));
        SetText(musicValue, Percent(o.MusicVolume));
        SetText(effectsValue, Percent(o.EffectsVolume));
        var quality = o.Quality == QualityChoice.Auto
            ? "AUTO (" + LevelNames[PlayerOptions.LevelOf(QualityChoice.Auto, Engine.DeviceMemoryMegabytes)] + ")"
            : QualityNames[(int)o.Quality];
        SetText(qualityCaption, quality);
        SetText(fullscreenCaption, OnOff(o.Fullscreen));
        SetText(verticalSyncCaption, OnOff(o.VerticalSync));
        SetText(reduceMotionCaption, OnOff(o.ReduceMotion));
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }
}
