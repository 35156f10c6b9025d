/*
 * Checks the zombie's side of the fight: finding the player, chasing, preparing and striking, its
 * health bar, and how it behaves once it or the player is dead. The player stands at the origin
 * unless a test moves it, so a zombie's position is also its distance and direction from the
 * player. Strikes need no input: the tests let time run with Advance or RunUntil and count log
 * messages, so the wording of those messages is part of what is tested.
 */
using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Game.Tests.Gameplay;

public sealed class ZombieTests
{
    [Fact]
    public void FirstFrameFindsThePlayerAndSetsTheHealthBars()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];

        // The test sets no player; the zombie has found it by itself by the time the fixture has
        // started.
        Assert.Same(f.Player.Transform, zombie.player);
        // The two bars use different scales: the image is filled by fraction, 1 being full, while
        // the slider holds the health itself, up to 100.
        Assert.Equal(1f, zombie.healthBarImage!.FillAmount);
        Assert.Equal(100f, zombie.healthBarSlider!.Max);
        Assert.Equal(100f, zombie.healthBarSlider.Value);
    }

    [Fact]
    public void TheSliderFollowsHealthEveryFrame()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];

        f.Cut(zombie);

        Assert.Equal(80f, zombie.healthBarSlider!.Value);
    }

    /// <summary>
    /// The limit of 1.5 is exclusive: at exactly 1.5 the zombie still chases, at 1.49 it prepares.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.6f, false)]
    [InlineData(1.49f, true)]
    [InlineData(0.5f, true)]
    public void OnlyAZombieStrictlyInsideTheAttackRangePrepares(float distance, bool prepares)
    {
        using var f = new CombatFixture { ZombiesAt = [new Vector3(0f, 0f, distance)] }.Start();
        var zombie = f.Zombies[0];

        // Half a second is long enough to begin preparing but shorter than the one-second prepare
        // time, so exactly one preparation is logged and no second one has begun.
        f.Advance(0.5f);

        Assert.Equal(prepares, zombie.isPreparingAttack);
        Assert.Equal(prepares, zombie.isInAttackRange);
        Assert.Equal(prepares ? 1 : 0, f.LogCount("IS PREPARING ATTACK"));
        // The zombie stands on the positive Z side of the player, so facing it means looking along
        // negative Z. A dot product near 1 means the two directions agree.
        if (!prepares)
        {
            // Chasing: facing the player.
            Assert.True(Vector3.Dot(zombie.Transform.Forward, -Vector3.UnitZ) > 0.999f);
            Assert.Equal(0f, zombie.prepareTimer);
        }
    }

    /// <summary>
    /// Preparing takes one second: nothing at 0.95 s, the first attack by 1.05 s, and three by 3.55
    /// s. Preparations number one more, 4, because the first starts at once and another follows
    /// each attack.
    /// </summary>
    [Fact]
    public void AZombieInRangeAttacksOncePerPrepareTime()
    {
        using var f = new CombatFixture { ZombiesAt = [new Vector3(0f, 0f, 1f)] }.Start();
        var zombie = f.Zombies[0];
        var animation = zombie.SceneObject.GetComponent<AnimationController>()!;

        f.Advance(0.95f);
        Assert.Equal(0, f.LogCount("Zombie attacks!"));
        Assert.False(animation.GetBool("Attack"));

        f.Advance(0.1f);
        Assert.Equal(1, f.LogCount("Zombie attacks!"));
        Assert.True(animation.GetBool("Attack"));

        f.Advance(2.5f);
        Assert.Equal(3, f.LogCount("Zombie attacks!"));
        Assert.Equal(4, f.LogCount("IS PREPARING ATTACK"));
    }

    [Fact]
    public void EachStrikeTakesTenAndTheTenthKillsThePlayer()
    {
        using var f = new CombatFixture { ZombiesAt = [new Vector3(0f, 0f, 1f)] }.Start();

        Assert.True(f.Host.RunUntil(() => f.LogCount("DAMAGE TO PLAYER") == 1));
        Assert.Equal(90f, f.Controller.playerHealth);
        // The bar is read 0.3 s after the strike, not in the same frame, and compared to four
        // decimals: 90 of 100 health is a fill of 0.9.
        f.Advance(0.3f);
        Assert.Equal(0.9f, f.HealthBar.FillAmount, 4);

        // Ten strikes of 10 use up 100 health. At about one strike a second, the 15-second limit
        // leaves room for the remaining nine.
        Assert.True(f.Host.RunUntil(() => f.Controller.isPlayerDead, 15f));
        Assert.Equal(10, f.LogCount("DAMAGE TO PLAYER"));
        Assert.Equal(0f, f.Controller.playerHealth);
        Assert.True(f.Host.LogCapture.Contains(LogLevel.Information, "LEVEL FAILED"));

        // Later attack events deal nothing, and no new attack starts.
        var attacks = f.LogCount("Zombie attacks!");
        f.Advance(5f);
        Assert.Equal(10, f.LogCount("DAMAGE TO PLAYER"));
        Assert.Equal(0f, f.Controller.playerHealth);
        Assert.Equal(attacks, f.LogCount("Zombie attacks!"));
    }

    [Fact]
    public void NoDamageOutOfRangeOrOnADeadPlayer()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far, new Vector3(0f, 0f, 1f)] }.Start();

        f.Zombies[0].DamageToPlayer();
        Assert.Equal(100f, f.Controller.playerHealth);

        // Health is set to 0 directly, without the death event, so isPlayerDead is still false.
        // The strike must be refused on health alone, and must not set off the death itself.
        f.Controller.playerHealth = 0f;
        f.Zombies[1].DamageToPlayer();
        Assert.Equal(0f, f.Controller.playerHealth);
        Assert.Equal(0, f.LogCount("DAMAGE TO PLAYER"));
        Assert.False(f.Controller.isPlayerDead);
    }

    [Fact]
    public void APlayerWhoStepsOutBeforeTheHitTakesNoDamage()
    {
        using var f = new CombatFixture { ZombiesAt = [new Vector3(0f, 0f, 1f)] }.Start();
        Assert.True(f.Host.RunUntil(() => f.LogCount("Zombie attacks!") == 1));

        // The attack has started but its damage has not landed. Moving the player to 6 units away
        // shows that starting an attack does not guarantee the damage, and that the range flag and
        // the Attack animation bool are cleared afterwards.
        f.Player.Transform.Position = new Vector3(0f, 0f, -5f);
        f.Advance(2f);

        Assert.Equal(100f, f.Controller.playerHealth);
        Assert.False(f.Zombies[0].isInAttackRange);
        Assert.False(f.Zombies[0].SceneObject.GetComponent<AnimationController>()!.GetBool("Attack"));
    }

    [Fact]
    public void AKilledZombieKeepsTurningTowardsThePlayerUntilItVanishes()
    {
        using var f = new CombatFixture { EnemiesInLevel = 5, ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        zombie.totalHealth = 20f;
        f.Cut(zombie);
        Assert.Equal(0f, zombie.totalHealth);

        // This falls within the two seconds before the dead zombie disappears. From the positive X
        // side, facing the player means looking along negative X.
        zombie.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Step();

        Assert.True(Vector3.Dot(zombie.Transform.Forward, -Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void AZombieCreatedAfterThePlayersDeathFindsThePlayer()
    {
        using var f = new CombatFixture().Start();
        f.Controller.OnPlayerDeathEvent();

        var zombie = f.SpawnZombie(new Vector3(0f, 0f, 5f));
        // The search happens in the zombie's own first frame, so this step is needed before player
        // can be read. It must succeed even though the death event came earlier.
        f.Step();

        Assert.Same(f.Player.Transform, zombie.player);
    }

    [Fact]
    public void TheHitBoxOnlyLogsWhenThePlayerWalksIn()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();

        // The gap of 4 is too wide for a touch; moving the player to 3.5 closes it to 0.5. The
        // message "DAMAGE PLAYER" comes from this contact and differs from "DAMAGE TO PLAYER",
        // which goes with real damage, so health stays at 100.
        f.Zombies[0].Transform.Position = new Vector3(0f, 0f, 4f);
        f.Step();
        Assert.Equal(0, f.LogCount("DAMAGE PLAYER"));

        f.Player.Transform.Position = new Vector3(0f, 0f, 3.5f);
        f.Step();

        Assert.Equal(1, f.LogCount("DAMAGE PLAYER"));
        Assert.Equal(100f, f.Controller.playerHealth);
    }

    [Fact]
    public void UpdateHealthWritesTheHealthIntoTheSlider()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];

        zombie.totalHealth = 40f;
        // There is no step between the new health and the check, so the value 40 has to come from
        // this call and not from the per-frame update.
        zombie.UpdateHealth();

        Assert.Equal(40f, zombie.healthBarSlider!.Value);
    }
}
