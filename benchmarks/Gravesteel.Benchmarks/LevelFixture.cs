using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Benchmarks;

/// <summary>
/// The real second level in a headless host, with extra zombies on a ring around the fighter: a tenth close
/// enough to strike, the rest chasing. The fighter cannot die and swings every few frames.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const string LevelName = "Level2";

    // Frames between swings: a swing and its lunge last a quarter of a second.
    public const int FramesPerSwing = 20;

    private const float NearRadius = 1.1f;
    private const float FarMinRadius = 3f;
    private const float FarMaxRadius = ArenaBuilder.ArenaHalfSize - 0.5f;

    // High enough that the zombies outlive any run: the count stays N.
    private const float ZombieHealth = 1e9f;
    private const float FighterHealth = 1e9f;

    // The swings' random choices repeat from here at every reset.
    private const int RandomSeed = 2024;

    private readonly List<SceneObject> zombies;
    private readonly List<ZombieAI> minds;
    private readonly Vector3[] ringPositions;
    private readonly Vector3 fighterStart;
    private readonly Quaternion fighterFacing;
    private int frame;

    public LevelFixture(int zombieCount)
    {
        Host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        GameScenes.PrepareDirectStart(LevelName);
        Host.LoadScene(LevelName);
        Host.Step();

        Fighter = CustomCharacterController.Instance
            ?? throw new InvalidOperationException($"{LevelName} built no fighter.");
        Fighter.playerHealth = FighterHealth;

        zombies = new List<SceneObject>(zombieCount);
        minds = new List<ZombieAI>(zombieCount);
        ringPositions = new Vector3[zombieCount];
        fighterStart = Fighter.Transform.Position;
        fighterFacing = Fighter.Transform.Rotation;
        var centre = fighterStart;
        var kinds = ZombieTemplates.Create();
        var near = Math.Max(1, zombieCount / 10);
        for (var i = 0; i < zombieCount; i++)
        {
            var angle = i * 2.39996323f;
            var radius = i < near
                ? NearRadius
                : FarMinRadius + ((FarMaxRadius - FarMinRadius) * ((i - near) / (float)Math.Max(1, zombieCount - near)));
            ringPositions[i] = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var zombie = Host.Engine.Instantiate(kinds[(ZombieKind)(i % 3)], ringPositions[i], Quaternion.Identity);
            var mind = zombie.GetComponent<ZombieAI>()!;
            mind.totalHealth = ZombieHealth;
            zombies.Add(zombie);
            minds.Add(mind);
        }
    }

    public HeadlessHost Host { get; }

    public CustomCharacterController Fighter { get; }

    public int ZombieCount => zombies.Count;

    /// <summary>One frame of play: the fighter swings every few frames, then the engine steps 1/60 s.</summary>
    /// <remarks>
    /// The first frame after a reset swings, so a run of whole swings ends with its last lunge finished and the
    /// next reset is not undone by a lunge still under way.
    /// </remarks>
    public void Step()
    {
        if (frame++ % FramesPerSwing == 0)
        {
            Fighter.Attack();
        }

        Host.Step();
    }

    public void Advance(float seconds)
    {
        var frames = (int)(seconds / HeadlessHost.DefaultFrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Puts the fighter back where it started and the zombies back on their ring around it, with the same random
    /// swings to come, so every run from here plays the same frames: each swing lunges the fighter forward, and
    /// without this it ends up against the arena's wall, away from the ring, after the first few seconds.
    /// </summary>
    public void ResetRing()
    {
        Fighter.Transform.Position = fighterStart;
        Fighter.Transform.Rotation = fighterFacing;
        Fighter.playerHealth = FighterHealth;
        for (var i = 0; i < zombies.Count; i++)
        {
            zombies[i].Transform.Position = ringPositions[i];
            minds[i].isPreparingAttack = false;
            minds[i].prepareTimer = 0f;
        }

        Host.Engine.Random.Reseed(RandomSeed);
        frame = 0;
    }

    public void Dispose() => Host.Dispose();
}
