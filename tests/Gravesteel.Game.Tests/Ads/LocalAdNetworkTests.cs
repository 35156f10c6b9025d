/*
 * Drives LocalAdNetwork directly on a bare headless host, without the ad service. A load waits out
 * a seeded delay while the host runs frames, then a worker thread calls its callback. The tests
 * therefore go through AdsRig.RunUntilIdle, which waits for the worker between frames, before they
 * read what a callback stored. LandingFrames records delays as frame numbers so that two runs can
 * be compared.
 */
using System.Collections.Concurrent;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Platform.Ads;

namespace Gravesteel.Game.Tests.Ads;

public sealed class LocalAdNetworkTests
{
    [Fact]
    public void ALoadLandsWithinItsDelayOfRealTimeFromAWorkerThreadEvenWithTheGameFrozen()
    {
        using var host = new HeadlessHost();
        var network = new LocalAdNetwork(host.Engine, new AdNetworkSettings { Seed = 9 });
        host.Time.TimeScale = 0f;
        var testThread = Environment.CurrentManagedThreadId;
        // The worker thread writes to this while the test thread owns it, hence a concurrent
        // queue.
        var reports = new ConcurrentQueue<(int Thread, IInterstitialAd? Ad, AdError? Error)>();

        network.LoadInterstitial("unit", new AdRequestBuilder().AddKeyword("k").Build(), (ad, error) => reports.Enqueue((Environment.CurrentManagedThreadId, ad, error)));
        // Stops 0.02 s short of the shortest delay, so the load must still be pending whatever the
        // seed gives.
        host.Advance((float)LocalAdNetwork.MinLoadSeconds - 0.02f);
        Assert.Equal(1, network.PendingLoads);

        // RunUntilIdle returns false if the load has not landed within this further time, which
        // fails the test.
        Assert.True(AdsRig.RunUntilIdle(host, [network], (float)LocalAdNetwork.MaxLoadSeconds));
        var report = Assert.Single(reports);
        Assert.NotEqual(testThread, report.Thread);
        Assert.NotNull(report.Ad);
        Assert.Null(report.Error);
        Assert.True(report.Ad!.CanShowAd());
    }

    /// <summary>
    /// The rows give an unfilled load, a network set to fail, and a refused unit ID. The single
    /// space has length 1, so it is passed on unchanged and gets InvalidRequestCode even at a fill
    /// rate of 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.0, false, "", LocalAdNetwork.NoFillCode)]
    [InlineData(1.0, true, "", LocalAdNetwork.LoadFailedCode)]
    [InlineData(1.0, false, " ", LocalAdNetwork.InvalidRequestCode)]
    public void AnUnfilledOrBrokenLoadReportsOnlyAnError(double fillRate, bool failLoads, string unitId, int code)
    {
        using var host = new HeadlessHost();
        var network = new LocalAdNetwork(host.Engine, new AdNetworkSettings { FillRate = fillRate, FailLoads = failLoads, Seed = 9 });
        IRewardedAd? loaded = null;
        AdError? failure = null;

        network.LoadRewarded(unitId.Length == 0 ? "unit" : unitId, new AdRequestBuilder().Build(), (ad, error) =>
        {
            loaded = ad;
            failure = error;
        });
        // The callback sets both locals on the worker thread, so they may be read only after this
        // has waited for the report.
        Assert.True(AdsRig.RunUntilIdle(host, [network], 2f));

        Assert.Null(loaded);
        Assert.Equal(code, failure!.Code);
        Assert.NotEmpty(failure.Message);
    }

    /// <summary>
    /// NaN is neither below 0 nor above 1, so plain range comparisons would let it through; it has
    /// to end as 1.0, with one warning like the others.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1.0)]
    [InlineData(-0.5, 0.0)]
    [InlineData(double.NaN, 1.0)]
    public void AFillRateOutsideTheRangeIsClampedWithAWarning(double given, double used)
    {
        using var host = new HeadlessHost();
        var network = new LocalAdNetwork(host.Engine, new AdNetworkSettings { FillRate = given });

        Assert.Equal(used, network.Settings.FillRate);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Warning));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDelays()
    {
        Assert.Equal(LandingFrames(21), LandingFrames(21));
    }

    [Fact]
    public void AnAdvertisementShowsOnceAndADestroyedOneTakesItsOverlayAlong()
    {
        using var host = new HeadlessHost();
        var network = new LocalAdNetwork(host.Engine, new AdNetworkSettings { Seed = 9 });
        IInterstitialAd? ad = null;
        AdError? failure = null;
        network.LoadInterstitial("unit", new AdRequestBuilder().Build(), (loaded, _) => ad = loaded);
        Assert.True(AdsRig.RunUntilIdle(host, [network], 2f));
        // The handler has to be attached before the shows, because the second Show reports its
        // failure through this event.
        ad!.OnAdFullScreenContentFailed += error => failure = error;

        ad.Show();
        Assert.False(ad.CanShowAd());
        Assert.NotNull(host.FindComponent<LocalAdOverlay>());
        ad.Show();
        Assert.True(AdsRig.RunUntilIdle(host, [network], 1f));
        Assert.Equal(LocalAdNetwork.AlreadyUsedCode, failure!.Code);

        ad.Destroy();
        host.Step();
        Assert.Null(host.FindComponent<LocalAdOverlay>());
    }

    /// <summary>
    /// Starts four loads together and returns the frame in which each one landed, in landing order.
    /// Frame numbers do not depend on how fast the machine runs, so equal seeds must give equal
    /// lists.
    /// </summary>
    private static List<long> LandingFrames(int seed)
    {
        using var host = new HeadlessHost();
        var network = new LocalAdNetwork(host.Engine, new AdNetworkSettings { Seed = seed });
        for (var i = 0; i < 4; i++)
        {
            network.LoadRewarded("unit", new AdRequestBuilder().Build(), (_, _) => { });
        }

        var landed = new List<long>();
        var waiting = network.PendingLoads;
        while (waiting > 0)
        {
            host.Step();
            // Adds one entry for each load that landed in this frame. If the count falls from 4 to
            // 2, i takes the values 2 and 3 and the frame is recorded twice.
            for (var i = network.PendingLoads; i < waiting; i++)
            {
                landed.Add(host.Time.FrameCount);
            }

            waiting = network.PendingLoads;
        }

        return landed;
    }
}
