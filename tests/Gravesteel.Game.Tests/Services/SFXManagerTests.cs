/*
 * Follows the sound manager from its first frame through effects, music, scene changes and
 * vibration, on a headless host that records what is played. Scenes gives a catalogue of two
 * scenes that both build a manager, and the builders leave what they made in menuManagers and
 * levelManager. StartMenu covers the case of an empty store; tests that need stored flags write
 * them to host.Store before loading, because the manager reads them in its first frame.
 * SFXManager.Instance is then the manager in charge, whichever scene is loaded.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services;
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.Game.Tests.Services;

public sealed class SFXManagerTests
{
    private const string Music = "BackgroundMusic";

    /// <summary>
    /// The two scenes get separate vibration objects, so a test can tell which scene's manager used
    /// the one it was given.
    /// </summary>
    private readonly NoVibration menuVibration = new();
    private readonly NoVibration levelVibration = new();
    /// <summary>
    /// A list, because a test may load the menu twice: index 0 is the manager that stays, index 1
    /// the copy built on the way back.
    /// </summary>
    private readonly List<SFXManager> menuManagers = [];
    /// <summary>
    /// Null until the level scene is loaded, when its builder sets it.
    /// </summary>
    private SFXManager? levelManager;

    [Fact]
    public void AFreshStoreGetsAllThreeSettingsOnAndTheMusicStarts()
    {
        using var host = StartMenu();

        // A missing key would read as 0, so a 1 here shows that the manager wrote the setting and
        // did not merely assume it.
        Assert.Equal(1, host.Store.GetInt(SaveKeys.Sound));
        Assert.Equal(1, host.Store.GetInt(SaveKeys.Music));
        Assert.Equal(1, host.Store.GetInt(SaveKeys.Vibration));
        var manager = SFXManager.Instance;
        Assert.Same(menuManagers[0], manager);
        Assert.True(manager!.isSoundEnabled);
        Assert.True(manager.isMusicEnabled);
        Assert.True(manager.isVibrationEnabled);
        Assert.True(menuVibration.Initialised);

        // Single also fails on a second start, so the music must have begun exactly once.
        var music = Assert.Single(host.Audio.Played, p => p.ClipName == Music);
        Assert.True(music.Loop);
        Assert.True(manager.audioSources.bgMusic!.IsPlaying);
        Assert.True(manager.SceneObject.SurvivesSceneChanges);
    }

    [Fact]
    public void TheSettingsAreReadAtTheFirstFrameNotBefore()
    {
        using var host = new HeadlessHost(Scenes());
        // Loading builds the manager but runs no frame, so the store and the record of sounds must
        // still be untouched.
        host.LoadScene(0);

        Assert.False(host.Store.HasKey(SaveKeys.Sound));
        Assert.DoesNotContain(host.Audio.Played, p => p.ClipName == Music);

        host.Step();
        Assert.True(host.Store.HasKey(SaveKeys.Sound));
        Assert.Contains(host.Audio.Played, p => p.ClipName == Music);
    }

    /// <summary>
    /// The value 1 alone means on. The cases 2 and -1 rule out a test for "not zero" or "above
    /// zero".
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void AStoredFlagIsOnOnlyWhenItHoldsOne(int stored, bool on)
    {
        using var host = new HeadlessHost(Scenes());
        host.Store.SetInt(SaveKeys.Sound, stored);
        host.Store.SetInt(SaveKeys.Music, stored);
        host.Store.SetInt(SaveKeys.Vibration, stored);
        host.LoadScene(0);
        // Runs a whole second and not just one frame, so that music starting late with the flag
        // off would be caught too.
        host.Advance(1f);

        var manager = SFXManager.Instance!;
        Assert.Equal(on, manager.isSoundEnabled);
        Assert.Equal(on, manager.isMusicEnabled);
        Assert.Equal(on, manager.isVibrationEnabled);
        Assert.Equal(on, manager.audioSources.bgMusic!.IsPlaying);
        Assert.Equal(on ? 1 : 0, host.Audio.Played.Count(p => p.ClipName == Music));

        // A stored value is never rewritten at start.
        Assert.Equal(stored, host.Store.GetInt(SaveKeys.Sound));
        Assert.Equal(stored, host.Store.GetInt(SaveKeys.Music));
        Assert.Equal(stored, host.Store.GetInt(SaveKeys.Vibration));
    }

    [Fact]
    public void OneFlagOffLeavesTheOthersAsStored()
    {
        using var host = new HeadlessHost(Scenes());
        // Music is the one key stored. Sound and Vibration are missing and must be filled in with
        // 1, while the stored 0 stays.
        host.Store.SetInt(SaveKeys.Music, 0);
        host.LoadScene(0);
        host.Step();

        var manager = SFXManager.Instance!;
        Assert.True(manager.isSoundEnabled);
        Assert.False(manager.isMusicEnabled);
        Assert.True(manager.isVibrationEnabled);
        Assert.Equal(1, host.Store.GetInt(SaveKeys.Sound));
        Assert.Equal(0, host.Store.GetInt(SaveKeys.Music));
        Assert.Equal(1, host.Store.GetInt(SaveKeys.Vibration));
        Assert.DoesNotContain(host.Audio.Played, p => p.ClipName == Music);
    }

    [Fact]
    public void WithSoundOffNoEffectPlaysWhileTheMusicGoesOn()
    {
        using var host = new HeadlessHost(Scenes());
        host.Store.SetInt(SaveKeys.Sound, 0);
        host.LoadScene(0);
        host.Step();
        var manager = SFXManager.Instance!;

        PlayEveryEffect(manager);
        host.Advance(0.5f);

        // Single has no filter here, so it proves that none of the five effects was recorded: the
        // one entry is the music from the first frame.
        var played = Assert.Single(host.Audio.Played);
        Assert.Equal(Music, played.ClipName);
        Assert.True(manager.audioSources.bgMusic!.IsPlaying);
    }

    [Fact]
    public void WithSoundOnEveryEffectPlaysItsOwnClip()
    {
        using var host = StartMenu();
        // Drops the music's start from the record, so that what follows holds the effects alone,
        // in the order they were asked for.
        host.Audio.Clear();

        PlayEveryEffect(SFXManager.Instance!);

        Assert.Equal(
            ["Click", "SwordSwing", "SwordHit", "ZombieDeath", "ExplosionFlash"],
            host.Audio.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void ASwingStillSoundingIsNeitherRestartedNorDoubled()
    {
        using var host = StartMenu();
        host.Audio.Clear();
        var manager = SFXManager.Instance!;

        // The swing is asked for at 0, 0.1 and 0.2 seconds. The clip lasts at least 0.25 seconds,
        // as GameSoundsTests requires, so the later two calls come while it still sounds.
        manager.PlaySwordSwingSound();
        host.Advance(0.1f);
        manager.PlaySwordSwingSound();
        host.Advance(0.1f);
        manager.PlaySwordSwingSound();
        Assert.Single(host.Audio.Played);

        // Once it has died away the next attack swings again.
        host.Advance(GameSounds.SwordSwing.Length);
        // The first swing began 0.2 seconds plus a full clip length ago, so it is over and this
        // call must start a second.
        manager.PlaySwordSwingSound();
        Assert.Equal(2, host.Audio.Played.Count(p => p.ClipName == "SwordSwing"));
    }

    [Fact]
    public void TwoQuickHitsOverlapAtSlightlyDifferentPitches()
    {
        using var host = StartMenu();
        host.Audio.Clear();
        var manager = SFXManager.Instance!;

        // Hits are the opposite of swings: a second one a frame later must sound along with the
        // first and not be dropped.
        manager.PlaySwordHitSound();
        host.Step();
        manager.PlaySwordHitSound();

        Assert.Equal(2, host.Audio.PlayingOverlappingCount);
        Assert.Equal(2, host.Audio.Played.Count);
        Assert.All(host.Audio.Played, hit =>
        {
            Assert.Equal("SwordHit", hit.ClipName);
            Assert.True(hit.Overlapping);
            Assert.InRange(hit.Pitch, 0.94f, 1.06f);
        });
        // Pitches within the range could still be equal, so the two are compared with each other
        // as well.
        Assert.NotEqual(host.Audio.Played[0].Pitch, host.Audio.Played[1].Pitch);
    }

    [Fact]
    public void MusicStopsWhateverTheFlagAndRestartsFromItsBeginningWhenTurnedOn()
    {
        using var host = StartMenu();
        var manager = SFXManager.Instance!;
        var music = manager.audioSources.bgMusic!;

        // The flag goes off before the stop, which must work all the same. PlayBGMusic, by
        // contrast, heeds the flag and does nothing while it is off.
        manager.isMusicEnabled = false;
        manager.StopBgMusic();
        Assert.False(music.IsPlaying);

        // Music off: asking for it gives nothing.
        manager.PlayBGMusic();
        Assert.False(music.IsPlaying);

        // The two seconds part the second start from the first, so that the check of StartedAt
        // against the present time cannot be met by the old one.
        host.Advance(2f);
        manager.isMusicEnabled = true;
        manager.PlayBGMusic();
        Assert.True(music.IsPlaying);
        var starts = host.Audio.Played.Where(p => p.ClipName == Music).ToList();
        Assert.Equal(2, starts.Count);
        Assert.Equal(host.Time.RealTime, starts[1].StartedAt, 6);
    }

    [Fact]
    public void ASecondManagerInALaterSceneRemovesItselfAndTheMusicPlaysOn()
    {
        using var host = StartMenu();
        var first = SFXManager.Instance!;
        var music = first.audioSources.bgMusic!;

        // Scene 1 is the level, whose builder makes a second manager while the menu's lives on.
        // The second that follows gives the copy time to remove itself, and a wrongly restarted
        // track time to show in the record.
        host.LoadScene(1);
        host.Advance(1f);

        Assert.NotNull(levelManager);
        Assert.True(levelManager!.IsDestroyed);
        Assert.Same(first, SFXManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(music.IsPlaying);

        // One start only: the music was not restarted by the scene change or the copy.
        Assert.Single(host.Audio.Played, p => p.ClipName == Music);
        // The copy must go before it sets up vibration, so the object handed to it stays unused.
        Assert.False(levelVibration.Initialised);

        // And on the way back the menu's own copy removes itself too.
        host.LoadScene(0);
        host.Advance(1f);
        Assert.Equal(2, menuManagers.Count);
        Assert.True(menuManagers[1].IsDestroyed);
        Assert.Same(first, SFXManager.Instance);
        Assert.Single(host.Audio.Played, p => p.ClipName == Music);
        Assert.True(music.IsPlaying);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void OnVibrateEventPopsOnlyWithVibrationOn(int stored, int pops)
    {
        using var host = new HeadlessHost(Scenes());
        host.Store.SetInt(SaveKeys.Vibration, stored);
        host.LoadScene(0);
        host.Step();

        SFXManager.Instance!.OnVibrateEvent();

        Assert.Equal(pops, menuVibration.Pops);
    }

    /// <summary>
    /// The order of the calls is the order of clip names expected by
    /// WithSoundOnEveryEffectPlaysItsOwnClip, so an effect added here must be added there in the
    /// same place.
    /// </summary>
    private static void PlayEveryEffect(SFXManager manager)
    {
        manager.PlayClickSfx();
        manager.PlaySwordSwingSound();
        manager.PlaySwordHitSound();
        manager.PlayZombieDeathSound();
        manager.PlayExplosionFlashSound();
    }

    /// <summary>
    /// Loads the menu with nothing stored and runs the one frame in which the manager reads its
    /// settings. The caller disposes the host.
    /// </summary>
    private HeadlessHost StartMenu()
    {
        var host = new HeadlessHost(Scenes());
        host.LoadScene(0);
        host.Step();
        return host;
    }

    /// <summary>
    /// The order of the Add calls gives the scene indexes, 0 for the menu and 1 for the level. The
    /// builders run at each load and not here, so the fields they fill stay empty until then.
    /// </summary>
    private SceneCatalogue Scenes() => new SceneCatalogue()
        .Add("menu", engine => menuManagers.Add(SoundManagerBuilder.Build(engine, menuVibration)))
        .Add("level", engine => levelManager = SoundManagerBuilder.Build(engine, levelVibration));
}
