/*
 * Checks how an AudioClip gets its length and samples, whether they are given at once, left out or
 * delivered later by a task, and how pitch changes its playing time.
 */
using Gravesteel.Engine.Audio;

namespace Gravesteel.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void LengthFollowsFromSamplesRateAndChannels()
    {
        // 44100 values over 2 channels are 22050 per channel, which at 22050 a second last 1 s.
        var clip = new AudioClip("step", new float[44100], 22050, 2);

        Assert.Equal(1f, clip.Length);
        Assert.True(clip.HasSamples);
        Assert.False(new AudioClip("silent", 2f).HasSamples);
    }

    [Fact]
    public void SamplesThatDoNotSplitIntoChannelsAreRefused() =>
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", new float[3], 44100, 2));

    [Theory]
    [InlineData("made", 44100, true)]
    [InlineData("failed", 0, false)]
    [InlineData("uneven", 3, false)]
    public void AClipWhoseSamplesAreStillComingIsTimedByItsLengthUntilTheyArrive(string outcome, int count, bool arrives)
    {
        // Lets the test choose when the samples arrive. A failed task or an uneven count ends the
        // wait without samples, and the length stays as given.
        var coming = new TaskCompletionSource<float[]>();
        var clip = new AudioClip("tune", 1f, 22050, 2, coming.Task);

        Assert.Equal((1f, true, false), (clip.Length, clip.IsPending, clip.HasSamples));
        if (outcome == "failed")
        {
            coming.SetException(new InvalidOperationException("no tune"));
        }
        else
        {
            coming.SetResult(new float[count]);
        }

        Assert.Equal((1f, false, arrives), (clip.Length, clip.IsPending, clip.HasSamples));
        Assert.Equal(arrives ? count : 0, clip.Samples.Length);
    }

    [Fact]
    public void PitchShortensHeadlessPlayback()
    {
        var world = new AudioWorld();
        var source = world.NewSource(new AudioClip("swing", 1f));
        // Double pitch halves 1 s to 0.5: still playing at 0.4, over at 0.6.
        source.Pitch = 2f;

        source.Play();
        world.Advance(0.4);
        Assert.True(source.IsPlaying);
        world.Advance(0.2);
        Assert.False(source.IsPlaying);
    }
}
