using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Audio;

/// <summary>
/// Plays clips through the engine's audio back-end. Its main voice is restarted by <see cref="Play"/>;
/// one-shots sound on top of it. Hiding or destroying the object stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private const float MinPitch = 0.01f;

    private readonly List<OneShot> oneShots = new(4);
    private AudioVoice mainVoice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private AudioBus bus;

    // Set once added to an object; it stays set after destruction so voices can still be stopped.
    private bool isAttached;

    public AudioClip? Clip { get; set; }

    /// <summary>The mix's volume it answers to besides the master; effects unless set.</summary>
    public AudioBus Bus
    {
        get => bus;
        set
        {
            if (bus != value)
            {
                bus = value;
                ApplyVolumes();
            }
        }
    }

    /// <summary>0..1; a change reaches the playing main voice at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (isAttached)
            {
                Engine.Audio.SetVolume(mainVoice, MainVolume);
            }
        }
    }

    /// <summary>Playback speed, 1 normal; it applies from the next play.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Max(value, MinPitch) : 1f;
    }

    /// <summary>The main voice starts over at its end; applies from the next play.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip each time the object is shown, like a music source.</summary>
    public bool PlayWhenShown { get; set; }

    /// <summary>Silences every voice of the source without stopping them.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value)
            {
                return;
            }

            mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>True while the main voice or a one-shot still sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!isAttached)
            {
                return false;
            }

            var audio = Engine.Audio;
            if (audio.IsPlaying(mainVoice))
            {
                return true;
            }

            DropFinishedOneShots(audio);
            return oneShots.Count > 0;
        }
    }

    /// <summary>The voice the last <see cref="Play"/> started.</summary>
    internal AudioVoice MainVoice => mainVoice;

    private float MainVolume => mute || !isAttached ? 0f : volume * Engine.AudioMix.Gain(bus);

    private float ShotVolume(float shot) => mute || !isAttached ? 0f : shot * Engine.AudioMix.Gain(bus);

    /// <summary>Plays the clip from its beginning, stopping the main voice it played before.</summary>
    public void Play()
    {
        if (!CanPlay(Clip, out var clip))
        {
            return;
        }

        var audio = Engine.Audio;
        audio.Stop(mainVoice);
        mainVoice = audio.Start(clip, MainVolume, pitch, Loop, overlapping: false);
    }

    /// <summary>Plays the clip once on top of whatever plays; a later <see cref="Play"/> does not cut it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, out var shot))
        {
            return;
        }

        var audio = Engine.Audio;
        DropFinishedOneShots(audio);
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        var shotVolume = Math.Clamp(volume * scale, 0f, 1f);
        var voice = audio.Start(shot, ShotVolume(shotVolume), pitch, loop: false, overlapping: true);
        oneShots.Add(new OneShot(voice, shotVolume));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        if (!isAttached)
        {
            return;
        }

        var audio = Engine.Audio;
        audio.Stop(mainVoice);
        mainVoice = AudioVoice.None;
        for (var i = 0; i < oneShots.Count; i++)
        {
            audio.Stop(oneShots[i].Voice);
        }

        oneShots.Clear();
    }

    protected override void OnShown()
    {
        if (PlayWhenShown)
        {
            Play();
        }
    }

    protected override void OnHidden() => Stop();

    protected override void OnDestroyed() => Stop();

    /// <summary>Sets every voice it plays to its volume in the mix as it is now.</summary>
    internal void ApplyVolumes()
    {
        if (!isAttached)
        {
            return;
        }

        var audio = Engine.Audio;
        audio.SetVolume(mainVoice, MainVolume);
        for (var i = 0; i < oneShots.Count; i++)
        {
            audio.SetVolume(oneShots[i].Voice, ShotVolume(oneShots[i].Volume));
        }
    }

    internal override void OnAttached()
    {
        isAttached = true;
        Engine.AudioMix.Add(this);
    }

    internal override void OnDetached()
    {
        Stop();
        Engine.AudioMix.Remove(this);
    }

    private bool CanPlay(AudioClip? requested, out AudioClip clip)
    {
        clip = null!;
        if (IsDestroyed)
        {
            return false;
        }

        if (requested is null)
        {
            Log.Warning($"AudioSource on \"{SceneObject.Name}\": no clip to play.");
            return false;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"AudioSource on \"{SceneObject.Name}\": cannot play \"{requested.Name}\" while hidden.");
            return false;
        }

        clip = requested;
        return true;
    }

    private void DropFinishedOneShots(IAudioBackend audio)
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!audio.IsPlaying(oneShots[i].Voice))
            {
                oneShots.RemoveAt(i);
            }
        }
    }

    private readonly record struct OneShot(AudioVoice Voice, float Volume);
}
