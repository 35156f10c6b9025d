using System.Numerics;
using Gravesteel.Bot;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Soak;

/// <summary>
/// Keeps the running level's crowd at a set size: after every frame it counts the zombies still standing (the
/// spawner's and its own) and places more at the level's spawn points for those that fell, each one more
/// enemy for the level to count, so the level never runs out. The game leaves a fallen zombie in the scene,
/// hidden (the spawner keeps its list); the horde destroys its own once they have vanished, or an hour of
/// replacements would pile up.
/// </summary>
internal sealed class Horde
{
    private const float Jitter = 0.8f;

    private readonly GameBot bot;
    private readonly IReadOnlyDictionary<ZombieKind, Template> templates = ZombieTemplates.Create();
    private readonly List<ZombieAI> extras;
    private readonly Random random;
    private long levelObject = -1;

    public Horde(GameBot bot, int size, int seed)
    {
        this.bot = bot;
        Size = size;
        extras = new List<ZombieAI>(size);
        random = new Random(seed);
    }

    public int Size { get; }

    /// <summary>Zombies standing after the last top-up.</summary>
    public int Standing { get; private set; }

    /// <summary>Zombies the horde has placed.</summary>
    public long Placed { get; private set; }

    /// <summary>Its fallen zombies it has destroyed once they vanished.</summary>
    public long Cleared { get; private set; }

    public void Keep()
    {
        // Only once the spawner has started: its first frame sets the level's count to its own total, and
        // extras counted before that would leave the level finishable with the crowd still standing.
        if (Level.Instance is not { } level || EnemySpawner.Instance is not { totalEnemiesCount: > 0 } spawner || spawner.spawnPoints.Length == 0)
        {
            return;
        }

        if (level.SceneObject.CreationIndex != levelObject)
        {
            // A restart: the last scene's extras went with it.
            levelObject = level.SceneObject.CreationIndex;
            extras.Clear();
        }

        var standing = 0;
        foreach (var placed in spawner.enemiesSpawned)
        {
            if (placed.IsAlive() && placed.ActiveInHierarchy && placed.GetComponent<ZombieAI>() is { totalHealth: > 0f })
            {
                standing++;
            }
        }

        for (var i = extras.Count - 1; i >= 0; i--)
        {
            var zombie = extras[i];
            if (zombie.IsDestroyed)
            {
                extras.RemoveAt(i);
            }
            else if (!zombie.SceneObject.ActiveSelf)
            {
                bot.Host.Engine.Destroy(zombie.SceneObject);
                extras.RemoveAt(i);
                Cleared++;
            }
            else if (zombie.totalHealth > 0f)
            {
                standing++;
            }
        }

        while (standing < Size)
        {
            var point = spawner.spawnPoints[random.Next(spawner.spawnPoints.Length)].Position;
            var at = point + new Vector3(((float)random.NextDouble() - 0.5f) * 2f * Jitter, 0f, ((float)random.NextDouble() - 0.5f) * 2f * Jitter);
            var kind = (ZombieKind)(Placed % 3);
            var zombie = bot.Host.Engine.Instantiate(templates[kind], at, Quaternion.Identity);
            extras.Add(zombie.GetComponent<ZombieAI>()!);
            level.numberOfEnemiesInThisLevel++;
            Placed++;
            standing++;
        }

        Standing = standing;
    }
}
