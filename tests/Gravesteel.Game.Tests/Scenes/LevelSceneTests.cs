/*
 * Loads level scenes on a headless host and checks them against the level table, from the enemy
 * count shown at the start to the panel that ends play. LoadLevel builds the game's own scene
 * catalogue, loads one level and runs its first frame. The tests then reach the scene through
 * static instances such as Level.Instance and UIManager.Instance, so a level must be loaded before
 * they are read. Two tests go on to play a level out, one by doing nothing and one by killing the
 * enemies in turn.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Scenes;

public sealed class LevelSceneTests
{
    private static HeadlessHost LoadLevel(int number)
    {
        var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        host.LoadScene(LevelTable.SceneNameOf(number));
        // The step runs the scene's first frame, so a caller sees the level after its start-up
        // work. The host passes to the caller, who disposes it.
        host.Step();
        return host;
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelTable.Levels)
        {
            data.Add(level.Number);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelBuildsWholeAndCountsItsWaves(int number)
    {
        using var host = LoadLevel(number);
        // Level numbers count from 1 and the table from 0, so level 1 is read at index 0. This
        // holds while the table stays in number order.
        var definition = LevelTable.Levels[number - 1];
        // Sums the counts inside each wave over the level's waves: waves of (2, 1) and (3) would
        // give 6, and the counter would have to read "0 / 6".
        var expectedTotal = 0;
        foreach (var wave in definition.Waves)
        {
            foreach (var count in wave)
            {
                expectedTotal += count;
            }
        }

        Assert.Equal(0, host.LogCapture.Count(LogLevel.Warning) + host.LogCapture.Count(LogLevel.Error));
        Assert.Equal(number, Level.Instance!.levelNumber);
        Assert.Equal(expectedTotal, Level.Instance.numberOfEnemiesInThisLevel);
        Assert.Equal($"0 / {expectedTotal}", UIManager.Instance!.enemyCounterText!.Text);
        Assert.Equal($"Stage {number}", UIManager.Instance.stageNumberText!.Text);
        Assert.NotNull(host.Engine.FindWithTag("Player"));
        Assert.NotNull(host.Engine.Render.MainCamera);
        Assert.True(EnemySpawner.Instance!.spawnPoints.Length >= 3);
    }

    [Fact]
    public void TheWavesGrowHarderWithABreatherAfterEachPeak()
    {
        var totals = new List<int>();
        foreach (var level in LevelTable.Levels)
        {
            var total = 0;
            foreach (var wave in level.Waves)
            {
                foreach (var count in wave)
                {
                    total += count;
                }
            }

            totals.Add(total);
        }

        Assert.True(totals[0] < totals[1], "the first level is the gentlest");
        // The indexes are level numbers less one, so levels 4, 6 and 9 must hold fewer enemies
        // than levels 3, 5 and 8.
        Assert.True(totals[3] < totals[2] && totals[5] < totals[4] && totals[8] < totals[7], "each peak is followed by an easier level");
        // Level 10 must reach the highest total; a tie with another level still passes.
        Assert.Equal(totals.Max(), totals[9]);
    }

    [Fact]
    public void StandingStillUntilDeadEndsInTheFailedPanel()
    {
        using var host = LoadLevel(2);
        var failed = UIManager.Instance!.levelFailedPanel!;

        // No input is given while the host runs, so the player neither moves nor strikes and the
        // zombies decide the outcome within 120 seconds.
        Assert.True(host.RunUntil(() => failed.ActiveSelf, maxSeconds: 120f), "the failed panel never appeared");
        Assert.True(host.LogCapture.Contains(LogLevel.Information, "LEVEL FAILED"));
        Assert.True(CustomCharacterController.Instance!.isPlayerDead);
        Assert.Equal(60f, host.Engine.Render.MainCamera!.FieldOfView, 3);
        Assert.Equal(0f, host.Time.TimeScale); // the failed panel freezes the game
    }

    [Fact]
    public void CuttingDownEveryZombieCompletesTheLevel()
    {
        using var host = LoadLevel(2);
        var player = CustomCharacterController.Instance!;
        var sword = player.SceneObject.GetComponentInChildren<SwordHit>()!;
        var completed = UIManager.Instance!.levelCompletedPanel!;
        var spawner = EnemySpawner.Instance!;
        // Doubles as the index of the next zombie, which relies on enemiesSpawned keeping the dead
        // in their places: with 2 killed, the loop waits for a third entry and takes index 2.
        var killed = 0;

        while (killed < spawner.totalEnemiesCount)
        {
            Assert.True(host.RunUntil(() => spawner.enemiesSpawned.Count > killed, maxSeconds: 30f), "a wave never came");
            var zombie = spawner.enemiesSpawned[killed].GetComponent<ZombieAI>()!;
            while (zombie.totalHealth > 0f)
            {
                player.Attack();
                // Puts the zombie at the sword, 0.9 lower, for a single frame of the attack just
                // begun. It is then held far off at (30, 0, 30) for 0.15 seconds, so that the next
                // round brings it to the blade afresh.
                zombie.Transform.Position = sword.Transform.Position - new Vector3(0f, 0.9f, 0f);
                host.Step();
                zombie.Transform.Position = new Vector3(30f, 0f, 30f);
                host.Advance(0.15f);
            }

            killed++;
        }

        Assert.True(host.LogCapture.Contains(LogLevel.Information, "LEVEL COMPLETED"));
        Assert.True(host.RunUntil(() => completed.ActiveSelf, maxSeconds: 10f), "the completed panel never appeared");
        // The loop ends with killed equal to the spawner's total, so both halves of the counter
        // must show the same number.
        Assert.Equal($"{killed} / {killed}", UIManager.Instance.enemyCounterText!.Text);
        Assert.Equal(60f, host.Engine.Render.MainCamera!.FieldOfView, 3);
    }

    [Fact]
    public void TheStoredFighterIsTheOneShown()
    {
        var host = new HeadlessHost(GameScenes.Create(GameServices.Headless()));
        using var _ = host;
        // The choice goes into the store before the scene loads, so it is there when the level
        // picks its fighter.
        host.Store.SetInt("SelectedPlayer", 5);
        host.LoadScene(LevelTable.SceneNameOf(2));
        host.Step();

        var characters = CustomCharacterController.Instance!.characters;
        Assert.Equal(8, characters.Length);
        for (var i = 0; i < characters.Length; i++)
        {
            Assert.Equal(i == 5, characters[i].ActiveSelf);
        }
    }
}
