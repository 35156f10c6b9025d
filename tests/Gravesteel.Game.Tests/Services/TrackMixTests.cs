/*
 * Checks that a mix of tracks has the same samples whatever order the tracks are handed in. Float
 * sums can change in their last bits with the order of adding, so the expected values are added up
 * in track order and compared with no tolerance.
 */
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.Game.Tests.Services;

public sealed class TrackMixTests
{
    /// <summary>
    /// The position is the track number passed to Add, so each track must keep its own gains
    /// however the order is shuffled.
    /// </summary>
    private static readonly (float Dry, float Send)[] Gains = [(0.17f, 0f), (0.95f, 1.2f), (0.3f, 0.55f), (0.09f, 0.4f)];

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 0, 3, 1 })]
    public void TracksHandedInInAnyOrderMixToTheSameSamplesAsInTheirOwnOrder(int[] order)
    {
        // The fixed seed gives the same noise in each case. A draw of 0.75 becomes the sample 0.5,
        // so values run from -1 to 1.
        var random = new Random(7);
        var tracks = Enumerable.Range(0, Gains.Length).Select(_ => Enumerable.Range(0, 257).Select(_ => (float)((random.NextDouble() * 2) - 1)).ToArray()).ToArray();
        var expectedDry = new float[257];
        var expectedSend = new float[257];
        for (var t = 0; t < tracks.Length; t++)
        {
            for (var i = 0; i < 257; i++)
            {
                expectedDry[i] += tracks[t][i] * Gains[t].Dry;
                expectedSend[i] += tracks[t][i] * Gains[t].Send;
            }
        }

        var mix = new TrackMix(257, Gains);
        foreach (var t in order)
        {
            mix.Add(t, tracks[t]);
        }

        Assert.Equal(expectedDry, mix.Dry);
        Assert.Equal(expectedSend, mix.Send);
    }

    [Fact]
    public void ATrackOfAnotherLengthIsRefused() =>
        Assert.Throws<ArgumentException>(() => new TrackMix(16, Gains).Add(0, new float[15]));
}
