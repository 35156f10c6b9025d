/*
 * Covers the settings panel: its three switches, social links, banner and close button. A switch
 * press has to agree in three places: the sound manager's flag, the stored value (1 for on, 0 for
 * off) and which button of the On and Off pair is active. Tests read all three through the rig,
 * and use rig.Played to check which sounds were heard and in what order. The panel must also work
 * when the sound manager or the advertisement service is absent.
 */
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Data;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.MenuPanels;

public sealed class SettingsTests
{
    /// <summary>
    /// The order inside the switch decides what is heard. Turning sound off plays the click while
    /// the flag is still on; turning it on plays the click while the flag is still off, so nothing
    /// is added.
    /// </summary>
    [Fact]
    public void TurningSoundOffClicksOnceBeforeTheFlagGoesAndTurningItOnIsSilent()
    {
        using var rig = new MenuPanelsRig();
        rig.Open(rig.Settings);
        var sound = SFXManager.Instance!;
        Assert.True(sound.isSoundEnabled);

        rig.Click(rig.Settings, "Sound On");
        Assert.Equal(["Click"], rig.Played);
        Assert.False(sound.isSoundEnabled);
        Assert.Equal(0, rig.Host.Store.GetInt(SaveKeys.Sound));
        Assert.False(rig.Settings.soundOnButton!.ActiveSelf);
        Assert.True(rig.Settings.soundOffButton!.ActiveSelf);

        rig.Click(rig.Settings, "Sound Off");
        // Still the single click from the first press, as the record was not cleared in between.
        Assert.Equal(["Click"], rig.Played);
        Assert.True(sound.isSoundEnabled);
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.Sound));
        Assert.True(rig.Settings.soundOnButton.ActiveSelf);
        Assert.False(rig.Settings.soundOffButton.ActiveSelf);
    }

    [Fact]
    public void MusicStopsAtOnceAndTurnedOnAgainRestartsFromTheBeginning()
    {
        using var rig = new MenuPanelsRig();
        var music = SFXManager.Instance!.audioSources.bgMusic!;
        // Music already plays before the panel opens, so the later stop can only come from the
        // switch.
        Assert.True(music.IsPlaying);
        rig.Open(rig.Settings);

        rig.Click(rig.Settings, "Music On");
        Assert.Equal(["Click"], rig.Played);
        Assert.False(music.IsPlaying);
        Assert.False(SFXManager.Instance!.isMusicEnabled);
        Assert.Equal(0, rig.Host.Store.GetInt(SaveKeys.Music));

        // Empties the record so that the next check sees only the second press: its click first,
        // then the music starting over.
        rig.Host.Audio.Clear();
        rig.Click(rig.Settings, "Music Off");
        Assert.Equal(["Click", "BackgroundMusic"], rig.Played);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.Music));
        Assert.True(rig.Settings.musicOnButton!.ActiveSelf);
        Assert.False(rig.Settings.musicOffButton!.ActiveSelf);
    }

    /// <summary>
    /// Vibration does not affect whether sounds play, so both presses click, unlike the sound
    /// switch, which clicks one way only.
    /// </summary>
    [Fact]
    public void VibrationSwitchesWithAClickEachWayWhileSoundIsOn()
    {
        using var rig = new MenuPanelsRig();
        rig.Open(rig.Settings);

        rig.Click(rig.Settings, "Vibration On");
        Assert.False(SFXManager.Instance!.isVibrationEnabled);
        Assert.Equal(0, rig.Host.Store.GetInt(SaveKeys.Vibration));

        rig.Click(rig.Settings, "Vibration Off");
        Assert.True(SFXManager.Instance.isVibrationEnabled);
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.Vibration));
        Assert.Equal(2, rig.Clicks);
    }

    /// <summary>
    /// The one string serves as both the store key and the start of the button names, so the keys
    /// must keep matching the button labels.
    /// </summary>
    [Theory]
    [InlineData("Sound")]
    [InlineData("Music")]
    [InlineData("Vibration")]
    public void WithoutASoundManagerTheKeysAreStillWrittenAndTheButtonsSwapped(string setting)
    {
        // Stores 1 beforehand so the panel opens with the On button showing. With no manager to
        // ask, the state has to come from the store.
        using var rig = new MenuPanelsRig(withSound: false, prepare: h => h.Store.SetInt(setting, 1));
        rig.Open(rig.Settings);
        var on = MenuPanelsRig.Find(rig.Settings.SceneObject, setting + " On");
        var off = MenuPanelsRig.Find(rig.Settings.SceneObject, setting + " Off");
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        rig.Click(rig.Settings, setting + " On");
        Assert.Equal(0, rig.Host.Store.GetInt(setting));
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        rig.Click(rig.Settings, setting + " Off");
        Assert.Equal(1, rig.Host.Store.GetInt(setting));
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // Without a manager there is nothing to play the click, so both presses are silent.
        Assert.Empty(rig.Played);
    }

    /// <summary>
    /// Each pair below reads as On button active, Off button active; exactly one of the two may be
    /// true.
    /// </summary>
    [Fact]
    public void TheFirstShowingMirrorsTheSoundManagersFlags()
    {
        using var rig = new MenuPanelsRig(prepare: h =>
        {
            h.Store.SetInt(SaveKeys.Sound, 1);
            h.Store.SetInt(SaveKeys.Music, 0);
            // A stored value other than 0 or 1 is the edge case: 7 reads as off, so the flag is
            // not a plain test for non-zero.
            h.Store.SetInt(SaveKeys.Vibration, 7);
        });
        rig.Open(rig.Settings);
        var panel = rig.Settings;

        Assert.Equal((true, false), (panel.soundOnButton!.ActiveSelf, panel.soundOffButton!.ActiveSelf));
        Assert.Equal((false, true), (panel.musicOnButton!.ActiveSelf, panel.musicOffButton!.ActiveSelf));
        Assert.Equal((false, true), (panel.vibrationOnButton!.ActiveSelf, panel.vibrationOffButton!.ActiveSelf));
    }

    [Fact]
    public void TheSocialButtonsClickAndOpenTheirPagesFromTheSettings()
    {
        var settings = new MenuPanelsSettings { InstagramAddress = "https://www.instagram.com/someone/", FacebookAddress = "https://www.facebook.com/gaming/someone" };
        // One saved value gives the store known content, and the entry count taken after opening
        // shows that following a link adds no keys.
        using var rig = new MenuPanelsRig(settings: settings, prepare: h => h.Store.SetInt(SaveKeys.Gold, 5));
        rig.Open(rig.Settings);
        var before = rig.Host.Store.ReadAll().Count;

        rig.Click(rig.Settings, "Instagram");
        rig.Click(rig.Settings, "Facebook");

        // The list is compared in order, so each button must open its own address exactly once.
        Assert.Equal([new Uri(settings.InstagramAddress), new Uri(settings.FacebookAddress)], rig.Opened);
        Assert.Equal(2, rig.Clicks);
        Assert.Equal(before, rig.Host.Store.ReadAll().Count);
        Assert.True(rig.Settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBannerShowsWithThePanelAndGoesWithItsCloseButton()
    {
        using var rig = new MenuPanelsRig(withAds: true);
        var banner = rig.Ads.bannerView!;
        // The view exists before the panel opens but is hidden, which ties its appearance to the
        // opening.
        Assert.False(banner.IsVisible);

        rig.Open(rig.Settings);
        Assert.True(banner.IsVisible);

        rig.Click(rig.Settings, "Close");
        Assert.False(rig.Settings.SceneObject.ActiveSelf);
        Assert.False(banner.IsVisible);
        Assert.Equal(1, rig.Clicks);
        rig.Settle();
    }

    [Fact]
    public void WithoutAnAdServiceThePanelOpensAndClosesAsUsual()
    {
        using var rig = new MenuPanelsRig();
        // Confirms the precondition: with no service instance, showing and hiding the banner must
        // be skipped without stopping the panel from opening or closing.
        Assert.Null(AdsManager.Instance);
        rig.Open(rig.Settings);
        rig.Click(rig.Settings, "Close");
        Assert.False(rig.Settings.SceneObject.ActiveSelf);
        Assert.Equal(1, rig.Clicks);
        Assert.True(rig.MainCanvas.IsAlive());
    }
}
