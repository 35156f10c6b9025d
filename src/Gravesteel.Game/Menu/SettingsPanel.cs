/*
 * Each switch press runs the same path: ask for the click sound, set the flag on the sound
 * manager, write 0 or 1 to the store, then redraw the row through Swap and ShowIcon. The state
 * lives in two places, the manager's flags for the running game and the store for the saved
 * choice, and a handler has to change both or they drift apart. The rows are first drawn from the
 * manager's flags, not from the store. After that, only the handlers redraw them, so a flag
 * changed elsewhere does not show here.
 */
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// Sound effects, music and vibration switches, each a pair of buttons of which one is shown, and the
/// publisher's two social pages. A switch takes effect in the sound manager at once and is stored at once;
/// the banner shows while the panel does.
/// </summary>
public sealed class SettingsPanel : Script
{
    /// <summary>The rows' icons: each setting's own while on, crossed out while off.</summary>
    public const string SoundIcon = "sound";
    public const string SoundOffIcon = "sound-off";
    public const string MusicIcon = "music";
    public const string MusicOffIcon = "music-off";
    public const string VibrationIcon = "vibration";
    public const string VibrationOffIcon = "vibration-off";

    public Image? soundIcon;
    public Image? musicIcon;
    public Image? vibrationIcon;
    public Colour iconOnColour = Colour.White;
    public Colour iconOffColour = Colour.Grey;

    /// <summary>
    /// In each pair the name tells the state the button stands for, not what a press does: the
    /// on-button is visible while the setting is on, and pressing it turns the setting off.
    /// </summary>
    public SceneObject? soundOnButton;
    public SceneObject? soundOffButton;
    public SceneObject? musicOnButton;
    public SceneObject? musicOffButton;
    public SceneObject? vibrationOnButton;
    public SceneObject? vibrationOffButton;

    /// <summary>The publisher's pages, from the build's settings.</summary>
    public string instagramAddress = string.Empty;
    public string facebookAddress = string.Empty;


    public void OnSoundOnButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            // The click is requested before the flag changes, so the manager still holds the old
            // setting at that moment.
            sound.PlayClickSfx();
            sound.isSoundEnabled = false;
        }

        // Outside the manager check on purpose of the flow: with no manager the choice is still
        // stored and the row still changes.
        Store.SetInt(SaveKeys.Sound, 0);
        Swap(soundOnButton, soundOffButton, on: false);
        ShowIcon(soundIcon, false, SoundIcon, SoundOffIcon);
    }

    public void OnSoundOffButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            sound.PlayClickSfx();
            sound.isSoundEnabled = true;
        }

        Store.SetInt(SaveKeys.Sound, 1);
        Swap(soundOnButton, soundOffButton, on: true);
        ShowIcon(soundIcon, true, SoundIcon, SoundOffIcon);
    }

    public void OnMusicOnButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            sound.PlayClickSfx();
            // Clearing the flag is paired with an explicit stop, which deals with the track
            // already playing.
            sound.isMusicEnabled = false;
            sound.StopBgMusic();
        }

        Store.SetInt(SaveKeys.Music, 0);
        Swap(musicOnButton, musicOffButton, on: false);
        ShowIcon(musicIcon, false, MusicIcon, MusicOffIcon);
    }

    public void OnMusicOffButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            sound.PlayClickSfx();
            // The flag goes up before the music is started, so the manager already counts music as
            // enabled when PlayBGMusic runs.
            sound.isMusicEnabled = true;
            sound.PlayBGMusic();
        }

        Store.SetInt(SaveKeys.Music, 1);
        Swap(musicOnButton, musicOffButton, on: true);
        ShowIcon(musicIcon, true, MusicIcon, MusicOffIcon);
    }

    public void OnVibrationOnButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            sound.PlayClickSfx();
            sound.isVibrationEnabled = false;
        }

        Store.SetInt(SaveKeys.Vibration, 0);
        Swap(vibrationOnButton, vibrationOffButton, on: false);
        ShowIcon(vibrationIcon, false, VibrationIcon, VibrationOffIcon);
    }

    public void OnVibrationOffButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            sound.PlayClickSfx();
            sound.isVibrationEnabled = true;
        }

        Store.SetInt(SaveKeys.Vibration, 1);
        Swap(vibrationOnButton, vibrationOffButton, on: true);
        ShowIcon(vibrationIcon, true, VibrationIcon, VibrationOffIcon);
    }

    public void OnCloseSettingsButtonPressed()
    {
        // The banner is not touched here; taking it down is left to OnHidden.
        SceneObject.SetActive(false);
        SFXManager.Instance?.PlayClickSfx();
    }

    public void OnInstagramButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        Engine.OpenUrl(instagramAddress);
    }

    public void OnFacebookButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        Engine.OpenUrl(facebookAddress);
    }

    // The start: the first showing after the menu scene was built. Later showings keep what the switches set.
    protected override void OnCreated()
    {
        InitButtonsState();
    }

    protected override void OnShown()
    {
        AdsManager.Instance?.ShowBannerAd();
    }

    protected override void OnHidden()
    {
        AdsManager.Instance?.HideBannerAd();
    }

    private void InitButtonsState()
    {
        // With no manager there are no flags to read, so buttons and icons stay as the scene set
        // them until a switch is pressed.
        if (SFXManager.Instance is not { } sound)
        {
            return;
        }

        Swap(soundOnButton, soundOffButton, sound.isSoundEnabled);
        ShowIcon(soundIcon, sound.isSoundEnabled, SoundIcon, SoundOffIcon);
        Swap(musicOnButton, musicOffButton, sound.isMusicEnabled);
        ShowIcon(musicIcon, sound.isMusicEnabled, MusicIcon, MusicOffIcon);
        Swap(vibrationOnButton, vibrationOffButton, sound.isVibrationEnabled);
        ShowIcon(vibrationIcon, sound.isVibrationEnabled, VibrationIcon, VibrationOffIcon);
    }

    /// <summary>
    /// Sprite and tint change together: music off, for example, gives "music-off" in iconOffColour.
    /// A row without an icon is skipped.
    /// </summary>
    private void ShowIcon(Image? icon, bool on, string onSprite, string offSprite)
    {
        if (icon is not null)
        {
            icon.Sprite = on ? onSprite : offSprite;
            icon.Colour = on ? iconOnColour : iconOffColour;
        }
    }

    // Exactly one of a pair is shown: the on-button while the setting is on.
    private static void Swap(SceneObject? onButton, SceneObject? offButton, bool on)
    {
        // With on false, the on-button is hidden and the off-button shown. A missing button is
        // skipped and its partner still switches.
        onButton?.SetActive(on);
        offButton?.SetActive(!on);
    }
}
