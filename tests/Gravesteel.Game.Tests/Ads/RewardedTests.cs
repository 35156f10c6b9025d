/*
 * Checks the rewarded ad's path through the ad service: loaded ahead, shown with an action,
 * rewarded after a full view, closed, and loaded again. The network reports from a worker thread
 * and the service acts on the main thread, so a result can be read only after Settle or
 * TakeReports has run. The tests read the static isRewardedAdLoaded flag, the rewardedAd field,
 * the not-available panel and the order of log lines.
 */
using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.Ads;

public sealed class RewardedTests
{
    /// <summary>
    /// Count and LastIndexOf compare whole messages, so a change to the service's wording has to be
    /// repeated in these constants.
    /// </summary>
    private const string Loading = "Loading rewarded ad.";
    private const string Closed = "Rewarded ad full screen content closed.";
    private const string Opened = "Rewarded ad full screen content opened.";
    private const string Reward = "Rewarded ad rewarded the user. Type: Gem Pack, amount: 1.";

    [Fact]
    public void WatchedToTheEndTheActionRunsOnceOnTheMainThreadThoughTheNetworkReportedElsewhere()
    {
        var testThread = Environment.CurrentManagedThreadId;
        // The watched rig puts a WatchedAdClient around the network, which notes the thread of
        // each load completion and reward.
        using var rig = new AdsRig(watched: true).Start();
        Assert.True(AdsManager.isRewardedAdLoaded);
        var ad = rig.Ads.rewardedAd!;
        var runs = new List<int>();

        rig.Ads.ShowRewardedAd(() => runs.Add(Environment.CurrentManagedThreadId));
        rig.Settle();
        Assert.True(rig.Logged(Opened));
        Assert.True(rig.Logged("Rewarded ad recorded an impression."));
        Assert.Matches(@"^Rewarded ad paid \d+ USD\.$", Assert.Single(rig.Host.LogCapture.Entries, e => e.Message.StartsWith("Rewarded ad paid", StringComparison.Ordinal)).Message);

        // Frozen game or not, the count-down runs on real time.
        rig.Host.Time.TimeScale = 0f;
        rig.Host.Advance(4.9f);
        rig.Settle();
        Assert.Empty(runs);
        // The close button is offered before the reward is earned, so a player can leave early and
        // get nothing.
        Assert.True(rig.Overlay!.IsCloseOffered);

        // This brings the total to at least 4.9 + 0.2 = 5.1 s, past the point where the reward
        // falls due.
        rig.Host.Advance(0.2f);
        rig.Settle();
        // Comparing the whole list checks both that the action ran once and that it ran on the
        // test's own thread.
        Assert.Equal([testThread], runs);
        Assert.True(rig.Logged(Reward));
        // Without this check the next assert would also pass on an empty queue. Together with the
        // list above, they show that the reports came on other threads and the action was handed
        // over.
        Assert.NotEmpty(rig.Watcher!.ReportThreads);
        Assert.DoesNotContain(testThread, rig.Watcher.ReportThreads);

        rig.Host.Click(rig.Overlay!.closeButton!);
        rig.Settle();
        Assert.Single(runs);
        Assert.Null(rig.Overlay);
        Assert.True(rig.LastIndexOf(Reward) < rig.LastIndexOf(Closed));
        Assert.True(rig.LastIndexOf(Closed) < rig.LastIndexOf(Loading));
        // One load comes from start-up and one from the close.
        Assert.Equal(2, rig.Count(Loading));
        Assert.NotSame(ad, rig.Ads.rewardedAd);
        Assert.True(AdsManager.isRewardedAdLoaded);
    }

    [Fact]
    public void OnCloseTheFlagClearsAndTheClosedLineIsFollowedRightAwayByTheNextLoad()
    {
        using var rig = new AdsRig().Start();
        rig.Ads.ShowRewardedAd(null);
        rig.Settle();
        rig.Host.Click(rig.Overlay!.closeButton!);
        // The click has closed the overlay, but the flag changes only when the close report is
        // taken.
        Assert.True(AdsManager.isRewardedAdLoaded);

        // Settle would not do here: it would let the next load land and set the flag again before
        // it could be seen cleared.
        rig.TakeReports();
        Assert.False(AdsManager.isRewardedAdLoaded);
        Assert.Equal(1, rig.Network.PendingLoads);
        var entries = rig.Host.LogCapture.Entries;
        var closed = rig.LastIndexOf(Closed);
        // The index just after the closed line must hold the loading line, so nothing may be
        // logged between the two.
        Assert.Equal(Loading, entries[closed + 1].Message);
    }

    [Fact]
    public void ClickedAndLeftEarlyItGivesNothingAndTheCloseStillStartsTheNextLoad()
    {
        using var rig = new AdsRig().Start();
        var runs = 0;
        rig.Ads.ShowRewardedAd(() => runs++);
        rig.Host.Advance(2f);
        rig.Host.Click(rig.Host.Find("Get It")!);
        // The two advances make about 4 s, short of the 5 s or so needed for the reward. The click
        // on the ad must not count as a full view.
        rig.Host.Advance(2f);
        rig.Settle();
        Assert.True(rig.Logged("Rewarded ad was clicked."));

        rig.Host.Click(rig.Overlay!.closeButton!);
        // Goes well past the moment the reward would have been due, so a count-down that kept
        // running after the close would be caught.
        rig.Host.Advance(6f);
        rig.Settle();

        Assert.Equal(0, runs);
        Assert.DoesNotContain(rig.Host.LogCapture.Entries, e => e.Message.StartsWith("Rewarded ad rewarded", StringComparison.Ordinal));
        Assert.True(rig.LastIndexOf(Closed) < rig.LastIndexOf(Loading));
        Assert.True(AdsManager.isRewardedAdLoaded);
        Assert.True(rig.Ads.rewardedAd!.CanShowAd());
    }

