/*
 * Checks that a voice sounds at its source's volume times the master times its bus, for voices
 * already playing and for those started later. The tests change the engine's AudioMix and then ask
 * the audio back-end for the volume it holds.
 */
using Gravesteel.Engine.Audio;

namespace Gravesteel.Engine.Tests.Audio;

public sealed class AudioMixTests
{
    private static readonly AudioClip Tune = new("tune", 40f);
    private static readonly AudioClip Hit = new("hit", 0.5f);

    /// <summary>
    /// The last row: 0.4 x 0.5 x 0.5 = 0.1 for the tune, and 0.8 x 0.5 x 0.5 = 0.2 for the hit.
    /// </summary>
    [Theory]
    // master  music  effects   tune (music bus, 0.4)  hit one-shot (effects bus, 0.8)
    [InlineData(1f, 1f, 1f, 0.4f, 0.8f)]
    [InlineData(0.5f, 1f, 1f, 0.2f, 0.4f)]
    [InlineData(1f, 0f, 1f, 0f, 0.8f)]
    [InlineData(1f, 1f, 0.25f, 0.4f, 0.2f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.1f, 0.2f)]
    public void VoicesAlreadyPlayingFollowTheMasterAndTheirBus(float master, float music, float effects, float tune, float hit)
    {
        var world = new AudioWorld();
        var music1 = world.NewSource(Tune, "music");
        music1.Bus = AudioBus.Music;
        music1.Volume = 0.4f;
        music1.Loop = true;
        // No bus is set here, so the source relies on effects being the default.
        var effects1 = world.NewSource(Hit, "effects");
        effects1.Volume = 0.8f;
        music1.Play();
        effects1.PlayOneShot(Hit);

        world.Engine.AudioMix.Master = master;
        world.Engine.AudioMix.Music = music;
        world.Engine.AudioMix.Effects = effects;

        Assert.True(world.Audio.TryGetVolume(music1.MainVoice, out var tuneNow));
        Assert.Equal(tune, tuneNow, 4);
        Assert.Equal(hit, VolumeOfLastOneShot(world), 4);

        // What starts later starts at its mixed volume.
        effects1.PlayOneShot(Hit);
        Assert.Equal(hit, world.Audio.Played[^1].Volume, 4);
    }

    [Fact]
    public void MuteStillSilencesAndUnmuteReturnsToTheMixedVolume()
    {
        var world = new AudioWorld();
        var source = world.NewSource(Tune);
        source.Loop = true;
        source.Play();
        world.Engine.AudioMix.Master = 0.5f;
        source.Mute = true;
        Assert.True(world.Audio.TryGetVolume(source.MainVoice, out var muted));
        Assert.Equal(0f, muted);

        source.Mute = false;
        Assert.True(world.Audio.TryGetVolume(source.MainVoice, out var back));
        Assert.Equal(0.5f, back, 4);
    }

    /// <summary>
    /// Infinity is not cut to 1 as 2 is; like NaN, it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void AVolumeOutsideZeroToOneIsHeldInside(float given, float kept)
    {
        var mix = new AudioWorld().Engine.AudioMix;
        mix.Music = given;
        Assert.Equal(kept, mix.Music);
    }

    /// <summary>
    /// Voices are numbered from 1 in the order they start, so the count of sounds played is also
    /// the newest voice's number. An unknown voice gives NaN, which equals no expected volume.
    /// </summary>
    private static float VolumeOfLastOneShot(AudioWorld world)
    {
        // The one-shot is the newest voice the back-end started; ask it for its volume now.
        var voice = new AudioVoice(world.Audio.Played.Count);
        return world.Audio.TryGetVolume(voice, out var volume) ? volume : float.NaN;
    }
}
