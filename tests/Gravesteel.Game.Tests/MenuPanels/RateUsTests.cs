/*
 * Tests the rate panel's path from button press to in-app review, with the store page as the
 * fallback. ScriptedReviewClient stands in for the store and records every request and launch,
 * while rig.Opened records the pages opened. The scene requests review information once at its
 * start, so an outcome meant for that request must be queued before the rig is built. A launch
 * uses the information up, and a later press has to request it afresh.
 */
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Review;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.MenuPanels;

public sealed class RateUsTests
{
    /// <summary>
    /// The test framework creates a new class instance for each test case, so queued outcomes and
    /// recorded calls do not carry over.
    /// </summary>
    private readonly ScriptedReviewClient client = new();

    /// <summary>
    /// The factory ignores its argument and hands over the shared field, which lets a test script
    /// the client before the scene starts and inspect it afterwards.
    /// </summary>
    private MenuPanelsRig Rig(MenuPanelsSettings? settings = null) => new(settings: settings, reviewClients: _ => client);

    [Fact]
    public void WithTheScenesPreparationReadyRateLaunchesAtOnceAndThePanelStaysOpen()
    {
        using var rig = Rig();
        rig.Open(rig.Rateus);
        Assert.Single(client.Requests);
        Assert.True(InGameReviewManager.Instance!.HasReviewInfo);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Step();

        Assert.Equal(1, rig.Clicks);
        Assert.Single(client.Requests);
        var launch = Assert.Single(client.Launches);
        // The launch must receive the very object that the start request produced, which proves
        // that the press did not prepare a second time.
        Assert.Same(client.Requests[0].Result, launch.Info);
        Assert.False(InGameReviewManager.Instance.HasReviewInfo);
        Assert.Empty(rig.Opened);
        Assert.True(rig.Rateus.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondPressPreparesAgainWithForceBeforeItLaunches(bool secondPreparationFails)
    {
        using var rig = Rig();
        rig.Open(rig.Rateus);
        rig.Click(rig.Rateus, "Rate");
        rig.Host.Step();
        if (secondPreparationFails)
        {
            // Queued only now because the start request has already been answered; queued earlier,
            // it would have failed that one instead.
            client.RequestOutcomes.Enqueue(ReviewErrorCode.FlowUnavailable);
        }

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.1f);

        Assert.Equal(2, client.Requests.Count);
        if (secondPreparationFails)
        {
            // The one launch is from the first press. The failed second preparation adds none and
            // opens the store page in its place.
            Assert.Single(client.Launches);
            Assert.Equal([new Uri(MenuPanelsRig.Address)], rig.Opened);
        }
        else
        {
            Assert.Equal(2, client.Launches.Count);
            Assert.Same(client.Requests[1].Result, client.Launches[1].Info);
            Assert.Empty(rig.Opened);
        }
    }

    /// <summary>
    /// A failure nobody asked for must stay silent. The queue holds one outcome, so the request
    /// made by the press finds it empty and succeeds, giving two requests and one launch.
    /// </summary>
    [Fact]
    public void AFailedPreparationAtTheStartShowsNothingAndThePressPreparesAgain()
    {
        client.RequestOutcomes.Enqueue(ReviewErrorCode.StoreNotFound);
        using var rig = Rig();
        rig.Open(rig.Rateus);
        rig.Host.Advance(0.5f);
        Assert.Empty(rig.Opened);
        Assert.False(InGameReviewManager.Instance!.HasReviewInfo);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.1f);

        Assert.Equal(2, client.Requests.Count);
        Assert.Single(client.Launches);
        Assert.Empty(rig.Opened);
    }

