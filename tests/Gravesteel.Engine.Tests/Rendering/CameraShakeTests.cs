/*
 * Checks the shake strength left at a given real time while game time stands still, and that
 * requests with senseless values start no shake.
 */
using Gravesteel.Engine.Hosting;

namespace Gravesteel.Engine.Tests.Rendering;

public sealed class CameraShakeTests
{
    [Fact]
    public void AShakeFadesOnRealTimeAndAWeakerOneDoesNotCutAStrongerShort()
    {
        using var host = new HeadlessHost();
        var render = host.Engine.Render;
        host.Time.TimeScale = 0f;

        render.Shake(0.2f, 0.4f);
        Assert.Equal(0.2f, render.ShakeRemaining(host.Time.RealTime), 4);
        host.Advance(0.2f);
        // Half of the 0.4 seconds is gone, so half of 0.2 is left.
        Assert.Equal(0.1f, render.ShakeRemaining(host.Time.RealTime), 2);

        render.Shake(0.05f, 1f);
        Assert.Equal(0.1f, render.ShakeRemaining(host.Time.RealTime), 2);
        // Real time is now 0.45, past the first shake's end. The weaker one would last until 1.2,
        // so zero shows it was dropped, not queued.
        host.Advance(0.25f);
        Assert.Equal(0f, render.ShakeRemaining(host.Time.RealTime));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.1f, float.PositiveInfinity)]
    public void ShakesThatMakeNoSenseAreIgnored(float strength, float seconds)
    {
        using var host = new HeadlessHost();
        host.Engine.Render.Shake(strength, seconds);
        Assert.Equal(0f, host.Engine.Render.ShakeRemaining(host.Time.RealTime));
    }
}
