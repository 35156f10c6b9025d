/*
 * Fires advertisement callbacks from many threads while the test thread steps a headless host, and
 * checks that their effects arrive on the stepping thread. Both tests take load callbacks from a
 * StormAdNetwork, answer one to get a rewarded ad, request shows and hand a list of reports to a
 * ThreadStorm. The host is stepped until the storm is done and the main-thread queue is empty;
 * only then are threads joined and results compared. The first test counts duplicates exactly; the
 * second mixes in scene changes, destruction of the service and reports after shutdown.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Gravesteel.Engine;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Scenes;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services;
using Xunit.Abstractions;

namespace Gravesteel.Game.Tests.Reliability.Threads;

/// <summary>
/// The ad network's reports fired from dozens of threads at once, in their thousands, while the test thread
/// steps the host: every reward action runs once, on the stepping thread, and nothing a report can race (a
/// scene change, the service going) makes a frame throw.
/// </summary>
public sealed class AdCallbackStormTests(ITestOutputHelper output)
{
    private const int StormThreads = 32;
    /// <summary>
    /// Compared as a whole line by Count, so it must agree with the service's wording and with the
    /// reward type and amount that LocalAdNetwork defines.
    /// </summary>
    private const string RewardLine = "Rewarded ad rewarded the user. Type: Gem Pack, amount: 1.";
    /// <summary>
    /// Measured in real time, so a storm that stalls fails the test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void ThousandsOfRewardReportsWithDuplicatesRunEachActionOnceOnTheSteppingThread()
    {
        const int Shows = 500;
        const int Duplicates = 8;
        // Taken on the thread that will step the host. The test must stay synchronous, as an await
        // could resume on another thread and make this id wrong.
        var stepping = Environment.CurrentManagedThreadId;
        var network = new StormAdNetwork();
        using var host = Start(network);

        var ad = new StormAd();
        Assert.True(network.RewardedLoads.TryDequeue(out var load));
        // The load is answered from a thread of its own, as a report from outside would be. The
        // join makes sure it has been made; the host then still needs frames to act on it.
        var loader = new Thread(() => load(ad, null));
        loader.Start();
        loader.Join();
        Assert.True(host.RunUntil(() => AdsManager.isRewardedAdLoaded, 1f));

        // The counters are plain integers because the actions are expected on the stepping thread
        // alone. The thread ids go to a concurrent queue, so an action on a wrong thread would
        // still be recorded.
        var runs = new int[Shows];
        var runThreads = new ConcurrentQueue<int>();
        var ads = AdsManager.Instance!;
        for (var i = 0; i < Shows; i++)
        {
            // Each action needs its own copy. The loop variable is shared by the closures and
            // would be 500 by the time they run, one past the end of the array.
            var show = i;
            ads.ShowRewardedAd(() =>
            {
                runs[show]++;
                runThreads.Enqueue(Environment.CurrentManagedThreadId);
            });
        }

        var callbacks = ad.RewardCallbacks.ToArray();
        // One callback per show is required before the storm starts; otherwise the totals below
        // would be measured against the wrong number.
        Assert.Equal(Shows, callbacks.Length);
        var reports = new List<Action>();
        var reward = new AdReward(LocalAdNetwork.RewardType, LocalAdNetwork.RewardAmount);
        foreach (var callback in callbacks)
        {
            // Each show gets 8 identical reward reports and 4 other reports, 12 in all, so 500
            // shows make 6000 reports, 4000 of them rewards.
            for (var d = 0; d < Duplicates; d++)
            {
                reports.Add(() => callback(reward));
            }

            reports.Add(ad.RaiseOpened);
            reports.Add(ad.RaiseImpression);
            reports.Add(ad.RaiseClicked);
            reports.Add(() => ad.RaisePaid(1234));
        }

        var storm = new ThreadStorm(reports, StormThreads, seed: 17);
        var (frames, framesDuringStorm) = Weather(host, storm);

        Assert.Empty(storm.Failures);
        // The stepping thread fired none of the reports itself, so finding its id on the actions
        // proves that the work was carried over to it.
        Assert.DoesNotContain(stepping, storm.ThreadIds);
        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.Equal(Shows, runThreads.Count);
        Assert.All(runThreads, id => Assert.Equal(stepping, id));
        // The 4000 reward reports must leave only 500 lines, so a duplicate is dropped before it
        // is logged. The other four kinds were sent once per show and must each appear 500 times.
        Assert.Equal(Shows, Count(host, RewardLine));
        Assert.Equal(Shows, Count(host, "Rewarded ad full screen content opened."));
        Assert.Equal(Shows, Count(host, "Rewarded ad recorded an impression."));
        Assert.Equal(Shows, Count(host, "Rewarded ad was clicked."));
        Assert.Equal(Shows, Count(host, "Rewarded ad paid 1234 USD."));
        Assert.Equal(0, host.LogCapture.Count(LogLevel.Error));
        // At least two frames must have begun while reports were still coming in, or the race this
        // test is about never took place.
        Assert.True(framesDuringStorm > 1, "the host did not step while the reports came in");
        output.WriteLine($"{storm.Total} reports ({Shows * Duplicates} earned rewards for {Shows} shows, {Duplicates} each) from {storm.ThreadCount} threads; {frames} frames, {framesDuringStorm} while they came.");
    }

    [Fact]
    public void LoadsAndHooksRacingSceneChangesAndTheServiceGoingNeverMakeAFrameThrow()
    {
        const int Reports = 6000;
        var stepping = Environment.CurrentManagedThreadId;
        var network = new StormAdNetwork();
        using var host = Start(network);

        var ads = new StormAd[48];
        for (var i = 0; i < ads.Length; i++)
        {
            ads[i] = new StormAd();
        }

        var noFill = new AdError(LocalAdNetwork.NoFillCode, "No fill.");
        var reports = new List<Action>(Reports);
        // The fixed seed gives the same list of reports on each run; the timing between the
        // threads still varies.
        var pick = new Random(5);
        for (var r = 0; r < Reports; r++)
        {
            // The draws are made here and captured, not made inside the reports, because Random is
            // not meant to be used from several threads at once.
            var ad = ads[pick.Next(ads.Length)];
            var slot = pick.Next(1000);
            var failed = pick.Next(2) == 0;
            // Remainders 0 to 7 give 600 reports of each kind, and 8 and 9 together give 1200
            // rewards. The queues are read when a report fires, not now, so it can find loads and
            // shows that were added during the storm.
            reports.Add((r % 10) switch
            {
                0 => () => Any(network.InterstitialLoads, slot)?.Invoke(failed ? null : ad, failed ? noFill : null),
                1 => () => Any(network.RewardedLoads, slot)?.Invoke(failed ? null : ad, failed ? noFill : null),
                2 => ad.RaiseOpened,
                3 => ad.RaiseClosed,
                4 => () => ad.RaiseFailed(failed ? null : noFill),
                5 => ad.RaiseImpression,
                6 => ad.RaiseClicked,
                7 => () => ad.RaisePaid(slot),
                _ => () => AnyReward(ads, slot)?.Invoke(new AdReward(LocalAdNetwork.RewardType, LocalAdNetwork.RewardAmount)),
            });
        }

        var rewardRuns = new ConcurrentQueue<int>();
        var runsPerShow = new ConcurrentDictionary<int, int>();
        var shows = 0;
        // Numbers the shows from 1 on the test thread and counts the runs of each action under its
        // number, so a reward given twice appears as a 2 for that show.
        void Show(AdsManager service)
        {
            var show = ++shows;
            service.ShowRewardedAd(() =>
            {
                rewardRuns.Enqueue(Environment.CurrentManagedThreadId);
                runsPerShow.AddOrUpdate(show, 1, (_, n) => n + 1);
            });
        }

        // A few shows before the storm, so its reward reports always find a show to answer.
        Assert.True(network.RewardedLoads.TryDequeue(out var first));
        var loader = new Thread(() => first(ads[0], null));
        loader.Start();
        loader.Join();
        Assert.True(host.RunUntil(() => AdsManager.isRewardedAdLoaded, 1f));
        for (var i = 0; i < 10; i++)
        {
            Show(AdsManager.Instance!);
        }

        var frame = 0;
        AdsManager? gone = null;
        var storm = new ThreadStorm(reports, StormThreads, seed: 23);
        var watch = Stopwatch.StartNew();
        storm.Start();
        // The order of the two conditions matters: once the storm is done no report can add work,
        // so an empty queue seen after that is final.
        while (!(storm.IsDone && host.Engine.MainThread.Count == 0))
        {
            Assert.True(watch.Elapsed < Patience, "the storm did not pass");
            frame++;
            if (frame % 7 == 0)
            {
                // Integer division and remainder run from left to right: frame 7 loads scene 1,
                // frame 14 scene 2, frame 21 scene 0, and so on round.
                host.LoadScene(frame / 7 % 3);
            }

            // There may be no service for some frames after it has been destroyed, until a scene
            // load brings a new copy; those frames just step.
            if (AdsManager.Instance is { } service)
            {
                if (frame % 3 == 0)
                {
                    Show(service);
                    service.ShowInterstitialAd();
                    service.ShowBannerAd();
                }
                else
                {
                    service.HideBannerAd();
                }

                // Half-way through, the service goes; a later scene's copy takes over.
                if (gone is null && storm.Fired >= storm.Total / 2)
                {
                    // Remembering the service makes this happen once only, and lets the test
                    // confirm afterwards that it was really destroyed.
                    gone = service;
                    host.Engine.Destroy(service.SceneObject);
                }
            }

            host.Step();
        }

        // One more frame, so that anything the last one put off still has a chance to throw inside
        // the test.
        host.Step();
        Assert.True(storm.Join(Patience));
        Assert.Empty(storm.Failures);
        Assert.NotNull(gone);
        Assert.True(gone.IsDestroyed);
        Assert.All(rewardRuns, id => Assert.Equal(stepping, id));
        // A show need not have been rewarded, since the reports are drawn at random; but an action
        // that ran must have run once.
        Assert.All(runsPerShow.Values, n => Assert.Equal(1, n));
        // Assert.All passes on an empty collection, so the checks above mean something only if at
        // least one reward ran.
        Assert.NotEmpty(runsPerShow);
        foreach (var entry in host.LogCapture.Entries)
        {
            // The only errors a report may cause are the service's own line for a failed show.
            if (entry.Level == LogLevel.Error)
            {
                Assert.StartsWith("Rewarded ad failed to open full screen content with error : ", entry.Message, StringComparison.Ordinal);
            }
        }

        // Reports that come after the game has shut down go nowhere and hurt nothing.
        var late = new List<Action>();
        for (var i = 0; i < 500; i++)
        {
            late.Add(ads[i % ads.Length].RaiseClosed);
            late.Add(() => Any(network.RewardedLoads, 0)?.Invoke(ads[0], null));
        }

        // The host is closed here on purpose, before the late reports are fired. The using
        // declaration disposes it again at the end of the test, so Dispose has to bear a second
        // call.
        host.Dispose();
        var after = new ThreadStorm(late, 8, seed: 29);
        after.Start();
        Assert.True(after.Join(Patience));
        Assert.Empty(after.Failures);
        output.WriteLine($"{storm.Total} load and hook reports from {storm.ThreadCount} threads over {frame} frames, {frame / 7} scene loads, {shows} show requests, {runsPerShow.Count} rewards run (each once), the service destroyed half-way; then {after.Total} reports after shutdown.");
    }

    // One of the callbacks gathered so far, or none yet.
    private static T? Any<T>(ConcurrentQueue<T> queue, int slot)
        where T : class
    {
        // Other threads may add to the queue meanwhile, so length and element are taken from one
        // copy. The slot wraps round: slot 703 with 5 callbacks picks index 3.
        var all = queue.ToArray();
        return all.Length == 0 ? null : all[slot % all.Length];
    }

    // The earned-reward callback of one of the shows so far, of any advertisement.
    private static Action<AdReward>? AnyReward(StormAd[] ads, int slot)
    {
        // Starts at the advertisement the slot points to and goes once round the array until one
        // has a callback. With 48 advertisements, slot 50 begins at index 2. The result is null if
        // none has been shown yet.
        for (var i = 0; i < ads.Length; i++)
        {
            var ad = ads[(slot + i) % ads.Length];
            if (Any(ad.RewardCallbacks, slot) is { } callback)
            {
                return callback;
            }
        }

        return null;
    }

    private static HeadlessHost Start(StormAdNetwork network)
    {
        // The factory returns the same network whichever copy of the service asks, so the test
        // sees the callbacks of later copies in the same queues.
        var services = new GameServices { AdNetworkFactory = _ => network };
        var scenes = new SceneCatalogue()
            .Add(0, "Ads", engine => AdsBuilder.Build(engine, services))
            .Add(1, "Elsewhere", engine => Crowd(engine, services))
            .Add(2, "Again", engine => Crowd(engine, services));
        var host = new HeadlessHost(scenes);
        host.LoadScene(0);
        host.Step();
        return host;
    }

    // A scene with a few objects and its own copy of the service, which leaves while the first one lives.
    private static void Crowd(GameEngine engine, GameServices services)
    {
        for (var i = 0; i < 20; i++)
        {
            engine.CreateObject("Crowd " + i);
        }

        // While a service is alive this copy gives way to it. After the first has been destroyed,
        // the copy in the next scene loaded can become the new instance.
        AdsBuilder.Build(engine, services);
    }

    // Steps the host until every report has been fired and taken; the frames in all and those while reports came.
    private static (int Frames, int DuringStorm) Weather(HeadlessHost host, ThreadStorm storm)
    {
        var frames = 0;
        var during = 0;
        var watch = Stopwatch.StartNew();
        storm.Start();
        while (!(storm.IsDone && host.Engine.MainThread.Count == 0))
        {
            Assert.True(watch.Elapsed < Patience, "the storm did not pass");
            // Asked before the step, so a frame counts as part of the storm if reports were still
            // to come when it began.
            if (!storm.IsDone)
            {
                during++;
            }

            host.Step();
            frames++;
        }

        host.Step();
        Assert.True(storm.Join(Patience));
        // The extra one is the final step after the loop, which the counter does not include.
        return (frames + 1, during);
    }

    private static int Count(HeadlessHost host, string message)
    {
        var count = 0;
        foreach (var entry in host.LogCapture.Entries)
        {
            // The whole message must match, unlike a search for a fragment, so a longer line that
            // merely contains the text does not raise the count.
            if (entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }
}
