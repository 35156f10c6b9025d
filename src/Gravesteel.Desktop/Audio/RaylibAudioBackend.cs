/*
 * Plays clips through raylib and falls back to a silent backend that only keeps time when a clip
 * cannot be heard. Start either claims a slot in the clip's ClipSounds and records the voice in
 * the voices table, or hands the request to the silent backend. Stop, IsPlaying and SetVolume look
 * in that table first and pass unknown ids on to the silent backend. Update has to run once a
 * frame: it restarts loops, frees finished voices and moves waiting loops onto the device when
 * their samples arrive.
 */
using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Timing;
using Raylib_cs;

namespace Gravesteel.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on raylib's audio device: one sound per clip, with aliases of it for
/// voices that overlap. Without a device it logs one warning and times voices by clip length instead, so the
/// game behaves the same, silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    /// <summary>
    /// Keyed by clip instance, not by content. A null value means that loading was tried and
    /// failed.
    /// </summary>
    private readonly ILog log;
    private readonly HeadlessAudioBackend silent;
    private readonly Dictionary<AudioClip, ClipSounds?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Voice> voices = new();
    /// <summary>
    /// Reused by each Update, so that finding finished voices does not allocate a list per frame.
    /// </summary>
    private readonly List<long> finished = new(16);
    private readonly List<Waiting> waiting = new(4);
    /// <summary>
    /// Starts at 1,099,511,627,776 to keep device ids apart from the silent backend's, since an id
    /// found in the voices table is taken to be a device voice.
    /// </summary>
    private long nextVoice = 1L << 40;

    public RaylibAudioBackend(ILog log, GameTime time)
    {
        this.log = log;
        silent = new HeadlessAudioBackend(time);
        Raylib.InitAudioDevice();
        IsDeviceReady = Raylib.IsAudioDeviceReady();
        if (!IsDeviceReady)
        {
            log.Warning("No audio device could be opened; the game runs silently.");
        }
    }

    public bool IsDeviceReady { get; }

    public AudioVoice Start(AudioClip clip, float volume, float pitch, bool loop, bool overlapping)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var clipSounds = PlayableSounds(clip);
        // A one-shot started while its clip is pending is only timed and is not heard later; just
        // loops are queued for the device.
        if (clipSounds is null)
        {
            var timed = silent.Start(clip, volume, pitch, loop, overlapping);

            // A loop whose samples are still being made (the music at start) is heard once they arrive.
            if (IsDeviceReady && loop && clip.IsPending)
            {
                waiting.Add(new Waiting(timed, clip, volume, pitch));
            }

            return timed;
        }

        var id = nextVoice++;
        Play(clipSounds, id, volume, pitch, loop);
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        // Without this, a loop stopped before its samples arrive would stay queued until they do.
        Forget(voice);
        if (voices.Remove(voice.Id, out var v))
        {
            Raylib.StopSound(v.Sounds.Slots[v.Slot]);
            // Owner 0 marks the slot as free for FreeSlot.
            v.Sounds.Owners[v.Slot] = 0;
            return;
        }

        silent.Stop(voice);
    }

    public bool IsPlaying(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var v))
        {
            // A loop counts as playing even in the gap between its sound's end and the Update that
            // restarts it.
            return v.Loop || Raylib.IsSoundPlaying(v.Sounds.Slots[v.Slot]);
        }

        return silent.IsPlaying(voice);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var v))
        {
            Raylib.SetSoundVolume(v.Sounds.Slots[v.Slot], Math.Clamp(volume, 0f, 1f));
            return;
        }

        silent.SetVolume(voice, volume);
        // Keeps the queued volume current, so a loop turned down while waiting starts at the new
        // level. The value is stored as given, and Play clamps it.
        for (var i = 0; i < waiting.Count; i++)
        {
            if (waiting[i].Voice.Id == voice.Id)
            {
                waiting[i] = waiting[i] with { Volume = volume };
            }
        }
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        // Comes before the early return below, because a waiting loop may be the only voice and
        // the table still empty.
        if (waiting.Count > 0)
        {
            HandOverArrived();
        }

        if (!IsDeviceReady || voices.Count == 0)
        {
            return;
        }

        finished.Clear();
        foreach (var (id, v) in voices)
        {
            var sound = v.Sounds.Slots[v.Slot];
            if (Raylib.IsSoundPlaying(sound))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(sound);
            }
            else
            {
                // Noted here and removed after the loop, so the table does not change while it is
                // being walked.
                finished.Add(id);
            }
        }

        for (var i = 0; i < finished.Count; i++)
        {
            if (voices.Remove(finished[i], out var v))
            {
                v.Sounds.Owners[v.Slot] = 0;
            }
        }
    }

    public void Dispose()
    {
        if (!IsDeviceReady)
        {
            return;
        }

        // The sounds are unloaded while the device is still open; failed clips are null and are
        // skipped.
        foreach (var clipSounds in sounds.Values)
        {
            clipSounds?.Unload();
        }

        sounds.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Starts the sound in a slot and makes the id its owner. HandOverArrived passes an id the
    /// caller already holds, so it need not come from nextVoice.
    /// </summary>
    private void Play(ClipSounds clipSounds, long id, float volume, float pitch, bool loop)
    {
        var slot = clipSounds.FreeSlot();
        var sound = clipSounds.Slots[slot];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // Zero, negative, infinite or NaN pitch falls back to 1, the clip's normal speed.
        Raylib.SetSoundPitch(sound, pitch > 0f && float.IsFinite(pitch) ? pitch : 1f);
        Raylib.PlaySound(sound);
        // The slot may still belong to a finished or displaced voice. Its entry has to go, or
        // stopping that old voice would silence the new one.
        if (clipSounds.Owners[slot] != 0)
        {
            voices.Remove(clipSounds.Owners[slot]);
        }

        clipSounds.Owners[slot] = id;
        voices[id] = new Voice(clipSounds, slot, loop);
    }

    // A waiting loop still playing when its samples arrive goes on under the same voice, now heard.
    private void HandOverArrived()
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var w = waiting[i];
            if (w.Clip.IsPending)
            {
                continue;
            }

            // Leaves the queue before the checks, so a loop that was stopped or whose clip will
            // not load is not tried again.
            waiting.RemoveAt(i);
            if (!silent.IsPlaying(w.Voice) || PlayableSounds(w.Clip) is not { } clipSounds)
            {
                continue;
            }

            // The silent voice ends and the device voice takes over its id, so the AudioVoice the
            // caller holds keeps working.
            silent.Stop(w.Voice);
            Play(clipSounds, w.Voice.Id, w.Volume, w.Pitch, loop: true);
        }
    }

    private void Forget(AudioVoice voice)
    {
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (waiting[i].Voice.Id == voice.Id)
            {
                waiting.RemoveAt(i);
            }
        }
    }

    // The clip's sounds on the device, loaded on first use; null without a device or samples.
    private ClipSounds? PlayableSounds(AudioClip clip) => IsDeviceReady && clip.HasSamples ? SoundsOf(clip) : null;

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var loaded))
        {
            loaded = Load(clip);
            // A failed load is stored as null too, so its warning is logged once and later starts
            // go straight to the silent backend.
            sounds[clip] = loaded;
        }

        return loaded;
    }

    private ClipSounds? Load(AudioClip clip)
    {
        // raylib copies the wave into its own buffer, so the 16-bit copy lives only for the call.
        var samples = clip.Samples.Span;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes first because a sample beyond the range would overflow a short: 1.0
            // and 1.5 both become 32767, and -1.0 becomes -32767.
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        // Pins the array so the garbage collector cannot move it while raylib reads through the
        // pointer.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels), // frames, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound))
            {
                log.Warning($"Sound \"{clip.Name}\" could not be loaded; it stays silent.");
                return null;
            }

            return new ClipSounds(sound);
        }
    }

    private sealed record Voice(ClipSounds Sounds, int Slot, bool Loop);

    private readonly record struct Waiting(AudioVoice Voice, AudioClip Clip, float Volume, float Pitch);

    /// <summary>A clip's sound and the aliases that let it overlap itself.</summary>
    private sealed class ClipSounds
    {
        public ClipSounds(Sound main)
        {
            Slots.Add(main);
            Owners.Add(0);
        }

        public List<Sound> Slots { get; } = new(MaxVoicesPerClip);

        /// <summary>
        /// Runs parallel to Slots: entry i is the id of the voice that last claimed slot i, or 0.
        /// </summary>
        public List<long> Owners { get; } = new(MaxVoicesPerClip);

        public int FreeSlot()
        {
            for (var i = 0; i < Slots.Count; i++)
            {
                // A slot whose sound has ended is reusable before Update clears its owner; Play
                // then drops the old voice.
                if (Owners[i] == 0 || !Raylib.IsSoundPlaying(Slots[i]))
                {
                    return i;
                }
            }

            if (Slots.Count < MaxVoicesPerClip)
            {
                // An alias shares the first sound's samples but has its own volume, pitch and
                // position, so overlapping voices cost no further copy of the data.
                Slots.Add(Raylib.LoadSoundAlias(Slots[0]));
                Owners.Add(0);
                return Slots.Count - 1;
            }

            // Every voice busy: the oldest gives way.
            var oldest = 0;
            for (var i = 1; i < Owners.Count; i++)
            {
                // Ids from nextVoice only rise, so among them the lowest started first. With all
                // eight slots sounding, owners 12, 9 and 15 would give up the slot of 9.
                if (Owners[i] < Owners[oldest])
                {
                    oldest = i;
                }
            }

            return oldest;
        }

        public void Unload()
        {
            // Aliases go first because they play from the buffer that unloading slot 0 frees.
            for (var i = Slots.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(Slots[i]);
            }

            Raylib.UnloadSound(Slots[0]);
        }
    }
}
