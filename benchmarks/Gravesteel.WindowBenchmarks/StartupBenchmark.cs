using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gravesteel.Engine.Hosting;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// Start-up: process start to the first presented frame, for the game started on Level2 as a player would start
/// it (the published, precompiled build unless asked for the build beside the benchmark) and for the bare renderer
/// drawing the game's own first frame of that level; then Level2's scene build in a headless host. A first run of
/// each warms the disk cache and is not counted.
/// </summary>
internal static partial class StartupBenchmark
{
    public const double TargetRatio = 1.25;
    public const double TargetBuildMilliseconds = 20;
    public const string Marker = "First frame shown";

    public static int Run(BenchArguments arguments, TextWriter output)
    {
        var runs = arguments.Int("runs", 5, 1, 50);
        var build = arguments.Text("build") ?? "published";
        if (build is not ("published" or "beside"))
        {
            throw new ArgumentException($"--build takes published or beside, not '{build}'.");
        }

        arguments.RefuseOthers();
        if (!FrameBenchmark.HasDisplay(output))
        {
            return 1;
        }

        var folder = Directory.CreateTempSubdirectory("gravesteel-startup-").FullName;
        try
        {
            var (game, timed) = build == "published"
                ? PublishedGame.Publish(Path.Combine(folder, "published"))
                : (ChildProcess.Assembly("gravesteel.dll"), "the build beside the benchmark, through dotnet exec, " + (PublishedGame.IsReadyToRun(ChildProcess.Assembly("gravesteel.dll")) ? "ReadyToRun" : "not precompiled (JIT)"));
            var bare = ChildProcess.Assembly(FrameBenchmark.BareAssembly);
            var record = Path.Combine(folder, "first-frame.gsdl");
            var played = ChildProcess.Run(
                ChildProcess.Assembly(FrameBenchmark.GameAssembly),
                "play", "--frames", "1", "--record-frame", "1", "--record", record, "--data", Path.Combine(folder, "record-data"));
            output.WriteLine($"Start-up: process start to first presented frame, as each program times itself, median of {runs} runs after one uncounted run each.");
            output.WriteLine($"  machine: {MachineInfo.Describe(FrameBenchmark.RendererOf(played))}");
            output.WriteLine($"  first frame of {PlayRun.LevelName}: {DrawListSummary.Read(record)}");
            output.WriteLine($"  game build timed: {timed}");

            // Each times itself from its process's start to its first frame's buffer swap. The game runs as a
            // player starts it (its own executable, no --verbose: it writes the line to its log) and keeps one
            // data folder, like a returning player; the bare renderer runs through the dotnet host.
            var gameData = Path.Combine(folder, "game-data");
            string[] gameArgs = ["--scene", PlayRun.LevelName, "--data-dir", gameData, "--frames", "2"];
            string[] bareArgs = ["first-frame", record];
            var gameLog = Path.Combine(gameData, "gravesteel.log");
            double Game()
            {
                ChildProcess.Run(game, gameArgs);
                return FirstFrame(File.ReadLines(gameLog).LastOrDefault(line => line.Contains(Marker, StringComparison.Ordinal)), "the game's log");
            }

            double Bare() => FirstFrame(ChildProcess.Run(bare, bareArgs), "the bare renderer's output");

            Game();
            Bare();
            var gameTimes = new List<double>(runs);
            var bareTimes = new List<double>(runs);
            for (var i = 0; i < runs; i++)
            {
                gameTimes.Add(Game());
                bareTimes.Add(Bare());
            }

            var gameMedian = FrameStats.MedianOf(gameTimes);
            var bareMedian = FrameStats.MedianOf(bareTimes);
            var ratio = gameMedian / bareMedian;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game (gravesteel --scene {PlayRun.LevelName}) {gameMedian,7:0} ms   runs: {Join(gameTimes)}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare renderer (same first frame)   {bareMedian,7:0} ms   runs: {Join(bareTimes)}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio {ratio:0.00} (target: first frame within {TargetRatio:0.00} times the bare renderer's) {(ratio <= TargetRatio ? "PASS" : "FAIL")}"));

            var (cold, builds) = MeasureBuilds(Math.Max(runs, 5) + 4);
            var median = FrameStats.MedianOf(builds);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Scene build of {PlayRun.LevelName} in a headless host: median {median:0.0} ms of {builds.Count} after a first, cold one of {cold:0.0} ms (target under {TargetBuildMilliseconds:0} ms) {(median < TargetBuildMilliseconds ? "PASS" : "FAIL")}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Loads the level into a fresh headless host each time and times the load alone; the first is apart, it pays for the JIT.</summary>
    private static (double Cold, List<double> Warm) MeasureBuilds(int count)
    {
        // The desktop synthesizes the sounds at start, beside the window opening; a level build finds them made.
        GameSounds.Prepare();
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            using var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
            GameScenes.PrepareDirectStart(PlayRun.LevelName);
            var clock = Stopwatch.StartNew();
            host.LoadScene(PlayRun.LevelName);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        return (times[0], times[1..]);
    }

    /// <summary>The milliseconds of a "First frame shown N ms after the process started." line.</summary>
    public static double FirstFrame(string? text, string where)
    {
        var match = text is null ? null : FirstFrameLine().Match(text);
        return match is { Success: true }
            ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"No \"{Marker}\" line in {where}.");
    }

    [GeneratedRegex(@"First frame shown (\d+) ms after the process started\.")]
    private static partial Regex FirstFrameLine();

    private static string Join(List<double> times) => string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)));
}
