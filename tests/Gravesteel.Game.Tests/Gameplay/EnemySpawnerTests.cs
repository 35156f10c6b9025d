/*
 * Exercises wave spawning in a CombatFixture scene: what the waves add up to, where and in what
 * order zombies are placed, when each wave comes and what ends the chain early. Waves are given as
 * one array per wave with one count per kind. A test builds the fixture, calls Start (or Load, to
 * edit the scene first), moves time on with Step, Advance or AdvanceTo, and then reads the
 * spawner's fields, the level's count and the captured log.
 */
using System.Numerics;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Game.Tests.Gameplay;

public sealed class EnemySpawnerTests
{
    /// <summary>
    /// The total sums every kind in every wave: "2,3;4" gives 2 + 3 + 4 = 9. A row of zeros must
    /// still produce a valid total and counter text.
    /// </summary>
    [Theory]
    [InlineData("2,3;4", 9)]
    [InlineData("12", 12)]
    [InlineData("0,0;0", 0)]
    [InlineData("1;0,2;3", 6)]
    public void TheTotalOfAllWavesGoesToTheLevelAndTheCounter(string waves, int total)
    {
        using var f = new CombatFixture { Waves = Parse(waves), SpawnPoints = ThreePoints() }.Start();

        Assert.Equal(total, f.Spawner!.totalEnemiesCount);
        Assert.Equal(total, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal("0 / " + total, f.EnemyCounterText.Text);
    }

    [Fact]
    public void EachKindStartsAgainAtTheFirstSpawnPointAndWrapsAround()
    {
        // One wave with five of kind A and two of kind B. With two spawn points, A takes p1, p2,
        // p1, p2, p1, and B begins again at p1 instead of carrying on at p2.
        using var f = new CombatFixture { Waves = [[5, 2]] }.Start();
        f.Step();

        var placed = f.Spawner!.enemiesSpawned;
        var p1 = f.SpawnPoints[0];
        var p2 = f.SpawnPoints[1];
        Assert.Equal([p1, p2, p1, p2, p1, p1, p2], placed.Select(z => z.Transform.Position));
        Assert.Equal(["Zombie A", "Zombie A", "Zombie A", "Zombie A", "Zombie A", "Zombie B", "Zombie B"], placed.Select(z => z.Name));
        Assert.All(placed, z => Assert.Equal(Quaternion.Identity, z.Transform.Rotation));
        Assert.All(placed, z => Assert.Equal("Enemy", z.Tag));
    }

    [Fact]
    public void AKindWithCountZeroPlacesNothing()
    {
        using var f = new CombatFixture { Waves = [[0, 2]] }.Start();
        f.Step();

        Assert.Equal(["Zombie B", "Zombie B"], f.Spawner!.enemiesSpawned.Select(z => z.Name));
    }

    /// <summary>
    /// A kind needs a spawn point of its own index, so three kinds fail against two points. In
    /// "2;1;1,1,1" the first two waves place 2 + 1 = 3 before wave 3 fails; in "1;1,1,1;1" the
    /// valid third wave is never reached.
    /// </summary>
    [Theory]
    [InlineData("1,1,1", 1, 0)]
    [InlineData("1;1,1,1;1", 2, 1)]
    [InlineData("2;1;1,1,1", 3, 3)]
    public void AWaveWithMoreKindsThanSpawnPointsWarnsWithItsNumberAndEndsTheChain(string waves, int failingWave, int placed)
    {
        using var f = new CombatFixture { Waves = Parse(waves), TimeBetweenWaves = 2f }.Start();

        // Thirty seconds is many times the 2 s spacing, so a chain that went on after the warning
        // would show up as extra zombies or a second warning.
        f.Advance(30f);

        Assert.True(f.Host.LogCapture.Contains(LogLevel.Warning, "Not enough spawn points for wave " + failingWave));
        Assert.Equal(1, f.Host.LogCapture.Count(LogLevel.Warning));
        Assert.Equal(placed, f.Spawner!.enemiesSpawned.Count);
        Assert.Equal(f.Spawner.totalEnemiesCount, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Error));
    }

