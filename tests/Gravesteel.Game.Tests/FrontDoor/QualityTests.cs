/*
 * Tests the start-up scripts that run beside the splash: the one that picks a quality level from
 * the device's memory, and two that must leave no trace. The quality test drives a GameEngine
 * directly with OrderedPlatform, which writes to the same log as the engine, so one list of
 * entries shows the choice and its effect in order. The idle test uses a HeadlessHost and inspects
 * its log, store and platform.
 */
using Gravesteel.Engine;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Tests.FrontDoor;

public sealed class QualityTests
{
    /// <summary>
    /// The cases sit on both sides of each edge: up to 2400 gives level 0, 2401 to 4400 gives 1,
    /// and from 4401 it is 2. Zero megabytes falls into the lowest band.
    /// </summary>
    [Theory]
    [InlineData(2400, 0)]
    [InlineData(2401, 1)]
    [InlineData(4400, 1)]
    [InlineData(4401, 2)]
    [InlineData(0, 0)]
    [InlineData(12288, 2)]
    public void TheMemoryBandPicksTheLevelAndLogsItBeforeTheChange(int megabytes, int level)
    {
        var capture = new CaptureLogSink();
        var log = new Log(capture);
        var platform = new OrderedPlatform(log) { DeviceMemoryMegabytes = megabytes };
        using var engine = new GameEngine(new EngineOptions
        {
            Log = log,
            Store = new MemoryPreferenceStore(log),
            Platform = platform,
            Scenes = Scenes(),
        });

        engine.LoadScene(0);
        // Loading alone must not choose a level; that happens once frames run.
        Assert.Empty(capture.Entries);
        engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);

        Assert.Equal(level, engine.QualityLevel);
        // Two frames have run but only one pair of entries is expected, so the choice is not
        // repeated each frame.
        Assert.Equal([new LogEntry(LogLevel.Information, $"QUALITY LEVEL {level}"), new LogEntry(LogLevel.Information, $"applied {level}")], capture.Entries);

        // Every start of the scene makes the same choice again.
        engine.LoadScene(0);
        engine.RunFrame(1f / 60f);
        // The second load adds another pair, so index 2 is its first entry.
        Assert.Equal(4, capture.Entries.Count);
        Assert.Equal($"QUALITY LEVEL {level}", capture.Entries[2].Message);
    }

    [Fact]
    public void TheOtherStartUpScriptsDoNothing()
    {
        using var host = new HeadlessHost(new SceneCatalogue().Add(0, "Idle", engine =>
        {
            var o = engine.CreateObject("Start-up");
            o.AddComponent<VisualEffectsManager>();
            o.AddComponent<AppTrackingTransparencyManager>();
        }));
        // App tracking consent belongs to iOS, so the script is tried on the platform where it
        // would have a reason to act.
        host.Platform.Platform = RunningPlatform.Ios;

        host.LoadScene(0);
        host.Advance(1f);

        Assert.Empty(host.LogCapture.Entries);
        Assert.Empty(host.Store.ReadAll());
        // The headless platform reports -1 as long as no quality level was applied.
        Assert.Equal(-1, host.Platform.AppliedQualityLevel);
        Assert.Empty(host.Platform.OpenedAddresses);
    }

    private static SceneCatalogue Scenes() =>
        new SceneCatalogue().Add(0, "Quality", engine => engine.CreateObject("Quality").AddComponent<QualitySettingsManager>());

    /// <summary>A platform that logs when a quality level reaches it, so the order of the two is visible.</summary>
    private sealed class OrderedPlatform(ILog log) : IPlatformServices
    {
        public RunningPlatform Platform => RunningPlatform.Headless;

        public string ApplicationIdentifier => "com.gravesteel.game";

        public int DeviceMemoryMegabytes { get; init; }

        /// <summary>
        /// Three levels make 2 the highest index, which matches the top band in the test data.
        /// </summary>
        public int QualityLevelCount => 3;

        public void ApplyTargetFrameRate(int framesPerSecond)
        {
        }

        public void ApplyQualityLevel(int level) => log.Info($"applied {level}");

        public bool OpenBrowser(Uri address, out string failure)
        {
            failure = string.Empty;
            return true;
        }
    }
}
