/*
 * Measures the memory of four programs, each started as a child process once per round, and prints
 * their figures side by side. In each round Run starts the game first, because it writes the
 * recorded frame that the bare renderer and the bare window take as input. Fields turns each
 * child's printed output into named figures, Middle then picks one round per program, and Row and
 * Mb format it. The recording and the game's data folders live in a temporary folder that is
 * deleted at the end.
 */
using System.Globalization;
using Gravesteel.BareRenderer;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// Peak resident memory (VmHWM) of the game in its window on Level2 with a crowd and the HUD, beside the same game
/// on the headless host, the bare renderer drawing the game's frame, and a bare raylib window of the same size and
/// multisampling that loads nothing. Each program runs in a process of its own; the figures are the middle of the
/// rounds. The game's last frame is taken apart too: anonymous pages, file pages (the GL driver's code, the .NET
/// runtime's), shared memory and the managed heap.
/// </summary>
internal static class MemoryBenchmark
{
    /// <summary>
    /// Divides figures counted in kilobytes, the unit in which Linux reports VmHWM, so 204800
    /// prints as 200.0 MB.
    /// </summary>
    private const double Megabyte = 1024d;

    public static int Run(BenchArguments arguments, TextWriter output)
    {
        var zombies = arguments.Int("zombies", 50, 0, 1000);
        var frames = arguments.Int("frames", 600, 10, 100_000);
        var rounds = arguments.Int("rounds", 3, 1, 20);
        // Comes after the last option is read, since only then is it known which ones nobody asked
        // for.
        arguments.RefuseOthers();
        // Checked before the folder is made or a child started; without a display the run ends
        // with 1 and measures nothing.
        if (!FrameBenchmark.HasDisplay(output))
        {
            return 1;
        }

        var folder = Directory.CreateTempSubdirectory("gravesteel-memory-").FullName;
        try
        {
            var harness = ChildProcess.Assembly(FrameBenchmark.GameAssembly);
            var bare = ChildProcess.Assembly(FrameBenchmark.BareAssembly);
            var record = Path.Combine(folder, "frame.gsdl");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Window memory: {PlayRun.LevelName}, {zombies} zombies standing in view, the HUD, 1280x720, quality 2; peak resident memory (VmHWM) after {frames} frames, each program in its own process."));
            var games = new List<Dictionary<string, long>>();
            var headless = new List<Dictionary<string, long>>();
            var replays = new List<Dictionary<string, long>>();
            var windows = new List<Dictionary<string, long>>();
            for (var round = 1; round <= rounds; round++)
            {
                // The same number goes to --frames and --record-frame, so with 600 frames the game
                // records its 600th and last.
                var n = FrameBenchmark.Number(frames);
                // The game's child reports memory only when given --memory 1. A data folder per
                // round (data-1, data-2) keeps one round's store and log out of the next.
                var played = ChildProcess.Run(
                    harness,
                    "play", "--zombies", FrameBenchmark.Number(zombies), "--frames", n, "--record-frame", n, "--record", record,
                    "--memory", "1", "--data", Path.Combine(folder, $"data-{round}"));
                games.Add(Fields(played, "the game"));
                // The machine and frame are described once; later rounds write their recording to
                // the same path.
                if (round == 1)
                {
                    var summary = DrawListSummary.Read(record);
                    output.WriteLine($"  machine: {MachineInfo.Describe(FrameBenchmark.RendererOf(played))}");
                    output.WriteLine($"  the frame: quality {summary.QualityLevel}{summary.AntiAliasing}: {summary}");
                }

                // The headless mode takes no --memory option, because it prints its memory line on
                // each successful run.
                headless.Add(Fields(ChildProcess.Run(harness, "headless", "--zombies", FrameBenchmark.Number(zombies), "--frames", n), "the headless game"));
                replays.Add(Fields(ChildProcess.Run(bare, "frames", record, "--warmup", "0", "--frames", n), "the bare renderer"));
                windows.Add(Fields(ChildProcess.Run(bare, "window", record, "--frames", n), "the bare window"));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round}: game in its window {Mb(games[^1], ProcessMemory.Peak)}, headless {Mb(headless[^1], ProcessMemory.Peak)}, bare renderer {Mb(replays[^1], ProcessMemory.Peak)}, bare window {Mb(windows[^1], ProcessMemory.Peak)}"));
            }

            var game = Middle(games);
            var alone = Middle(headless);
            var replay = Middle(replays);
            var window = Middle(windows);
            var over = rounds > 1 ? $", median of {rounds} rounds" : "";
            output.WriteLine($"  peak resident memory{over}:");
            output.WriteLine($"    game in its window                {Mb(game, ProcessMemory.Peak),9}");
            output.WriteLine($"    the same game, headless           {Mb(alone, ProcessMemory.Peak),9}");
            output.WriteLine($"    bare renderer, the game's frame   {Mb(replay, ProcessMemory.Peak),9}   (raylib, the frame's shader, meshes, textures and font)");
            output.WriteLine($"    bare raylib window                {Mb(window, ProcessMemory.Peak),9}   (the runtime, raylib, the GL driver, the window's buffers)");
            output.WriteLine("  at the last frame (resident: anonymous + files + shared; the GL driver's and the runtime's code are file pages):");
            output.WriteLine($"    {"",-22}{"resident",10}{"anonymous",11}{"files",9}{"shared",9}{"GL code",9}{".NET code",11}{"managed heap",14}{"in use",9}{"live",9}");
            Row(output, "game in its window", game);
            Row(output, "headless", alone);
            Row(output, "bare renderer", replay);
            Row(output, "bare window", window);
            return 0;
        }
        finally
        {
            // Runs on failure too, so an exception in any round does not leave recordings and data
            // folders behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Insists on the peak figure, because Middle sorts by it through the indexer; a missing line
    /// would otherwise fail there without saying which program was at fault.
    /// </summary>
    private static Dictionary<string, long> Fields(string childOutput, string what)
    {
        var fields = ProcessMemory.Parse(childOutput);
        return fields.ContainsKey(ProcessMemory.Peak) ? fields : throw new InvalidOperationException($"{what} printed no memory line.");
    }

    /// <summary>The round with the middle peak, so a row's figures all come from one run.</summary>
    private static Dictionary<string, long> Middle(List<Dictionary<string, long>> runs)
    {
        var sorted = runs.OrderBy(r => r[ProcessMemory.Peak]).ToList();
        // An odd count gives the true middle, an even one the lower of the two: 3 rounds and 4
        // rounds both give index 1, and a single round gives index 0.
        return sorted[(sorted.Count - 1) / 2];
    }

    /// <summary>
    /// The column widths repeat those of the heading line in Run, so the two have to change
    /// together.
    /// </summary>
    private static void Row(TextWriter output, string name, Dictionary<string, long> f) =>
        output.WriteLine($"    {name,-22}{Mb(f, ProcessMemory.Resident),10}{Mb(f, ProcessMemory.Anonymous),11}{Mb(f, ProcessMemory.Files),9}{Mb(f, ProcessMemory.Shared),9}{Mb(f, ProcessMemory.DriverCode),9}{Mb(f, ProcessMemory.RuntimeCode),11}{Mb(f, ProcessMemory.ManagedCommitted),14}{Mb(f, ProcessMemory.ManagedHeap),9}{Mb(f, ProcessMemory.ManagedLive),9}");

    /// <summary>
    /// A figure the child did not print shows as 0.0 MB; Fields guarantees only the peak.
    /// </summary>
    private static string Mb(Dictionary<string, long> fields, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{fields.GetValueOrDefault(name) / Megabyte:0.0} MB");
}
