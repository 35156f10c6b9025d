namespace Gravesteel.Engine.Audio;

/// <summary>
/// The host's audio device. Voices are started per clip; overlapping voices of one clip may play at once,
/// so a back-end that holds one sound per clip plays extra copies of it for those.
/// </summary>
public interface IAudioBackend
{
    /// <summary>
    /// Starts the clip from its beginning. Volume is 0..1, pitch 1 is normal speed; overlapping marks a one-off
    /// sound on top of whatever the same clip already plays.
    /// </summary>
    AudioVoice Start(AudioClip clip, float volume, float pitch, bool loop, bool overlapping);

    /// <summary>Stops the voice; a finished, stopped or unknown voice is ignored.</summary>
    void Stop(AudioVoice voice);

    /// <summary>True while the voice sounds: started, not stopped, and looping or not yet at its end.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Changes the volume of a playing voice; others are ignored.</summary>
    void SetVolume(AudioVoice voice, float volume);
}