    [Fact]
    public void ASecondShowWhileTheFirstIsOnScreenGetsTheNotAvailablePanelAndNeverItsReward()
    {
        using var rig = new AdsRig().Start();
        var first = 0;
        var second = 0;
        rig.Ads.ShowRewardedAd(() => first++);
        rig.Host.Step();

        rig.Ads.ShowRewardedAd(() => second++);
        Assert.True(rig.NotAvailablePanel.ActiveSelf);
        // The second ask opens the panel and clears the flag but starts no load while the first ad
        // is on screen. The count stays at 1 until the close raises it to 2.
        Assert.False(AdsManager.isRewardedAdLoaded);
        Assert.Equal(1, rig.Count(Loading));

        // The reward now falls due and must reach the first action only; the second was dropped
        // when its panel opened.
        rig.Host.Advance(5.2f);
        rig.Settle();
        rig.Host.Click(rig.Overlay!.closeButton!);
        rig.Settle();

        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.True(rig.LastIndexOf(Closed) < rig.LastIndexOf(Loading));
        Assert.Equal(2, rig.Count(Loading));
    }

    [Fact]
    public void ALoadWhileOneIsLoadedAndUnshownDoesNothingAtAll()
    {
        using var rig = new AdsRig().Start();
        var ad = rig.Ads.rewardedAd;
        // An unchanged number of log lines shows that the call stopped before it even wrote its
        // loading line.
        var lines = rig.Host.LogCapture.Entries.Count;

        rig.Ads.RequestAndLoadRewardedAd();
        rig.Settle();

        Assert.Equal(lines, rig.Host.LogCapture.Entries.Count);
        Assert.Equal(0, rig.Network.PendingLoads);
        Assert.Same(ad, rig.Ads.rewardedAd);
    }

    [Fact]
    public void TheRewardAmountIsWrittenInTheInvariantDefaultFormat()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 2.5 as "2,5", so the expected line appears only if the
        // service ignores the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var rig = new AdsRig(watched: true).Start();
            rig.Watcher!.RewardAmount = 2.5;
            rig.Ads.ShowRewardedAd(null);
            rig.Host.Advance(5.2f);
            rig.Settle();

            Assert.True(rig.Logged("Rewarded ad rewarded the user. Type: Gem Pack, amount: 2.5."));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even when an
            // assert throws.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The rows reach the same state by two routes: a load that is not filled, and a network set to
    /// fail loads.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1.0, true)]
    public void WithNothingLoadedTheNotAvailablePanelShowsAndTheActionIsDropped(double fillRate, bool failLoads)
    {
        using var rig = new AdsRig(new AdNetworkSettings { FillRate = fillRate, FailLoads = failLoads, Seed = 4 }).Start();
        Assert.False(AdsManager.isRewardedAdLoaded);
        Assert.Null(rig.Ads.rewardedAd);
        var runs = 0;

        rig.Ads.ShowRewardedAd(() => runs++);
        Assert.True(rig.NotAvailablePanel.ActiveSelf);
        Assert.Null(rig.Overlay);
        // Leaves time for a load started by the ask to finish, which must not bring the dropped
        // action back.
        rig.Host.Advance(6f);
        rig.Settle();

        Assert.Equal(0, runs);
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Error));

        // The panel carries its own way out.
        rig.Host.Click(rig.NotAvailablePanel.GetComponentInChildren<Button>()!);
        Assert.False(rig.NotAvailablePanel.ActiveSelf);
    }

    [Fact]
    public void AShowThatFailsLogsTheErrorKeepsTheFlagAndTheNextAskGetsThePanel()
    {
        using var rig = new AdsRig(new AdNetworkSettings { FailShows = true, Seed = 4 }).Start();
        var runs = 0;

        rig.Ads.ShowRewardedAd(() => runs++);
        rig.Settle();

        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Error, "Rewarded ad failed to open full screen content with error : The local ad network is set to fail every show."));
        Assert.False(rig.Logged(Opened));
        Assert.Null(rig.Overlay);
        // The flag stays true although the next ask gets the panel, so it does not by itself prove
        // that an ad can be shown.
        Assert.True(AdsManager.isRewardedAdLoaded);
        Assert.False(rig.NotAvailablePanel.ActiveSelf);
        // Only the start-up load is counted: a failed show starts no new one, unlike a close.
        Assert.Equal(1, rig.Count(Loading));

        rig.Ads.ShowRewardedAd(() => runs++);
        Assert.True(rig.NotAvailablePanel.ActiveSelf);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void AfterAFailedLoadAnAskStartsOneNewLoadAndNoMoreWhileItIsOnItsWay()
    {
        using var rig = new AdsRig(new AdNetworkSettings { FillRate = 0.0, Seed = 4 }).Start();
        rig.Ads.ShowRewardedAd(null);
        // The failed start-up load and the one this ask starts make 2. No frame runs before the
        // second ask, so that load is still pending then.
        Assert.Equal(2, rig.Count(Loading));

        // A second ask while that load is on its way starts no other.
        rig.Ads.ShowRewardedAd(null);
        Assert.Equal(2, rig.Count(Loading));
    }
}
