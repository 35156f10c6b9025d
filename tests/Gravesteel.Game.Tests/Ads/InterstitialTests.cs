/*
 * Checks the interstitial's cycle in the ad service: loaded ahead, shown once, closed by its
 * button and replaced by a new load. Reports cross from the network's worker thread to the main
 * thread, so each test picks Step, Advance, TakeReports or Settle according to how far the cycle
 * should have come before it asserts. The last two tests enter through the level's completed and
 * failed events instead of calling the service.
 */
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Scenes;

namespace Gravesteel.Game.Tests.Ads;

public sealed class InterstitialTests
{
    private const string Closed = "Interstitial Ad Closed";

    [Fact]
    public void AnInterstitialThatIsNotReadyIsSkippedAndTheNextRequestShowsTheOneLoadedMeanwhile()
    {
        using var rig = new AdsRig().Start(settle: false);
        Assert.Null(rig.Ads.interstitialAd);
        // Start-up loads are already waiting, so their number is the baseline and the skipped show
        // must add exactly one.
        var waiting = rig.Network.PendingLoads;

        rig.Ads.ShowInterstitialAd();
        Assert.Equal(waiting + 1, rig.Network.PendingLoads);
        Assert.Null(rig.Overlay);

        rig.Settle();
        var ad = rig.Ads.interstitialAd!;
        Assert.True(ad.CanShowAd());
        // The landed load must not open by itself on behalf of the earlier, skipped request; it
        // waits for the next one.
        Assert.Null(rig.Overlay);

        rig.Ads.ShowInterstitialAd();
        rig.Settle();
        Assert.Equal(LocalAdCreatives.InterstitialName, rig.Overlay!.SceneObject.Name);
        Assert.False(ad.CanShowAd());
        Assert.True(rig.Logged("Interstitial Ad Opened"));
        var paid = Assert.Single(rig.Host.LogCapture.Entries, e => e.Message.StartsWith("Interstitial ad received a paid event.", StringComparison.Ordinal));
        Assert.Matches(@"^Interstitial ad received a paid event\. \(currency: USD, value: \d+$", paid.Message);
    }

    [Fact]
    public void TheCloseButtonComesAfterThreeRealSecondsEvenWithTheGameFrozen()
    {
        using var rig = new AdsRig().Start();
        rig.Host.Time.TimeScale = 0f;
        rig.Ads.ShowInterstitialAd();
        var overlay = rig.Overlay!;

        rig.Host.Advance(2.9f);
        Assert.False(overlay.IsCloseOffered);
        // With 3 - 2.9 = 0.1 s left the label still reads 1, so it rounds up and does not show 0
        // while the button is withheld.
        Assert.Equal("1", overlay.countdownText!.Text);

        rig.Host.Advance(0.15f);
        Assert.True(overlay.IsCloseOffered);
        Assert.False(overlay.countdownText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ClosingLogsTheCloseAndStartsTheNextLoadAtOnce()
    {
        using var rig = new AdsRig().Start();
        var first = rig.Ads.interstitialAd!;
        rig.Ads.ShowInterstitialAd();
        rig.Host.Advance(3.1f);
        // Taking the opening reports now leaves the close report as the one TakeReports has to
        // deliver after the click.
        rig.Settle();

        rig.Host.Click(rig.Overlay!.closeButton!);
        Assert.Null(rig.Overlay);
        // The overlay goes at once on the main thread, but the service logs the close only when
        // the worker's report reaches it.
        Assert.Equal(0, rig.Count(Closed));

        // The close report comes from the worker thread and starts the next load on the main thread.
        rig.TakeReports();
        Assert.Equal(1, rig.Count(Closed));
        Assert.Equal(1, rig.Network.PendingLoads);
        // The spent ad stays in the field until its successor lands. TakeReports runs a single
        // frame, too short for a load, so that state can be seen.
        Assert.Same(first, rig.Ads.interstitialAd);

        rig.Settle();
        Assert.NotSame(first, rig.Ads.interstitialAd);
        Assert.True(rig.Ads.interstitialAd!.CanShowAd());
        Assert.False(first.CanShowAd());
    }

    [Fact]
    public void NothingUnderTheInterstitialCanBePressed()
    {
        using var rig = new AdsRig().Start();
        var presses = 0;
        // The button goes on the pause panel's parent canvas because the panel itself is hidden
        // and would hide the button too.
        var button = UiBuilder.Button(rig.Host.Engine, "Under", rig.Pause.SceneObject.Parent!, UiBuilder.Center, default, new(200f, 200f), Palette.Slate, () => presses++);
        rig.Ads.ShowInterstitialAd();
        rig.Host.Step();

        rig.Host.Click(button);
        Assert.Equal(0, presses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachResultPanelAsksForAnInterstitialRightAfterItIsShown(bool completed)
    {
        using var rig = new AdsRig(withLevel: true).Start();
        var ad = rig.Ads.interstitialAd!;
        var panel = completed ? rig.CompletedPanel : rig.FailedPanel;
        if (completed)
        {
            rig.Level.OnLevelCompletedEvent();
        }
        else
        {
            rig.Level.OnLevelFailedEvent();
        }

        // The panel may take some frames to appear after the event. No frame runs between its
        // appearance and the asserts, so the ad must already have been shown by then.
        Assert.True(rig.Host.RunUntil(() => panel.ActiveSelf));
        Assert.False(ad.CanShowAd());
        Assert.NotNull(rig.Overlay);
    }

    [Fact]
    public void AResultPanelWithNothingLoadedOnlyStartsALoad()
    {
        using var rig = new AdsRig(new AdNetworkSettings { FillRate = 0.0, Seed = 2 }, withLevel: true).Start();
        rig.Level.OnLevelFailedEvent();

        Assert.True(rig.Host.RunUntil(() => rig.FailedPanel.ActiveSelf));
        // Start has settled the start-up loads, all unfilled, so the one pending load comes from
        // the panel's request.
        Assert.Equal(1, rig.Network.PendingLoads);
        Assert.Null(rig.Overlay);
        Assert.Null(rig.Ads.interstitialAd);
    }
}
