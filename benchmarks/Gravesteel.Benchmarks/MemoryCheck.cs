using System.Diagnostics;
using System.Globalization;
using Gravesteel.Engine.Hosting;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;

namespace Gravesteel.Benchmarks;

/// <summary>
/// Peak resident memory in the second level with 50 zombies after some play, and the managed heap after each
/// of ten loads of that level, each figure printed beside its target.
/// </summary>
public static class MemoryCheck
{
    public const int Zombies = 50;
    public const float PlaySeconds = 20f;
    public const int LevelLoads = 10;
    public const int FramesPerLoad = 30;
    public const long PeakTargetBytes = 300L * 1024 * 1024;

    // A full collection still leaves a few kilobytes of noise (JIT data, statics filled on first use).
    public const long GrowthToleranceBytes = 64 * 1024;

    private const double Megabyte = 1024d * 1024d;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine($"Memory check on {Environment.MachineName}, {Environment.ProcessorCount} cores, {RuntimeInformationText()}");

        var peak = MeasurePeak();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Peak resident memory, {Zombies} zombies after {PlaySeconds:0} s: {peak / Megabyte:0.0} MB (target < {PeakTargetBytes / Megabyte:0} MB) {Verdict(peak < PeakTargetBytes)}"));

        var heaps = MeasureLoads();
        for (var i = 0; i < heaps.Length; i++)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed heap after load {i + 1,2}: {heaps[i] / Megabyte:0.000} MB"));
        }

        // The first load fills the caches that live for the whole run; growth is counted from the second.
        var growth = heaps[^1] - heaps[1];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Managed growth, loads 2 to {LevelLoads}: {growth / 1024d:0.0} KB (target: none, within {GrowthToleranceBytes / 1024} KB) {Verdict(growth <= GrowthToleranceBytes)}"));
        return 0;
    }

    private static long MeasurePeak()
    {
        using (var fixture = new LevelFixture(Zombies))
        {
            for (var second = 0; second < PlaySeconds; second++)
            {
                fixture.Advance(1f);
                fixture.Host.LogCapture.Clear();
            }
        }

        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return Math.Max(process.PeakWorkingSet64, Environment.WorkingSet);
    }

    private static long[] MeasureLoads()
    {
        var heaps = new long[LevelLoads];
        using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        GameScenes.PrepareDirectStart(LevelFixture.LevelName);
        for (var i = 0; i < LevelLoads; i++)
        {
            host.LoadScene(LevelFixture.LevelName);
            for (var frame = 0; frame < FramesPerLoad; frame++)
            {
                host.Step();
            }

            // The headless capture keeps every line; it is the host's, not the game's, so it is not counted.
            host.LogCapture.Clear();
            heaps[i] = GC.GetTotalMemory(forceFullCollection: true);
        }

        return heaps;
    }

    private static string Verdict(bool pass) => pass ? "PASS" : "FAIL";

    private static string RuntimeInformationText() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;
}
