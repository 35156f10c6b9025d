/*
 * Runs the waves as a chain of sequences: each SpawnEnemies waits, places one wave and starts a
 * new sequence for the next index. OnFirstFrame sums the counts before starting the chain, because
 * the total is also what tells it to stop. The fields initialDelay and currentWaveIndex carry the
 * state from one link to the next. The chain ends when the total has been placed, the waves run
 * out, or a wave has more kinds than there are spawn points.
 */
using System.Globalization;
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Sequences;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// Places the level's waves at its spawn points on a fixed clock, after handing the total to the level and
/// the HUD counter. The next wave comes a fixed time after the last, killed or not.
/// </summary>
public sealed class EnemySpawner : Script
{
    private static readonly SingleInstance<EnemySpawner> Registry = new();

    public List<EnemyWave> enemyWaves = [];
    public float timeBetweenWaves = 10f;
    public float initialDelay;
    public Transform[] spawnPoints = [];
    public int totalEnemiesCount;
    public int currentWaveIndex;
    public List<SceneObject> enemiesSpawned = [];

    public static EnemySpawner? Instance => Registry.Current;

    protected override void OnCreated() => Registry.Register(this);

    protected override void OnFirstFrame()
    {
        CalculateTotalEnemiesCount();
        if (Level.Instance is { } level)
        {
            level.numberOfEnemiesInThisLevel = totalEnemiesCount;
        }
        else
        {
            Log.Error("EnemySpawner: the scene has no Level to hand the enemy total to.");
        }

        if (UIManager.Instance?.enemyCounterText is { } counter)
        {
            counter.Text = string.Format(CultureInfo.InvariantCulture, "0 / {0}", totalEnemiesCount);
        }

        StartSequence(SpawnEnemies(currentWaveIndex));
    }

    private void CalculateTotalEnemiesCount()
    {
        foreach (var wave in enemyWaves)
        {
            foreach (var count in wave.numberOfEnemies)
            {
                // Adds to the field without clearing it first, so a second call would double the
                // total.
                totalEnemiesCount += count;
            }
        }
    }

    private IEnumerator<Wait> SpawnEnemies(int waveIndex)
    {
        yield return Wait.GameSeconds(initialDelay);
        // With waves of 3 and 2 the total is 5; the third link waits, finds 5 placed and ends
        // here.
        if (enemiesSpawned.Count == totalEnemiesCount)
        {
            yield break;
        }

        // Waves that held fewer templates than counts leave the total out of reach; stop after the last wave.
        if (waveIndex >= enemyWaves.Count)
        {
            yield break;
        }

        var wave = enemyWaves[waveIndex];
        // Also keeps the modulo below from dividing by zero: a wave with any kinds needs at least
        // one point.
        if (spawnPoints.Length < wave.numberOfEnemies.Length)
        {
            Log.Warning("Not enough spawn points for wave " + (waveIndex + 1).ToString(CultureInfo.InvariantCulture));
            yield break;
        }

        var kinds = Math.Min(wave.enemyTemplates.Count, wave.numberOfEnemies.Length);
        if (kinds != wave.numberOfEnemies.Length || kinds != wave.enemyTemplates.Count)
        {
            Log.Warning($"Wave {waveIndex + 1}: enemyTemplates and numberOfEnemies differ in length ({wave.enemyTemplates.Count} and {wave.numberOfEnemies.Length}); only the first {kinds} kinds are placed.");
        }

        for (var k = 0; k < kinds; k++)
        {
            for (var i = 0; i < wave.numberOfEnemies[k]; i++)
            {
                // Each kind starts again at point 0: with 2 points, 3 copies go to points 0, 1 and
                // 0.
                var point = spawnPoints[i % spawnPoints.Length];
                enemiesSpawned.Add(Engine.Instantiate(wave.enemyTemplates[k], point.Position, Quaternion.Identity));
            }
        }

        // The next link reads its wait from this field, so only the first wave uses the configured
        // initial delay.
        initialDelay = timeBetweenWaves;
        currentWaveIndex++;
        StartSequence(SpawnEnemies(currentWaveIndex));
    }
}