    [Fact]
    public void WavesComeOnAFixedClockAndTheChainStopsOnceTheTotalIsPlaced()
    {
        using var f = new CombatFixture { Waves = [[1], [2], [1]], InitialDelay = 3f, TimeBetweenWaves = 5f }.Start();
        var spawner = f.Spawner!;

        // Waves are due at 3, 3 + 5 = 8 and 8 + 5 = 13 s. The checks stand 0.1 s to either side,
        // so frame rounding cannot decide them.
        AdvanceTo(f, 2.9);
        Assert.Empty(spawner.enemiesSpawned);
        AdvanceTo(f, 3.1);
        Assert.Single(spawner.enemiesSpawned);
        // Once the first wave is out, initialDelay holds the time between waves, so code that
        // reads it later does not get the configured 3 s.
        Assert.Equal(5f, spawner.initialDelay);
        Assert.Equal(1, spawner.currentWaveIndex);

        // Killing a wave early does not bring the next one sooner.
        spawner.enemiesSpawned[0].SetActive(false);
        AdvanceTo(f, 7.9);
        Assert.Single(spawner.enemiesSpawned);
        AdvanceTo(f, 8.1);
        Assert.Equal(3, spawner.enemiesSpawned.Count);
        AdvanceTo(f, 13.1);
        Assert.Equal(4, spawner.enemiesSpawned.Count);

        // The end test counts zombies placed, alive or not: nothing more is placed and nothing fails.
        AdvanceTo(f, 40);
        Assert.Equal(4, spawner.enemiesSpawned.Count);
        Assert.Equal(3, spawner.currentWaveIndex);
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Warning));
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Error));
    }

    [Fact]
    public void PauseHaltsTheWaveClock()
    {
        using var f = new CombatFixture { Waves = [[1]], InitialDelay = 1f }.Start();

        f.Ui.OnPauseButtonPressed();
        f.Advance(5f);
        Assert.Empty(f.Spawner!.enemiesSpawned);

        f.Pause.OnContinueButtonPressed();
        // None of the five paused seconds may count towards the 1 s delay, so a further 1.1 s is
        // needed before the wave appears.
        f.Advance(1.1f);
        Assert.Single(f.Spawner.enemiesSpawned);
    }

    [Fact]
    public void ASpawnerWithNoWavesSetsZeroShowsZeroOfZeroAndPlacesNothing()
    {
        using var f = new CombatFixture { Waves = [], ZombiesAt = [CombatFixture.Far] }.Start();

        f.Advance(20f);

        Assert.Equal(0, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal("0 / 0", f.EnemyCounterText.Text);
        Assert.Empty(f.Spawner!.enemiesSpawned);
        // A count of zero at the start does not complete the level by itself.
        Assert.False(f.Level.isLevelCompleted);
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Warning));
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Error));
    }

    [Fact]
    public void AWaveWithFewerTemplatesThanCountsPlacesWhatItHasAndStopsCleanly()
    {
        // Load is used instead of Start so that the template list can be shortened before the
        // spawner runs, leaving one template against two counts.
        using var f = new CombatFixture { Waves = [[1, 2]] }.Load();
        f.Spawner!.enemyWaves[0].enemyTemplates.RemoveAt(1);
        f.Step();

        f.Advance(30f);

        Assert.Equal(["Zombie A"], f.Spawner.enemiesSpawned.Select(z => z.Name));
        Assert.True(f.Host.LogCapture.Contains(
            LogLevel.Warning,
            "Wave 1: enemyTemplates and numberOfEnemies differ in length (1 and 2); only the first 1 kinds are placed."));
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Error));
    }

    /// <summary>
    /// Advance takes real seconds, so this difference lands on the wanted game time only while the
    /// time scale is 1.
    /// </summary>
    private static void AdvanceTo(CombatFixture f, double gameSeconds) => f.Advance((float)(gameSeconds - f.GameTime));

    private static Vector3[] ThreePoints() => [new(10f, 0f, 0f), new(-10f, 0f, 0f), new(0f, 0f, 10f)];

    // "2,3;4": wave 1 places 2 of kind A and 3 of kind B, wave 2 places 4 of kind A.
    private static int[][] Parse(string waves) =>
        [.. waves.Split(';').Select(wave => wave.Split(',').Select(int.Parse).ToArray())];
}
