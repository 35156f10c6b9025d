/*
 * Checks AdsManager: which advertisement identifiers it picks, that a single instance and its
 * loaded advertisements live on across scenes, and that it copes without a network client. Most
 * tests take a started service from AdsRig and let it settle before they look at its state. The
 * last one builds a bare service on the rig's engine instead, and judges it by its warnings.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.Ads;

public sealed class AdServiceTests
{
    /// <summary>
    /// The test flag wins on every platform listed. Without it only iOS gets the iOS set, and the
    /// desktop and headless platforms share Android's.
    /// </summary>
    [Theory]
    [InlineData(true, RunningPlatform.Ios, "test")]
    [InlineData(true, RunningPlatform.Android, "test")]
    [InlineData(true, RunningPlatform.Headless, "test")]
    [InlineData(false, RunningPlatform.Ios, "ios")]
    [InlineData(false, RunningPlatform.Android, "android")]
    [InlineData(false, RunningPlatform.Linux, "android")]
    [InlineData(false, RunningPlatform.Windows, "android")]
    [InlineData(false, RunningPlatform.Headless, "android")]
    public void TheIdentifiersFollowTheTestFlagThenThePlatform(bool isTestAds, RunningPlatform platform, string set)
    {
        using var rig = new AdsRig(platform: platform, isTestAds: isTestAds).Start();
        var ads = rig.Ads;
        // The expected values are read from the service's own fields, so this checks which set was
        // chosen and not what the identifiers are.
        var expected = set switch
        {
            "test" => (ads.testBannerAdID, ads.testInterstitialAdID, ads.testRewardedAdID),
            "ios" => (ads.iosBannerAdID, ads.iosInterstitialAdID, ads.iosRewardedAdID),
            _ => (ads.androidBannerAdID, ads.androidInterstitialAdID, ads.androidRewardedAdID),
        };

        Assert.Equal(expected, (ads.myBannerAdID, ads.myInterstitialAdID, ads.myRewardedAdID));
        // The choice must have been made before the banner was created, since the banner carries
        // the identifier it was given.
        Assert.Equal(ads.myBannerAdID, ads.bannerView!.AdUnitId);
        // The comparison above would also hold if both sides were empty, so one identifier is
        // checked for content.
        Assert.NotEqual(string.Empty, ads.myRewardedAdID);
    }

    [Fact]
    public void TheSampleIdentifiersAreTheNetworksPublicOnes()
    {
        using var rig = new AdsRig().Start(settle: false);
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", rig.Ads.testBannerAdID);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", rig.Ads.testInterstitialAdID);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", rig.Ads.testRewardedAdID);
        Assert.True(rig.Ads.isTestAds);
    }

    [Fact]
    public void TheServiceSurvivesSceneChangesAndALaterDuplicateLeavesEverythingAsItWas()
    {
        using var rig = new AdsRig().Start();
        var ads = rig.Ads;
        var banner = ads.bannerView!;
        var interstitial = ads.interstitialAd!;
        var rewarded = ads.rewardedAd!;
        // Counted before the scene change, so that a second load started by the duplicate would
        // show as a difference.
        var loads = rig.Count("Loading rewarded ad.");

        rig.Host.LoadScene(AdsRig.LaterScene);
        rig.Host.Step();
        rig.Settle();

        // The later scene builds a service of its own, which rig.Built now points to. It has to
        // give way to the first one, which stays the Instance.
        Assert.NotSame(ads, rig.Built);
        Assert.True(rig.Built.SceneObject.IsDestroyed);
        Assert.Same(ads, AdsManager.Instance);
        Assert.True(ads.SceneObject.SurvivesSceneChanges);
        Assert.False(ads.adNotAvailableCanvas!.IsDestroyed);
        Assert.Same(banner, ads.bannerView);
        Assert.Same(interstitial, ads.interstitialAd);
        Assert.Same(rewarded, ads.rewardedAd);
        // Holding the same objects is not enough: the duplicate could have torn them down on its
        // way out, so each is also asked whether it can still be used.
        Assert.True(banner.IsLoaded);
        Assert.True(interstitial.CanShowAd());
        Assert.True(rewarded.CanShowAd());
        Assert.True(AdsManager.isRewardedAdLoaded);
        Assert.Equal(loads, rig.Count("Loading rewarded ad."));

        // What was loaded in the first scene plays in the later one.
        var runs = 0;
        ads.ShowRewardedAd(() => runs++);
        rig.Host.Advance(5.2f);
        rig.Settle();
        // Exactly one run: the reward is neither lost with the old scene nor given twice.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AnAdvertisementOnScreenStaysThroughASceneLoad()
    {
        using var rig = new AdsRig().Start();
        // No reward callback is passed, and the advertisement is shown all the same.
        rig.Ads.ShowRewardedAd(null);
        rig.Host.LoadScene(AdsRig.LaterScene);
        rig.Host.Step();

        Assert.NotNull(rig.Overlay);
        Assert.True(rig.Overlay!.IsCloseOffered);
    }

    [Fact]
    public void WithoutANetworkClientTheServiceWarnsAndEveryOperationIsHarmless()
    {
        using var rig = new AdsRig();
        rig.Host.Engine.Build(() =>
        {
            var o = rig.Host.Engine.CreateObject("Bare Ads");
            // Added without a network client or a not-available panel, which is what the two
            // warnings below report.
            o.AddComponent<AdsManager>();
        });
        rig.Host.Step();
        var ads = AdsManager.Instance!;

        ads.ShowBannerAd();
        ads.ShowInterstitialAd();
        // Nothing can be shown, so no reward is due and this callback must not run.
        ads.ShowRewardedAd(() => throw new InvalidOperationException("never"));
        ads.RequestAndLoadRewardedAd();
        rig.Host.Step();

        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "AdsManager: no ad network client is set; no advertisement will load."));
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "AdsManager: no rewarded advertisement can be shown and there is no not-available panel to say so."));
        // Harmless means that warnings are the worst that gets logged.
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Error));
        Assert.Null(ads.bannerView);
    }
}