    [Fact]
    public void WhenTheStoreCannotPrepareTheFlowEveryPressOpensTheStorePageOnce()
    {
        // Three failures cover the start request and one request for each of the two presses. Were
        // one missing, the last press would succeed and launch.
        for (var i = 0; i < 3; i++)
        {
            client.RequestOutcomes.Enqueue(ReviewErrorCode.FlowUnavailable);
        }

        using var rig = Rig();
        rig.Open(rig.Rateus);
        Assert.Empty(rig.Opened);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.5f);
        Assert.Equal([new Uri(MenuPanelsRig.Address)], rig.Opened);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.5f);
        Assert.Equal(2, rig.Opened.Count);
        Assert.Empty(client.Launches);
        Assert.True(rig.Rateus.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFailedLaunchOpensTheStorePageOnceAndUsesTheInformationUp()
    {
        // The preparation succeeds and only the launch fails. The information counts as spent all
        // the same, so HasReviewInfo is false afterwards.
        client.LaunchOutcomes.Enqueue(ReviewErrorCode.Internal);
        using var rig = Rig();
        rig.Open(rig.Rateus);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.5f);

        Assert.Equal([new Uri(MenuPanelsRig.Address)], rig.Opened);
        Assert.Single(client.Launches);
        Assert.False(InGameReviewManager.Instance!.HasReviewInfo);
    }

    [Fact]
    public void APressWhileTheStartPreparationWaitsStopsItAndAForcedOneTakesItsPlace()
    {
        // A null outcome leaves the start request open, so it is still waiting when the button is
        // pressed.
        client.RequestOutcomes.Enqueue(null);
        using var rig = Rig();
        rig.Open(rig.Rateus);
        var first = Assert.Single(client.Requests);
        Assert.False(first.IsDone);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.1f);
        Assert.Equal(2, client.Requests.Count);
        Assert.Same(client.Requests[1].Result, Assert.Single(client.Launches).Info);

        // The stopped preparation's answer comes too late to count.
        first.Succeed(new ReviewInfo(99));
        rig.Host.Advance(0.1f);
        // The forced request's information went into the launch, and the late answer must not fill
        // the gap. If it were kept, the next press would launch with it and the request count
        // would stay at 2 instead of reaching 3.
        Assert.False(InGameReviewManager.Instance!.HasReviewInfo);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.1f);
        Assert.Equal(3, client.Requests.Count);
        Assert.Equal(2, client.Launches.Count);
    }

    [Fact]
    public void WithoutAReviewManagerRateOnlyClicks()
    {
        using var rig = Rig();
        // The manager is removed before the panel opens, so the press has neither a review flow
        // nor a fallback to run and only the click remains.
        rig.Host.Engine.Destroy(rig.Host.Find(RateusPanelBuilder.ManagerName));
        rig.Open(rig.Rateus);
        Assert.Null(InGameReviewManager.Instance);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.5f);

        Assert.Equal(1, rig.Clicks);
        Assert.Empty(client.Launches);
        Assert.Empty(rig.Opened);
        Assert.True(rig.Rateus.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheStorePageIsTheSettingsAddressThenThePathAndTheApplicationIdentifier()
    {
        // One failure is for the start request and one for the press, which together force the
        // store page.
        client.RequestOutcomes.Enqueue(ReviewErrorCode.FlowUnavailable);
        client.RequestOutcomes.Enqueue(ReviewErrorCode.FlowUnavailable);
        using var rig = Rig(new MenuPanelsSettings { StoreAddress = "https://store.example.com" });
        // Set after the rig is built, so the address must be put together later than scene start
        // to contain this identifier.
        rig.Host.Platform.ApplicationIdentifier = "com.example.zombies";
        rig.Open(rig.Rateus);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(0.1f);

        Assert.Equal([new Uri("https://store.example.com/store/apps/details?id=com.example.zombies")], rig.Opened);
    }

    [Fact]
    public void LaterHidesThePanelAndTheBannerWithItThenClicks()
    {
        using var rig = new MenuPanelsRig(withAds: true, reviewClients: _ => client);
        // The banner view is fetched before the panel opens and checked again after Later, so it
        // is the same view that is shown and then hidden.
        var banner = rig.Ads.bannerView!;
        rig.Open(rig.Rateus);
        Assert.True(banner.IsVisible);

        rig.Click(rig.Rateus, "Later");

        Assert.False(rig.Rateus.SceneObject.ActiveSelf);
        Assert.False(banner.IsVisible);
        Assert.Equal(1, rig.Clicks);
        rig.Settle();
    }
}
