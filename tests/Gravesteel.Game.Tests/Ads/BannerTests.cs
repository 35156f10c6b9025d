/*
 * Checks the ad service's banner through an AdsRig, which runs the service over the local ad
 * network on a headless host. Each test brings the service up with Start or frame by frame, then
 * shows and hides the banner directly or through the pause panel. Two things are read separately:
 * the banner object's IsVisible and IsLoaded flags, and a UI hit test near the top-left corner,
 * which tells whether something is really there. A test that relies on a finished load has to call
 * Settle first.
 */
using Gravesteel.Engine.Platform;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.Ads;

public sealed class BannerTests
{
    [Fact]
    public void TheBannerIsCreatedHiddenAtTheTopLeftAndOnlyTheCallsShowIt()
    {
        using var rig = new AdsRig();
        rig.Host.LoadScene(AdsRig.FirstScene);

        // Before the service's first frame there is no banner: showing does nothing.
        rig.Ads.ShowBannerAd();
        Assert.Null(rig.Ads.bannerView);

        // Start is not used here because it runs the first frame itself, and the state ahead of
        // that frame could not be checked.
        rig.Host.Step();
        rig.Settle();
        var banner = rig.Ads.bannerView!;
        Assert.Equal(rig.Ads.testBannerAdID, banner.AdUnitId);
        Assert.Equal(new AdSize(320, 50), banner.Size);
        Assert.Equal(AdPosition.TopLeft, banner.Position);
        Assert.True(banner.IsLoaded);
        Assert.False(banner.IsVisible);
        // The point (10, 10) lies inside a 320 by 50 strip placed at the origin, so a null hit
        // shows that a loaded but hidden banner takes no input.
        Assert.Null(rig.Host.Engine.Ui.HitTest(new(10f, 10f)));

        rig.Ads.ShowBannerAd();
        Assert.True(banner.IsVisible);
        var strip = rig.Host.Find(LocalAdCreatives.BannerName)!.FindChild("Strip")!;
        Assert.True(strip.ActiveInHierarchy);
        var rect = rig.Host.Engine.Ui.ScreenRectOf(strip);
        Assert.Equal((0f, 0f, 320f, 50f), (rect.X, rect.Y, rect.Width, rect.Height));
        Assert.NotNull(rig.Host.Engine.Ui.HitTest(new(10f, 10f)));

        rig.Ads.HideBannerAd();
        Assert.False(banner.IsVisible);
        Assert.True(banner.IsLoaded);
        Assert.Null(rig.Host.Engine.Ui.HitTest(new(10f, 10f)));
        Assert.Same(banner, rig.Ads.bannerView);
    }

    [Fact]
    public void ABannerShownBeforeItsLoadEndsAppearsWhenTheLoadLands()
    {
        using var rig = new AdsRig().Start(settle: false);
        var banner = rig.Ads.bannerView!;
        Assert.False(banner.IsLoaded);

        rig.Ads.ShowBannerAd();
        Assert.True(banner.IsVisible);
        // IsVisible only records the request. Until the load lands there is nothing to hit, so the
        // flag alone does not prove a banner on screen.
        Assert.Null(rig.Host.Engine.Ui.HitTest(new(10f, 10f)));

        rig.Settle();
        Assert.NotNull(rig.Host.Engine.Ui.HitTest(new(10f, 10f)));
    }

    [Fact]
    public void ThePausePanelShowsTheBannerAndHidesItOnContinueAndOnRestart()
    {
        using var rig = new AdsRig().Start();
        var banner = rig.Ads.bannerView!;

        rig.Pause.SceneObject.SetActive(true);
        Assert.True(banner.IsVisible);
        rig.Pause.OnContinueButtonPressed();
        Assert.False(banner.IsVisible);

        rig.Pause.SceneObject.SetActive(true);
        Assert.True(banner.IsVisible);

        // The restart unloads the paused scene: the panel is hidden with it.
        rig.Pause.OnRestartButtonPressed();
        rig.Host.Step();
        // The restart leads from scene 0 to AgainScene. The asserts below then find the same
        // banner, still loaded, so it outlives the scene it was made in.
        Assert.Equal(AdsRig.AgainScene, rig.Host.Engine.CurrentScene!.Index);
        Assert.False(banner.IsVisible);
        Assert.True(banner.IsLoaded);
        Assert.Same(banner, rig.Ads.bannerView);
    }

    [Fact]
    public void WithoutTheServiceThePausePanelStillWorks()
    {
        using var rig = new AdsRig().Start();
        rig.Host.Engine.Destroy(rig.Ads.SceneObject);
        rig.Host.Step();
        Assert.Null(AdsManager.Instance);

        rig.Pause.SceneObject.SetActive(true);
        rig.Pause.OnContinueButtonPressed();

        Assert.False(rig.Pause.SceneObject.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void ABannerThatIsNotFilledNeverDrawsAndIsNotRetried()
    {
        using var rig = new AdsRig(new AdNetworkSettings { FillRate = 0.0, Seed = 3 }, RunningPlatform.Android).Start();
        rig.Ads.ShowBannerAd();
        // Three seconds is well beyond the longest load of 1.2 s, so a load still waiting after it
        // would have to be a new one.
        rig.Host.Advance(3f);

        Assert.False(rig.Ads.bannerView!.IsLoaded);
        Assert.Equal(0, rig.Network.PendingLoads);
        Assert.Null(rig.Host.Engine.Ui.HitTest(new(10f, 10f)));
    }
}
