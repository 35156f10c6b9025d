/*
 * Times the game against a bare renderer drawing the same recorded frame and prints the figures
 * with verdicts. Run checks the options and the display; each round then starts the game, which
 * writes its frame times and the record, and after it the bare renderer, which needs that record.
 * The first round also supplies the draw summary, the machine line and the headless memory figure.
 * Medians gather in lists during the rounds and are reduced to single figures afterwards. A missed
 * target prints FAIL while Run still returns 0; a child process that fails ends the run with an
 * exception.
 */
using System.Globalization;
using Gravesteel.BareRenderer;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// Frame time in the window: the game on Level2 with a crowd and the HUD, then the bare renderer drawing the frame
/// the game recorded right after its measured frames, the same number of frames after the same warm-up. The bare
/// renderer also draws that frame with each other anti-aliasing (none, 4x multisampling, the edge-smoothing pass),
/// which prices each on the same draws. Each round runs them all, one after the other, each in a process of its
/// own; the figures are the middle of the rounds.
/// </summary>
internal static class FrameBenchmark
{
    public const double TargetRatio = 1.1;
    public const int TargetDraws = 30;
    public const double TargetSmoothingShare = 0.5;
    public const string GameAssembly = "Gravesteel.WindowBenchmarks.dll";
    public const string BareAssembly = "Gravesteel.BareRenderer.dll";

    // The game's median on the machine of the README's figures before its parts drew in one call per mesh and its
    // edges were smoothed in a pass (25 December 2026); --before gives another machine's.
    private const double DefaultBefore = 26.70;

    /// <summary>
    /// These words serve both as values of the bare renderer's --anti-aliasing option and as keys
    /// of the collected medians, so the lookups after the rounds must use the same spelling.
    /// </summary>
    private static readonly string[] Modes = ["none", "multisample", "smoothing"];

