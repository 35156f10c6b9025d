/*
 * Runs the advertising service and the analytics service on a headless host and then reads the
 * captured log for text that must not be there. The first test plays a rewarded and an
 * interstitial advertisement to their end and searches the entries for identifiers. The second
 * gives the analytics service a client whose exceptions repeat the event, and compares the whole
 * log with the two lines expected.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Services;
using Gravesteel.Game.Tests.Ads;

namespace Gravesteel.Game.Tests.Reliability.Network;

/// <summary>
/// What the services that talk to the outside write in the log: never the ad unit identifiers, the application
/// identifier or the player's name.
/// </summary>
public sealed class LogSecretsTests
{
    [Fact]
    public void AWholeRoundOfAdvertisementsLogsNoAdUnitOrApplicationIdentifier()
    {
        using var rig = new AdsRig(isTestAds: false).Start();
        var rewards = 0;

        rig.Ads.ShowRewardedAd(() => rewards++);
        rig.Host.Advance(5.2f);
        rig.Settle();
        rig.Host.Click(rig.Overlay!.closeButton!);
        rig.Settle();
        rig.Ads.ShowInterstitialAd();
        rig.Settle();
        rig.Host.Advance(3.2f);
        rig.Host.Click(rig.Overlay!.closeButton!);
        rig.Settle();

        // Both advertisements must have run to their end. Without these two checks the search
        // below could pass on a log in which nothing had happened.
        Assert.Equal(1, rewards);
        Assert.True(rig.Logged("Interstitial Ad Closed"));
        // The bare prefix stands beside the full identifiers, so a shortened identifier that still
        // begins with it is caught too.
        var secrets = new[] { "ca-app-pub", rig.Ads.myRewardedAdID, rig.Ads.myInterstitialAdID, rig.Ads.myBannerAdID, rig.Host.Platform.ApplicationIdentifier };
        foreach (var entry in rig.Host.LogCapture.Entries)
        {
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret, entry.Message, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void AnAnalyticsClientThatThrowsIsReportedWithoutTheEventThatCarriesThePlayersName()
    {
        // The service keeps static state between runs. It is cleared before the scene loads, or
        // the wait below could be met by an earlier test's start-up, and again at the end for the
        // tests that follow.
        AnalyticsInit.ForgetEarlierRun();
        var scenes = new SceneCatalogue().Add(0, "Splash", engine => engine.CreateObject("AnalyticsInit").AddComponent(new AnalyticsInit { analyticsClient = new ThrowingClient() }));
        using var host = new HeadlessHost(scenes);
        host.LoadScene(0);
        host.Step();
        Assert.True(SpinWait.SpinUntil(() => AnalyticsInit.IsInitComplete, TimeSpan.FromSeconds(10)));

        AnalyticsInit.Instance!.LogEvent("player_name_bigswordmaster");
        AnalyticsInit.Instance.LogEventWithParam("player_name", "name", "bigswordmaster");

        // Equality with the full list also rules out a third entry. The first exception reads
        // "cannot send player_name_bigswordmaster", so the log may carry the exception's type name
        // but not its message.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "AnalyticsInit: Throwing Analytics failed to send an event: InvalidOperationException."),
                new LogEntry(LogLevel.Warning, "AnalyticsInit: Throwing Analytics failed to send an event: InvalidOperationException."),
            ],
            host.LogCapture.Entries);
        AnalyticsInit.ForgetEarlierRun();
    }

    // Ready at once; every event it is asked to send fails, repeating the event in its message.
    private sealed class ThrowingClient : IAnalyticsClient
    {
        public string Name => "Throwing Analytics";

        public AnalyticsApp DefaultApp { get; } = new("throwing");

        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);

        public void LogEvent(string name) => throw new InvalidOperationException("cannot send " + name);

        public void LogEvent(string name, string parameterName, string parameterValue) => throw new InvalidOperationException("cannot send " + name + " " + parameterValue);
    }
}
