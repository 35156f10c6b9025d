using BenchmarkDotNet.Attributes;
using Gravesteel.Engine.Hosting;

namespace Gravesteel.Benchmarks;

/// <summary>
/// One 1/60 s frame of the second level with N extra zombies chasing and striking and the fighter swinging,
/// against an engine frame with no scene at all.
/// </summary>
/// <remarks>
/// The headless host keeps every log line, and a zombie logs each time it starts to prepare a strike. The
/// host takes no other sink, so the capture is cleared before each iteration; a fixed invocation count keeps
/// the iterations long enough to time single frames.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(InvocationsPerIteration)]
public class LogicFrameBenchmarks
{
    public const int InvocationsPerIteration = 600;

    private const float WarmUpSeconds = 3f;

    private LevelFixture? level;
    private HeadlessHost? empty;

    [Params(10, 100, 1000)]
    public int Zombies { get; set; }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmpty()
    {
        empty = new HeadlessHost();
        empty.Advance(WarmUpSeconds);
    }

    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetUpLevel()
    {
        level = new LevelFixture(Zombies);
        level.Advance(WarmUpSeconds);
        level.ResetRing();
        level.Host.LogCapture.Clear();
    }

    [IterationSetup(Target = nameof(EmptyFrame))]
    public void ClearEmptyLog() => empty?.LogCapture.Clear();

    [IterationSetup(Target = nameof(LevelFrame))]
    public void ResetLevel()
    {
        level?.ResetRing();
        level?.Host.LogCapture.Clear();
    }

    [Benchmark(Baseline = true, Description = "empty engine frame")]
    public void EmptyFrame() => empty!.Step();

    [Benchmark(Description = "level frame")]
    public void LevelFrame() => level!.Step();

    [GlobalCleanup]
    public void CleanUp()
    {
        level?.Dispose();
        empty?.Dispose();
    }
}
