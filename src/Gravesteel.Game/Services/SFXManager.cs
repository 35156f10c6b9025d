using Gravesteel.Engine.Objects;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Services;

/// <summary>
/// The one sound manager of the run: the three settings flags, the game's sounds and music, and the pop
/// vibration. It survives scene changes; a second one destroys itself.
/// </summary>
public sealed class SFXManager : Script
{
    // Hits vary a little in pitch so a flurry of them does not sound like a machine gun.
    private const float HitPitchSpread = 0.06f;

    private static readonly SingleInstance<SFXManager> Registry = new();

    public bool isSoundEnabled;
    public bool isMusicEnabled;
    public bool isVibrationEnabled;
    public AudioSources audioSources = new();

    /// <summary>The vibration service of the platform, set by the scene.</summary>
    public IVibrationService vibration = new NoVibration();

    // Its own little generator, so sound never shifts the game's random sequence.
    private uint hitPitchState = 0x9E3779B9u;

    public static SFXManager? Instance => Registry.Current;

    public void PlayClickSfx()
    {
        if (isSoundEnabled)
        {
            audioSources.clickFx?.Play();
        }
    }

    public void PlaySwordSwingSound()
    {
        var source = audioSources.swordSwing;
        if (isSoundEnabled && source is not null && !source.IsPlaying)
        {
            source.Play();
        }
    }

    public void PlaySwordHitSound()
    {
        var source = audioSources.swordHitSound;
        if (!isSoundEnabled || source is null)
        {
            return;
        }

        source.Pitch = 1f + (NextUnit() * 2f - 1f) * HitPitchSpread;
        source.PlayOneShot(source.Clip);
    }

    public void PlayZombieDeathSound()
    {
        if (isSoundEnabled)
        {
            audioSources.zombieDeathSound?.Play();
        }
    }

    public void PlayExplosionFlashSound()
    {
        if (isSoundEnabled)
        {
            audioSources.explosionFlash?.Play();
        }
    }

    public void PlayBGMusic()
    {
        if (isMusicEnabled)
        {
            audioSources.bgMusic?.Play();
        }
    }

    public void StopBgMusic() => audioSources.bgMusic?.Stop();

    public void OnVibrateEvent()
    {
        if (isVibrationEnabled)
        {
            vibration.Pop();
        }
    }

    /// <summary>The pop vibration, for callers that test the vibration flag themselves.</summary>
    public void Pop() => vibration.Pop();

    protected override void OnCreated()
    {
        if (Registry.Register(this))
        {
            SceneObject.KeepAcrossScenes();
        }
    }

    protected override void OnFirstFrame()
    {
        // A duplicate has destroyed itself by now; only the registered manager starts the sound.
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        InitAudioStates();
        vibration.Initialise();
    }

    private void InitAudioStates()
    {
        SoundState();
        MusicState();
        PlayBGMusic();
        VibrationState();
    }

    private void SoundState() => isSoundEnabled = LoadFlag(SaveKeys.Sound);

    private void MusicState() => isMusicEnabled = LoadFlag(SaveKeys.Music);

    private void VibrationState() => isVibrationEnabled = LoadFlag(SaveKeys.Vibration);

    private bool LoadFlag(string key)
    {
        if (Store.HasKey(key))
        {
            return Store.GetInt(key) == 1;
        }

        Store.SetInt(key, 1);
        return true;
    }

    private float NextUnit()
    {
        // xorshift32: cheap, allocation free and deterministic.
        var x = hitPitchState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        hitPitchState = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
