using BenchmarkDotNet.Running;
using Gravesteel.Benchmarks;

const string Usage = """
    Gravesteel benchmarks
      logic [BenchmarkDotNet options]   time and allocations of one game frame with 10, 100 and 1000 zombies
      memory                            peak resident memory and managed growth over level loads
    """;

if (args.Length == 0)
{
    Console.WriteLine(Usage);
    return 0;
}

switch (args[0])
{
    case "logic":
        // The game plays for minutes, long past the runtime's move to fully optimised code; the benchmark's
        // warm-up is a few seconds, so the move is made at once here (BenchmarkDotNet's runs inherit it).
        Environment.SetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0");
        var summaries = BenchmarkSwitcher.FromTypes([typeof(LogicFrameBenchmarks)]).Run(args[1..]);
        LogicTargets.Print(summaries, Console.Out);
        return 0;
    case "memory":
        return MemoryCheck.Run(Console.Out);
    default:
        Console.Error.WriteLine($"Unknown mode '{args[0]}'.");
        Console.WriteLine(Usage);
        return 1;
}
