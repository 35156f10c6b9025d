using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Gravesteel.Benchmarks;

/// <summary>
/// The logic benchmark's figures beside their targets, read from the summaries BenchmarkDotNet returns: the cost of
/// each zombie at 100 and at 1000, how much it grows between them, and the 1000-zombie frame against its budget.
/// </summary>
/// <remarks>
/// A zombie's cost is what the zombies past the first ten add to the frame, per zombie: (frame(N) - frame(10)) /
/// (N - 10). The ten-zombie frame carries the level's own work (the fighter, the camera, the HUD), which does not
/// grow with the crowd.
/// </remarks>
public static class LogicTargets
{
    public const int Few = 10;
    public const int Some = 100;
    public const int Many = 1000;

    /// <summary>The 1000-zombie frame must take less than this.</summary>
    public const double FrameBudgetMicroseconds = 500d;

    /// <summary>A zombie may cost at most this much more at 1000 than at 100.</summary>
    public const double MaxGrowth = 1.1d;

    public static void Print(IEnumerable<Summary> summaries, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(summaries);
        ArgumentNullException.ThrowIfNull(output);
        var frames = new Dictionary<int, (double Mean, long? Bytes)>();
        foreach (var summary in summaries)
        {
            foreach (var report in summary.Reports)
            {
                if (report.BenchmarkCase.Descriptor.WorkloadMethod.Name != nameof(LogicFrameBenchmarks.LevelFrame)
                    || report.ResultStatistics is not { } statistics
                    || report.BenchmarkCase.Parameters[nameof(LogicFrameBenchmarks.Zombies)] is not int zombies)
                {
                    continue;
                }

                frames[zombies] = (statistics.Mean / 1000d, report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase));
            }
        }

        output.WriteLine();
        output.WriteLine("Logic per frame against its targets");
        if (!frames.TryGetValue(Few, out var few) || !frames.TryGetValue(Some, out var some) || !frames.TryGetValue(Many, out var many))
        {
            output.WriteLine($"  The level frames with {Few}, {Some} and {Many} zombies are needed; this run timed {string.Join(", ", frames.Keys.Order())}.");
            return;
        }

        var perSome = (some.Mean - few.Mean) / (Some - Few);
        var perMany = (many.Mean - few.Mean) / (Many - Few);
        var growth = perMany / perSome;
        Line(output, $"  {Some} zombies: {some.Mean:0.0} us/frame, {Bytes(some.Bytes)}/frame, {perSome:0.000} us per zombie");
        Line(output, $"  {Many} zombies: {many.Mean:0.0} us/frame, {Bytes(many.Bytes)}/frame, {perMany:0.000} us per zombie");
        Line(output, $"  Per-zombie cost, {Many} against {Some}: {growth:0.00}x (target at most {MaxGrowth:0.0}x) {Verdict(growth <= MaxGrowth)}");
        Line(output, $"  {Many}-zombie frame: {many.Mean:0.0} us (target under {FrameBudgetMicroseconds:0} us) {Verdict(many.Mean < FrameBudgetMicroseconds)}");
    }

    private static void Line(TextWriter output, FormattableString text) => output.WriteLine(text.ToString(CultureInfo.InvariantCulture));

    private static string Bytes(long? bytes) => bytes is { } b ? string.Create(CultureInfo.InvariantCulture, $"{b} B") : "? B";

    private static string Verdict(bool pass) => pass ? "PASS" : "FAIL";
}
