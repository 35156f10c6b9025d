using System.Diagnostics;
using Gravesteel.BareRenderer;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Engine;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// Stages the level when it starts (the crowd comes as one wave and is pinned in view by <see cref="BenchStage"/>),
/// stamps each presented frame and hands out the recorder for the frame to record.
/// </summary>
internal sealed class BenchObserver : IFrameObserver
{
    private readonly int zombies;
    private readonly int recordFrame;
    private readonly long[] presented;
    private readonly bool reportMemory;
    private BenchStage? stage;

    public BenchObserver(int zombies, int frames, int recordFrame, bool reportMemory = false)
    {
        this.zombies = zombies;
        this.recordFrame = recordFrame;
        this.reportMemory = reportMemory;
        presented = new long[frames + 1];
    }

    /// <summary>The process's memory as of the last frame, while the window and everything in it are still up.</summary>
    public string? MemoryLine { get; private set; }

    public DrawRecorder Recorder { get; } = new();

    public bool Staged => stage?.IsSet ?? false;

    public void SceneStarted(GameEngine engine)
    {
        if (zombies == 0)
        {
            return;
        }

        var spawner = EnemySpawner.Instance ?? throw new InvalidOperationException("The level has no enemy spawner to bring the crowd.");
        var templates = ZombieTemplates.Create();
        var third = zombies / 3;
        spawner.enemyWaves =
        [
            new EnemyWave
            {
                enemyTemplates = [templates[ZombieKind.Walker], templates[ZombieKind.Runner], templates[ZombieKind.Brute]],
                numberOfEnemies = [zombies - (2 * third), third, third],
            },
        ];
        spawner.initialDelay = 0f;
        stage = engine.CreateObject("Benchmark Stage").AddComponent(new BenchStage { zombieCount = zombies });
    }

    public DrawRecorder? RecorderFor(int frame) => frame == recordFrame ? Recorder : null;

    public void FramePresented(int frame)
    {
        if (frame < presented.Length)
        {
            presented[frame] = Stopwatch.GetTimestamp();
        }

        if (reportMemory && frame == presented.Length - 1)
        {
            MemoryLine = ProcessMemory.Line();
        }
    }

    /// <summary>How long each frame took, present to present, from the second frame on: frame number and milliseconds.</summary>
    public IEnumerable<(int Frame, double Milliseconds)> FrameTimes()
    {
        for (var i = 2; i < presented.Length; i++)
        {
            if (presented[i] != 0 && presented[i - 1] != 0)
            {
                yield return (i, Stopwatch.GetElapsedTime(presented[i - 1], presented[i]).TotalMilliseconds);
            }
        }
    }
}
