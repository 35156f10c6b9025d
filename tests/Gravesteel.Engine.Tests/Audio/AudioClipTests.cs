using Gravesteel.Engine.Audio;

namespace Gravesteel.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void LengthFollowsFromSamplesRateAndChannels()
    {
        var clip = new AudioClip("step", new float[44100], 22050, 2);

        Assert.Equal(1f, clip.Length);
        Assert.True(clip.HasSamples);
        Assert.False(new AudioClip("silent", 2f).HasSamples);
    }

    [Fact]
    public void SamplesThatDoNotSplitIntoChannelsAreRefused() =>
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", new float[3], 44100, 2));

    [Fact]
    public void PitchShortensHeadlessPlayback()
    {
        var world = new AudioWorld();
        var source = world.NewSource(new AudioClip("swing", 1f));
        source.Pitch = 2f;

        source.Play();
        world.Advance(0.4);
        Assert.True(source.IsPlaying);
        world.Advance(0.2);
        Assert.False(source.IsPlaying);
    }
}