    public static int Run(BenchArguments arguments, TextWriter output)
    {
        var zombies = arguments.Int("zombies", 50, 1, 1000);
        var warmUp = arguments.Int("warmup", 120, 0, 100_000);
        var frames = arguments.Int("frames", 600, 10, 100_000);
        var rounds = arguments.Int("rounds", 3, 1, 20);
        // A missing, unreadable, zero or negative value gives way to the default, which keeps the
        // later division by it defined.
        var before = double.TryParse(arguments.Text("before"), NumberStyles.Float, CultureInfo.InvariantCulture, out var given) && given > 0 ? given : DefaultBefore;
        var keep = arguments.Text("keep");
        // Stands after the last option is read and before any folder or process is created, so a
        // misspelt option stops the run at once.
        arguments.RefuseOthers();
        if (!HasDisplay(output))
        {
            return 1;
        }

        // Without --keep the files go to a temporary folder that is removed at the end; a named
        // folder is created if need be and stays.
        var folder = keep is null ? Directory.CreateTempSubdirectory("gravesteel-frames-").FullName : Directory.CreateDirectory(keep).FullName;
        try
        {
            var harness = ChildProcess.Assembly(GameAssembly);
            var bare = ChildProcess.Assembly(BareAssembly);
            // One frame past the measured ones. With the defaults this is 120 + 600 + 1 = 721:
            // frames 121 to 720 are measured, and the work of recording falls outside them.
            var recorded = warmUp + frames + 1;
            var record = Path.Combine(folder, "frame.gsdl");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Frame time in the window: {PlayRun.LevelName}, {zombies} zombies standing in view, the HUD, fixed camera, 1280x720; {frames} frames after {warmUp} of warm-up."));
            string? renderer = null;
            DrawListSummary? summary = null;
            var results = new List<(FrameStats Game, FrameStats Bare)>();
            var priced = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            var windowPeaks = new List<long>();
            long headlessPeak = 0;
            for (var round = 1; round <= rounds; round++)
            {
                var gameTimes = Path.Combine(folder, $"game-times-{round}.txt");
                var bareTimes = Path.Combine(folder, $"bare-times-{round}.txt");
                // Starts this same program again with the play command. The record path is shared
                // by all rounds, so each round overwrites it and the bare renderer draws the frame
                // just recorded; the times and the data folder are separate for each round.
                var played = ChildProcess.Run(
                    harness,
                    "play", "--zombies", Number(zombies), "--frames", Number(recorded), "--record-frame", Number(recorded), "--record", record,
                    "--times", gameTimes, "--data", Path.Combine(folder, $"data-{round}"), "--screenshot", Path.Combine(folder, "game.png"), "--memory", "1");
                renderer ??= RendererOf(played);
                // A report without a peak adds 0 to the list.
                windowPeaks.Add(ProcessMemory.Parse(played).GetValueOrDefault(ProcessMemory.Peak));
                ChildProcess.Run(bare, "frames", record, "--warmup", Number(warmUp), "--frames", Number(frames), "--times", bareTimes, "--screenshot", Path.Combine(folder, "bare.png"));

                // Keeps only the measured frames, dropping the warm-up and the recorded frame, and
                // throws if any of them is missing. The bare renderer's file is read whole.
                var game = FrameStats.Of(FrameStats.ReadFrames(gameTimes, warmUp + 1, warmUp + frames));
                var baseline = FrameStats.Of(FrameStats.ReadAll(bareTimes));
                results.Add((game, baseline));
                if (round == 1)
                {
                    summary = DrawListSummary.Read(record);
                    output.WriteLine($"  machine: {MachineInfo.Describe(renderer)}");
                    output.WriteLine($"  recorded frame {recorded}, quality {summary.QualityLevel}{summary.AntiAliasing}: {summary}");
                    headlessPeak = ProcessMemory.Parse(ChildProcess.Run(harness, "headless", "--zombies", Number(zombies), "--frames", Number(frames))).GetValueOrDefault(ProcessMemory.Peak);
                }

                // The recorded anti-aliasing was just timed; the bare renderer draws the same frame with the others.
                var own = summary!.Multisample ? "multisample" : summary.Smoothed ? "smoothing" : "none";
                var line = new System.Text.StringBuilder();
                foreach (var mode in Modes)
                {
                    // The recorded mode reuses the baseline's median, which saves a process.
                    // Either way each mode gains exactly one figure a round.
                    var median = baseline.Median;
                    if (mode != own)
                    {
                        var times = Path.Combine(folder, $"bare-{mode}-times-{round}.txt");
                        ChildProcess.Run(bare, "frames", record, "--warmup", Number(warmUp), "--frames", Number(frames), "--times", times, "--anti-aliasing", mode, "--screenshot", Path.Combine(folder, $"bare-{mode}.png"));
                        median = FrameStats.Of(FrameStats.ReadAll(times)).Median;
                    }

                    if (!priced.TryGetValue(mode, out var list))
                    {
                        priced.Add(mode, list = []);
                    }

                    list.Add(median);
                    line.Append(string.Create(CultureInfo.InvariantCulture, $"{(line.Length > 0 ? ", " : "")}{mode} {median:0.00}"));
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round}: game median {game.Median:0.00} ms, p90 {game.Percentile90:0.00} ms; bare renderer median {baseline.Median:0.00} ms, p90 {baseline.Percentile90:0.00} ms; ratio {game.Median / baseline.Median:0.00}; bare by anti-aliasing: {line} ms"));
            }

            // Other work on the machine comes and goes; the middle of the rounds is the steadiest figure.
            var gameFigure = new FrameStats(frames, FrameStats.MedianOf(results.ConvertAll(r => r.Game.Median)), FrameStats.MedianOf(results.ConvertAll(r => r.Game.Percentile90)));
            // Median and 90th percentile are each taken across the rounds on their own, so the two
            // may come from different rounds.
            var bareFigure = new FrameStats(frames, FrameStats.MedianOf(results.ConvertAll(r => r.Bare.Median)), FrameStats.MedianOf(results.ConvertAll(r => r.Bare.Percentile90)));
            var ratio = gameFigure.Median / bareFigure.Median;
            var over = rounds > 1 ? $" (median of {rounds} rounds)" : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game          median {gameFigure.Median,7:0.00} ms   p90 {gameFigure.Percentile90,7:0.00} ms{over}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare renderer median {bareFigure.Median,7:0.00} ms   p90 {bareFigure.Percentile90,7:0.00} ms{over}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio of medians {ratio:0.00} (target at most {TargetRatio:0.00}) {Verdict(ratio <= TargetRatio)}"));
            var draws = summary!.MeshDraws;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  instanced draws in the recorded frame {draws} (target at most {TargetDraws}) {Verdict(draws <= TargetDraws)}"));
            // With 26.70 ms before, the limit is two thirds of it, 17.80 ms; a game median of
            // 13.35 ms reads as 50% lower. The verdict tests that limit, not the rounded
            // percentage.
            var lower = 1d - (gameFigure.Median / before);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  game median {gameFigure.Median:0.00} ms against {before:0.00} ms before (--before MS): {lower * 100d:0}% lower (target at least 33% lower, at most {before * 2d / 3d:0.00} ms) {Verdict(gameFigure.Median <= before * 2d / 3d)}"));

            // All three keys exist because at least one round runs and each round visits every
            // mode. The plain time is taken off the other two, leaving only what the smoothing
            // adds: with 10, 14 and 11.5 ms the costs are 4 and 1.5 ms, a share of 0.38, which
            // passes.
            var none = FrameStats.MedianOf(priced["none"]);
            var multisampling = FrameStats.MedianOf(priced["multisample"]) - none;
            var smoothing = FrameStats.MedianOf(priced["smoothing"]) - none;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  anti-aliasing on the bare renderer: none {none:0.00} ms; 4x multisampling costs {multisampling:0.00} ms, the edge-smoothing pass {smoothing:0.00} ms ({(multisampling > 0 ? smoothing / multisampling : double.NaN):0.00} of multisampling; target at most {TargetSmoothingShare:0.00}) {Verdict(smoothing <= multisampling * TargetSmoothingShare)}"));
            output.WriteLine($"  the game chose{summary.AntiAliasing} on this renderer ({(summary.Smoothed ? "software rendering expected" : "a graphics device present")})");

            // Sorted so the middle can be picked by index. With an even count this takes the lower
            // of the two middle values, the second of four, where the frame times are averaged
            // between them.
            windowPeaks.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  peak resident memory: the game in its window {windowPeaks[(windowPeaks.Count - 1) / 2] / 1024d:0.0} MB{(rounds > 1 ? $" (median of {rounds} rounds)" : "")}, the same game headless {headlessPeak / 1024d:0.0} MB (the memory command takes them apart)"));
            if (keep is not null)
            {
                output.WriteLine($"  kept in {folder}: frame.gsdl (the recorded frame), game.png and bare.png (the last frame of each), bare-MODE.png for the other anti-aliasing, the frame times");
            }

            return 0;
        }
        finally
        {
            // Runs after a failed child process too, so temporary files do not pile up; a folder
            // the user named is left alone.
            if (keep is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static string Verdict(bool pass) => pass ? "PASS" : "FAIL";

    /// <summary>
    /// Only Linux is checked, by an unset or empty DISPLAY; elsewhere the answer is true without a
    /// test.
    /// </summary>
    public static bool HasDisplay(TextWriter output)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project benchmarks/Gravesteel.WindowBenchmarks -- ...");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Returns the rest of the first line that starts with the prefix, or null if there is none.
    /// Trim also removes the carriage return that splitting on line feeds leaves behind on Windows.
    /// </summary>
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

    /// <summary>
    /// Culture-independent, to match how BenchArguments parses whole numbers when the harness
    /// starts itself.
    /// </summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
