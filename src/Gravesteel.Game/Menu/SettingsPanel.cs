using Gravesteel.Engine.Objects;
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
            sound.PlayClickSfx();
            sound.isSoundEnabled = false;
        }

        Store.SetInt(SaveKeys.Sound, 0);
        Swap(soundOnButton, soundOffButton, on: false);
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
    }

    public void OnMusicOnButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            sound.PlayClickSfx();
            sound.isMusicEnabled = false;
            sound.StopBgMusic();
        }

        Store.SetInt(SaveKeys.Music, 0);
        Swap(musicOnButton, musicOffButton, on: false);
    }

    public void OnMusicOffButtonPressed()
    {
        if (SFXManager.Instance is { } sound)
        {
            sound.PlayClickSfx();
            sound.isMusicEnabled = true;
            sound.PlayBGMusic();
        }

        Store.SetInt(SaveKeys.Music, 1);
        Swap(musicOnButton, musicOffButton, on: true);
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
    }

    public void OnCloseSettingsButtonPressed()
    {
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
        if (SFXManager.Instance is not { } sound)
        {
            return;
        }

        Swap(soundOnButton, soundOffButton, sound.isSoundEnabled);
        Swap(musicOnButton, musicOffButton, sound.isMusicEnabled);
        Swap(vibrationOnButton, vibrationOffButton, sound.isVibrationEnabled);
    }

    // Exactly one of a pair is shown: the on-button while the setting is on.
    private static void Swap(SceneObject? onButton, SceneObject? offButton, bool on)
    {
        onButton?.SetActive(on);
        offButton?.SetActive(!on);
    }
}
