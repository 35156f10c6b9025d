using System.Globalization;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// Frame time in the window: the game on Level2 with a crowd and the HUD, then the bare renderer drawing the frame
/// the game recorded right after its measured frames, the same number of frames after the same warm-up. Each round
/// runs both, one after the other, each in a process of its own; the figures are the middle of the rounds.
/// </summary>
internal static class FrameBenchmark
{
    public const double TargetRatio = 1.25;
    public const string GameAssembly = "Gravesteel.WindowBenchmarks.dll";
    public const string BareAssembly = "Gravesteel.BareRenderer.dll";

    public static int Run(BenchArguments arguments, TextWriter output)
    {
        var zombies = arguments.Int("zombies", 50, 1, 1000);
        var warmUp = arguments.Int("warmup", 120, 0, 100_000);
        var frames = arguments.Int("frames", 600, 10, 100_000);
        var rounds = arguments.Int("rounds", 3, 1, 20);
        var keep = arguments.Text("keep");
        arguments.RefuseOthers();
        if (!HasDisplay(output))
        {
            return 1;
        }

        var folder = keep is null ? Directory.CreateTempSubdirectory("gravesteel-frames-").FullName : Directory.CreateDirectory(keep).FullName;
        try
        {
            var harness = ChildProcess.Assembly(GameAssembly);
            var bare = ChildProcess.Assembly(BareAssembly);
            var recorded = warmUp + frames + 1;
            var record = Path.Combine(folder, "frame.gsdl");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Frame time in the window: {PlayRun.LevelName}, {zombies} zombies standing in view, the HUD, fixed camera, 1280x720; {frames} frames after {warmUp} of warm-up."));
            string? renderer = null;
            var results = new List<(FrameStats Game, FrameStats Bare)>();
            for (var round = 1; round <= rounds; round++)
            {
                var gameTimes = Path.Combine(folder, $"game-times-{round}.txt");
                var bareTimes = Path.Combine(folder, $"bare-times-{round}.txt");
                var played = ChildProcess.Run(
                    harness,
                    "play", "--zombies", Number(zombies), "--frames", Number(recorded), "--record-frame", Number(recorded), "--record", record,
                    "--times", gameTimes, "--data", Path.Combine(folder, $"data-{round}"), "--screenshot", Path.Combine(folder, "game.png"));
                renderer ??= RendererOf(played);
                ChildProcess.Run(bare, "frames", record, "--warmup", Number(warmUp), "--frames", Number(frames), "--times", bareTimes, "--screenshot", Path.Combine(folder, "bare.png"));

                var game = FrameStats.Of(FrameStats.ReadFrames(gameTimes, warmUp + 1, warmUp + frames));
                var baseline = FrameStats.Of(FrameStats.ReadAll(bareTimes));
                results.Add((game, baseline));
                if (round == 1)
                {
                    var summary = DrawListSummary.Read(record);
                    output.WriteLine($"  machine: {MachineInfo.Describe(renderer)}");
                    output.WriteLine($"  recorded frame {recorded}, quality {summary.QualityLevel}{(summary.Multisample ? " with 4x multisampling" : "")}: {summary}");
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round}: game median {game.Median:0.00} ms, p90 {game.Percentile90:0.00} ms; bare renderer median {baseline.Median:0.00} ms, p90 {baseline.Percentile90:0.00} ms; ratio {game.Median / baseline.Median:0.00}"));
            }

            // Other work on the machine comes and goes; the middle of the rounds is the steadiest figure.
            var gameFigure = new FrameStats(frames, FrameStats.MedianOf(results.ConvertAll(r => r.Game.Median)), FrameStats.MedianOf(results.ConvertAll(r => r.Game.Percentile90)));
            var bareFigure = new FrameStats(frames, FrameStats.MedianOf(results.ConvertAll(r => r.Bare.Median)), FrameStats.MedianOf(results.ConvertAll(r => r.Bare.Percentile90)));
            var ratio = gameFigure.Median / bareFigure.Median;
            var over = rounds > 1 ? $" (median of {rounds} rounds)" : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game          median {gameFigure.Median,7:0.00} ms   p90 {gameFigure.Percentile90,7:0.00} ms{over}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare renderer median {bareFigure.Median,7:0.00} ms   p90 {bareFigure.Percentile90,7:0.00} ms{over}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio of medians {ratio:0.00} (target at most {TargetRatio:0.00}) {(ratio <= TargetRatio ? "PASS" : "FAIL")}"));
            if (keep is not null)
            {
                output.WriteLine($"  kept in {folder}: frame.gsdl (the recorded frame), game.png and bare.png (the last frame of each), the frame times");
            }

            return 0;
        }
        finally
        {
            if (keep is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    public static bool HasDisplay(TextWriter output)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project benchmarks/Gravesteel.WindowBenchmarks -- ...");
            return false;
        }

        return true;
    }

    public static string? RendererOf(string childOutput)
    {
        foreach (var line in childOutput.Split('\n'))
        {
            if (line.StartsWith(PlayRun.RendererPrefix, StringComparison.Ordinal))
            {
                return line[PlayRun.RendererPrefix.Length..].Trim();
            }
        }

        return null;
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
