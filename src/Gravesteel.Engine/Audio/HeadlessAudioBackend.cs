using Gravesteel.Engine.Timing;

namespace Gravesteel.Engine.Audio;

/// <summary>
/// An audio back-end without a device: a voice plays for its clip's length divided by its pitch, on real
/// time (the time scale does not slow audio); a looping voice plays until stopped. Every start is recorded,
/// the most recent <see cref="MaxRecorded"/> of them, so a long run does not grow without end.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public const int MaxRecorded = 10_000;

    private readonly GameTime time;
    private readonly List<Voice> voices = new(16);
    private readonly List<PlayedSound> played = new(16);
    private long nextId = 1;

    public HeadlessAudioBackend(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
    }

    /// <summary>Every start since the last <see cref="Clear"/>, oldest first; past the cap the older half goes.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Voices sounding now.</summary>
    public int PlayingCount => CountPlaying(overlappingOnly: false);

    /// <summary>Overlapping voices sounding now.</summary>
    public int PlayingOverlappingCount => CountPlaying(overlappingOnly: true);

    internal GameTime Clock => time;

    /// <summary>Forgets the record of starts; playing voices go on.</summary>
    public void Clear() => played.Clear();

    public AudioVoice Start(AudioClip clip, float volume, float pitch, bool loop, bool overlapping)
    {
        ArgumentNullException.ThrowIfNull(clip);
        DropFinished();
        var now = time.RealTime;
        var duration = pitch > 0f ? clip.Length / pitch : clip.Length;
        var id = nextId++;
        voices.Add(new Voice(id, now, duration, loop, overlapping, volume));
        if (played.Count >= MaxRecorded)
        {
            played.RemoveRange(0, MaxRecorded / 2);
        }

        played.Add(new PlayedSound(clip.Name, volume, pitch, loop, overlapping, now));
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            voices.RemoveAt(index);
        }
    }

    public bool IsPlaying(AudioVoice voice)
    {
        var index = IndexOf(voice);
        return index >= 0 && Sounds(voices[index]);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        var index = IndexOf(voice);
        if (index >= 0 && Sounds(voices[index]))
        {
            voices[index] = voices[index] with { Volume = volume };
        }
    }

    /// <summary>The volume of a playing voice.</summary>
    public bool TryGetVolume(AudioVoice voice, out float volume)
    {
        var index = IndexOf(voice);
        if (index >= 0 && Sounds(voices[index]))
        {
            volume = voices[index].Volume;
            return true;
        }

        volume = 0f;
        return false;
    }

    private bool Sounds(Voice voice) => voice.Loop || time.RealTime - voice.StartedAt < voice.Duration;

    private int IndexOf(AudioVoice voice)
    {
        if (voice.IsNone)
        {
            return -1;
        }

        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Id == voice.Id)
            {
                return i;
            }
        }

        return -1;
    }

    private int CountPlaying(bool overlappingOnly)
    {
        var count = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            if (Sounds(voices[i]) && (!overlappingOnly || voices[i].Overlapping))
            {
                count++;
            }
        }

        return count;
    }

    private void DropFinished()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!Sounds(voices[i]))
            {
                voices.RemoveAt(i);
            }
        }
    }

    private readonly record struct Voice(long Id, double StartedAt, float Duration, bool Loop, bool Overlapping, float Volume);
}
