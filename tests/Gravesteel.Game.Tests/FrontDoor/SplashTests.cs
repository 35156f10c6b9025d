/*
 * Tests the splash from first launch to the menu: consent panel, loading counter, stored values
 * and the services that live on afterwards. Each test builds a SplashRig, acts through clicks,
 * keys or elapsed time, and then reads the store, the panels and the number of menu loads. Tests
 * about earlier runs prepare a preference store and pass it in. The full count takes 192 frames,
 * or 3.2 seconds, and the waits in the tests are chosen around that length.
 */
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.FrontDoor;

public sealed class SplashTests
{
    /// <summary>
    /// Compared as a whole, so it must match the engine's wording exactly.
    /// </summary>
    private const string MissingMenu = "Scene 1 is not in the scene catalogue; staying in the current scene.";

    [Fact]
    public void AFreshInstallAsksForConsentAndWaitsForIt()
    {
        using var rig = new SplashRig().Start();
        var store = rig.Host.Store;

        Assert.Equal(0, store.GetInt(SaveKeys.PrivacyPolicy));
        // GetInt also returns 0 for a missing key, so HasKey is needed to show that the zero was
        // really written.
        Assert.True(store.HasKey(SaveKeys.PrivacyPolicy));
        Assert.Equal(1, store.GetInt(SaveKeys.AppOpened));
        Assert.True(rig.PrivacyPanel.ActiveInHierarchy);
        Assert.False(rig.LoadingPanel.ActiveInHierarchy);

        // Longer than the whole count would take, so time alone cannot start it.
        rig.Host.Advance(6f);
        Assert.True(rig.PrivacyPanel.ActiveInHierarchy);
        Assert.Equal("0%", rig.Counter.Text);
        // No rebuild means "0%" is the label's starting text and not the result of a count.
        Assert.Equal(0, rig.Counter.RebuildCount);
        Assert.Equal(0, rig.MenuLoads);
        Assert.Equal(SplashScene.Name, rig.SceneName);
        Assert.Equal(1, store.GetInt(SaveKeys.AppOpened));
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Warning) + rig.Host.LogCapture.Count(LogLevel.Error));
    }

    [Fact]
    public void AcceptingCountsToOneHundredInThreePointTwoSecondsThenLoadsTheMenuOnce()
    {
        using var rig = new SplashRig().Start();
        // Kept now because rig.Counter goes through the splash manager, which is gone once the
        // menu has loaded.
        var counter = rig.Counter;

        rig.Host.Click(rig.Accept);
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.PrivacyPolicy));
        Assert.False(rig.PrivacyPanel.ActiveInHierarchy);
        Assert.True(rig.LoadingPanel.ActiveInHierarchy);

        // One frame of 192 is about 0.52 percent and shows as 1%, so the value is rounded to the
        // nearest whole number and not cut off.
        Frames(rig, 1);
        Assert.Equal("1%", counter.Text);

        // Written and rebuilt in the same frame, once a frame.
        Frames(rig, 95);
        Assert.Equal("50%", counter.Text);
        // A clean label after the step means the text was set before the UI was rebuilt in that
        // frame; set later, it would appear one frame late.
        Assert.False(counter.IsDirty);
        Assert.Equal(96, counter.RebuildCount);

        // Now 191 of 192 frames have passed, about 99.48 percent, which rounds down to 99% and
        // must not load the menu yet.
        Frames(rig, 95);
        Assert.Equal("99%", counter.Text);
        Assert.Equal(0, rig.MenuLoads);

        Frames(rig, 1);
        Assert.Equal("100%", counter.Text);
        Assert.Equal(192, counter.RebuildCount);
        Assert.Equal(1, rig.MenuLoads);
        Assert.Equal(SplashRig.MenuName, rig.SceneName);

        // More time after the switch must neither load the menu again nor count another opening.
        rig.Host.Advance(5f);
        Assert.Equal(1, rig.MenuLoads);
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.AppOpened));
    }

    [Fact]
    public void WithoutAMenuSceneTheOneRequestShowsAsTheEnginesError()
    {
        using var rig = new SplashRig(withMenu: false).Start();

        rig.Host.Click(rig.Accept);
        // With no menu to replace it, the splash keeps running for several seconds after the
        // count, so a request repeated in later frames would show as further errors.
        rig.Host.Advance(8f);

        Assert.Equal(1, rig.Host.LogCapture.Entries.Count(e => e.Level == LogLevel.Error && e.Message == MissingMenu));
        Assert.Equal("100%", rig.Counter.Text);
        Assert.Equal(SplashScene.Name, rig.SceneName);
    }

    [Fact]
    public void ConsentGivenEarlierSkipsThePanelAndCountsAtOnce()
    {
        var store = new MemoryPreferenceStore(new Log());
        // Values as an earlier run would have left them: consent given and four openings, so this
        // start has to be the fifth.
        store.SetInt(SaveKeys.PrivacyPolicy, 1);
        store.SetInt(SaveKeys.AppOpened, 4);
        using var rig = new SplashRig(store: store).Start();
        var counter = rig.Counter;

        Assert.False(rig.PrivacyPanel.ActiveInHierarchy);
        Assert.True(rig.LoadingPanel.ActiveInHierarchy);
        Assert.Equal(5, store.GetInt(SaveKeys.AppOpened));
        Assert.Equal(1, store.GetInt(SaveKeys.PrivacyPolicy));

        // There is no click in this test, so reaching 100% in this span shows that the count began
        // on its own.
        rig.Host.Advance(3.2f);
        Assert.Equal("100%", counter.Text);
        Assert.Equal(1, rig.MenuLoads);
    }

    [Fact]
    public void ARunLeftOnTheConsentPanelCountsAndTheNextOneAsksAgain()
    {
        var store = new MemoryPreferenceStore(new Log());
        // The first rig is disposed before the second is built, while the store lives on outside
        // both, like saved data between two runs.
        using (var first = new SplashRig(store: store).Start())
        {
            first.Host.Advance(1f);
        }

        using var second = new SplashRig(store: store).Start();
        Assert.Equal(2, store.GetInt(SaveKeys.AppOpened));
        Assert.Equal(0, store.GetInt(SaveKeys.PrivacyPolicy));
        Assert.True(second.PrivacyPanel.ActiveInHierarchy);
        Assert.False(second.LoadingPanel.ActiveInHierarchy);
    }

    [Fact]
    public void ThePolicyLinkOpensTheSetPageAsOftenAsPressedAndDecidesNothing()
    {
        using var rig = new SplashRig().Start();

        rig.Host.Click(rig.PolicyLink);
        rig.Host.Click(rig.PolicyLink);

        // Two entries show that the link keeps working after its first press; the assertions below
        // show that reading the policy does not count as consent.
        Assert.Equal([new Uri(SplashRig.PrivacyAddress), new Uri(SplashRig.PrivacyAddress)], rig.Host.Platform.OpenedAddresses);
        Assert.Equal(0, rig.Host.Store.GetInt(SaveKeys.PrivacyPolicy));
        Assert.True(rig.PrivacyPanel.ActiveInHierarchy);
        Assert.Equal(0, rig.Counter.RebuildCount);
    }

    [Fact]
    public void EnterOnTheFirstShowingAcceptsTheNotice()
    {
        using var rig = new SplashRig().Start();
        // Focus is on Accept after the first frame, which is why Enter reaches it without a
        // pointer.
        Assert.True(rig.Accept.IsFocused);

        rig.Host.Press(Key.Enter);

        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.PrivacyPolicy));
        Assert.True(rig.LoadingPanel.ActiveInHierarchy);
        // A tenth of a second beyond the 3.2 second count leaves a few frames of slack.
        rig.Host.Advance(3.3f);
        Assert.Equal(1, rig.MenuLoads);
    }

    [Fact]
    public void AStoredConsentOfNeitherZeroNorOneAsksAgainInsteadOfStalling()
    {
        var store = new MemoryPreferenceStore(new Log());
        store.SetInt(SaveKeys.PrivacyPolicy, 7);
        using var rig = new SplashRig(store: store).Start();

        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "SplashSceneManager: the stored consent 7 is neither 0 nor 1; asking for consent again."));
        Assert.True(rig.PrivacyPanel.ActiveInHierarchy);
        Assert.False(rig.LoadingPanel.ActiveInHierarchy);
        // The odd value stays in the store until the player accepts; asking again does not
        // overwrite it.
        Assert.Equal(7, store.GetInt(SaveKeys.PrivacyPolicy));
        // Four seconds would be enough for a full count, so no menu load shows that the value 7
        // was not taken as consent.
        rig.Host.Advance(4f);
        Assert.Equal(0, rig.MenuLoads);

        rig.Host.Click(rig.Accept);
        rig.Host.Advance(3.3f);
        Assert.Equal(1, store.GetInt(SaveKeys.PrivacyPolicy));
        Assert.Equal(1, rig.MenuLoads);
    }

    [Fact]
    public void TheRunsServicesAndTheQualityChoiceComeWithTheSplashAndOutliveIt()
    {
        // Start is called separately because the memory size must be set before the first frame,
        // when the quality level is picked. 3000 lies in the band from 2401 to 4400, which gives
        // level 1.
        using var rig = new SplashRig();
        rig.Host.Platform.DeviceMemoryMegabytes = 3000;
        rig.Start();

        var sound = SFXManager.Instance;
        var ads = AdsManager.Instance;
        var analytics = AnalyticsInit.Instance;
        Assert.NotNull(sound);
        Assert.NotNull(ads);
        Assert.NotNull(analytics);
        // No wait comes before this, so the in-memory client's check has to be finished by the end
        // of the first frame.
        Assert.True(AnalyticsInit.IsInitComplete);
        Assert.Equal(1, rig.Host.Platform.AppliedQualityLevel);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, "QUALITY LEVEL 1"));

        rig.Host.Click(rig.Accept);
        rig.Host.Advance(3.3f);
        Assert.Equal(SplashRig.MenuName, rig.SceneName);
        // The manager is gone with its scene, while the same service instances as before are still
        // registered, so they were kept and not created again.
        Assert.Null(rig.Host.FindComponent<SplashSceneManager>());
        Assert.Same(sound, SFXManager.Instance);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Same(analytics, AnalyticsInit.Instance);

        // Sent from the menu scene, to show that the surviving wrapper is still connected to its
        // client.
        analytics!.LogEvent("level_started_1");
        Assert.Equal("level_started_1", Assert.Single(rig.Analytics.Events).Name);
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Warning) + rig.Host.LogCapture.Count(LogLevel.Error));
    }

    /// <summary>
    /// Steps frame by frame so that a test can name an exact frame; Advance takes seconds instead.
    /// </summary>
    private static void Frames(SplashRig rig, int count)
    {
        for (var i = 0; i < count; i++)
        {
            rig.Host.Step();
        }
    }
}
