/*
 * Picks a benchmark or a child mode from the first argument and passes it the remaining arguments,
 * parsed as options. The number that mode returns becomes the process's exit code. Wrong arguments
 * end with code 2 and the usage text on standard error, while running with no arguments prints it
 * on standard output and counts as success.
 */
using Gravesteel.WindowBenchmarks;

const string Usage = """
    Gravesteel window benchmarks (run under xvfb-run -a -s "-screen 0 1280x720x24" on a machine without a display)
      frames [--zombies N] [--warmup N] [--frames N] [--rounds N] [--keep DIR]   (50, 120, 600, 3)
          median and 90th-percentile frame time of Level2 with N zombies and the HUD, fixed camera, quality 2,
          and of the bare renderer drawing the same recorded frame, in alternating rounds; the ratio against its target
      startup [--runs N] [--build published|beside]   (5, published)
          process start to first presented frame of the game (--scene Level2; the linux-x64 ReadyToRun build a
          player gets, published once into a temporary folder, or the build beside the benchmark) and of the bare
          renderer, and Level2's scene build time in a headless host; each against its target
      memory [--zombies N] [--frames N] [--rounds N]   (50, 600, 3)
          peak resident memory (VmHWM) of the game in its window on Level2 with N zombies and the HUD, beside the same
          game headless, the bare renderer drawing its frame and a bare raylib window; the game's last frame taken apart
      play ..., headless ...
          the game's side of 'frames', 'startup' and 'memory', run by them as a child process
    """;

if (args.Length == 0)
{
    Console.WriteLine(Usage);
    return 0;
}

try
{
    // With only a mode given, args[1..] is empty and options take their defaults, though play
    // still demands --data.
    return args[0] switch
    {
        "frames" => FrameBenchmark.Run(BenchArguments.Parse(args[1..]), Console.Out),
        "startup" => StartupBenchmark.Run(BenchArguments.Parse(args[1..]), Console.Out),
        "memory" => MemoryBenchmark.Run(BenchArguments.Parse(args[1..]), Console.Out),
        "play" => PlayRun.Run(BenchArguments.Parse(args[1..])),
        "headless" => PlayRun.RunHeadless(BenchArguments.Parse(args[1..])),
        _ => UnknownMode(args[0]),
    };
}
catch (ArgumentException e)
{
    // Option errors arrive as ArgumentException, such as a --build value that startup does not
    // know; other exception types are not caught here.
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

// Returns the exit code so that it can stand as a switch arm beside the Run methods.
int UnknownMode(string mode)
{
    Console.Error.WriteLine($"Unknown mode '{mode}'.");
    Console.Error.WriteLine(Usage);
    return 2;
}
