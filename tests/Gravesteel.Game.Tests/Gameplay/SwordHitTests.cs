/*
 * Checks what a sword contact does to a zombie: damage, hit effect, floating number, the short gap
 * between hits, and the kill that counts towards completing the level. Most tests start a
 * CombatFixture with a zombie parked at CombatFixture.Far, so that nothing touches the sword
 * early. They then hit it through f.Cut, or by hand: raise isAttacking, move the zombie to
 * SwordPosition and step so the contact is noticed. The flag must be up before that step, because
 * a contact without it does nothing. Time limits are probed a little to either side, since the
 * game moves on in steps.
 */
using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Physics;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Tests.Gameplay;

public sealed class SwordHitTests
{
    /// <summary>
    /// The latch must stay down as well as the health staying at 100: an idle touch that set
    /// hasHitEnemyOnce would use up the next real hit.
    /// </summary>
    [Fact]
    public void ASwordTouchingAZombieWhileNotAttackingDoesNothing()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];

        zombie.Transform.Position = f.SwordPosition;
        f.Step();

        Assert.Equal(100f, zombie.totalHealth);
        Assert.False(f.Sword.hasHitEnemyOnce);
    }

    [Fact]
    public void AHitTakesTwentyAndLeavesAHitEffect()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];

        f.Controller.isAttacking = true;
        zombie.Transform.Position = f.SwordPosition;
        f.Step();

        Assert.Equal(80f, zombie.totalHealth);
        Assert.True(f.Sword.hasHitEnemyOnce);
        var effect = f.Host.Find("Zombie Hit");
        Assert.NotNull(effect);
        // The effect belongs where the sword is. It is looked up by object name, so renaming
        // "Zombie Hit" breaks this test.
        Assert.Equal(f.SwordPosition, effect.Transform.Position);

        // The effect is gone from view two seconds later, kept hidden for the next hit.
        f.Advance(2.05f);
        Assert.False(effect.ActiveInHierarchy);
    }

    [Fact]
    public void TheFloatingNumberShowsTheDamageDealtAtTheSword()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        // The zombie builds its number from this template. The object needs both components:
        // FloatingDamageNumber holds the value in Shown, and the TextLabel beside it carries the
        // same value as text.
        zombie.xpDamage = new Template("Damage Number", engine =>
        {
            var number = engine.CreateObject("Damage Number");
            number.AddComponent<TextLabel>();
            number.AddComponent<FloatingDamageNumber>();
            return number;
        });
        // The hit takes health from 70 to 50. Neither figure is 20, so a label reading "20" can
        // only be the damage and not the health before or after.
        zombie.totalHealth = 70f;

        f.Controller.isAttacking = true;
        zombie.Transform.Position = f.SwordPosition;
        f.Step();

        var shown = f.Host.FindComponent<FloatingDamageNumber>();
        Assert.NotNull(shown);
        Assert.Equal(20, shown.Shown);
        Assert.Equal("20", shown.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal(f.SwordPosition, shown.Transform.Position);
    }

    [Fact]
    public void AZombieWithoutANumberTemplateShowsNoNumber()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();

        // No xpDamage is set here, so the hit runs without a template. The warning count of zero
        // makes that a permitted setup and not a reported mistake.
        f.Cut(f.Zombies[0]);

        Assert.Null(f.Host.FindComponent<FloatingDamageNumber>());
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Health starts at 100 and loses 20 a hit: four hits leave 100 - 80 = 20 and the zombie still
    /// walks, while the fifth reaches exactly 0, which already counts as dead.
    /// </summary>
    [Theory]
    [InlineData(1, 80f, false)]
    [InlineData(4, 20f, false)]
    [InlineData(5, 0f, true)]
    public void FiveHitsOfTwentyKill(int hits, float healthLeft, bool dead)
    {
        // The level's enemy count is set apart from the zombies placed: 3 counted, one present.
        // The kill therefore leaves 2 and does not complete the level.
        using var f = new CombatFixture { EnemiesInLevel = 3, ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];

        for (var i = 0; i < hits; i++)
        {
            f.Cut(zombie);
        }

        Assert.Equal(healthLeft, zombie.totalHealth);
        // Death switches the collider off, while a zombie that is merely hurt keeps it on and can
        // be hit again.
        Assert.Equal(!dead, zombie.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(dead ? "Death" : "Walk", zombie.SceneObject.GetComponent<AnimationController>()!.CurrentState);
        Assert.Equal(dead ? 2 : 3, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal(dead ? 1 : 0, f.Level.enemiesKilled);
    }

    /// <summary>
    /// The three moments build on each other: "failed panel up" waits for the panel after the fall,
    /// and "revived" does the same and then revives. The swing begun before the fall must not come
    /// back to life at any of them.
    /// </summary>
    [Theory]
    [InlineData("just fallen")]
    [InlineData("failed panel up")]
    [InlineData("revived")]
    public void AFighterWhoFallsMidSwingCutsNothingAndTheLevelIsNotCompleted(string moment)
    {
        using var f = new CombatFixture { EnemiesInLevel = 1, ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        // With 20 health and one enemy in the level, a single stray hit would both kill the zombie
        // and complete the level, so either failure would show in the final checks.
        zombie.totalHealth = 20f;
        // Attack() starts a real swing instead of just raising the flag, so the death event
        // interrupts a swing under way. Flag, trail and sprint speed are read straight after that
        // event, with no step between, so the event itself has to leave them right.
        f.Controller.Attack();
        f.Step();

        f.Controller.OnPlayerDeathEvent();
        Assert.False(f.Controller.isAttacking);
        Assert.False(f.SwordTrail.Emitting);
        Assert.Equal(CustomCharacterController.SprintSpeed, f.Mover.sprintSpeed);
        if (moment != "just fallen")
        {
            Assert.True(f.Host.RunUntil(() => f.FailedPanel.ActiveSelf));
        }

        if (moment == "revived")
        {
            f.Controller.OnPlayerReviveEvent();
            f.Step();
        }

        // The zombie comes in only now, so the sword meets a fresh contact after the fall. The
        // five seconds that follow give a delayed hit or level ending time to show itself.
        zombie.Transform.Position = f.SwordPosition;
        f.Step();
        f.Advance(5f);

        Assert.Equal(20f, zombie.totalHealth);
        Assert.Equal(1, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal(0, f.LogCount("LEVEL COMPLETED"));
        Assert.False(f.CompletedPanel.ActiveSelf);
    }

    [Fact]
    public void ADeadZombieIsNeitherHitNorCountedAgain()
    {
        // Five enemies minus one kill is 4. Counting the same body twice would give 3 left and 2
        // killed, and a second hit would push health to -20.
        using var f = new CombatFixture { EnemiesInLevel = 5, ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        zombie.totalHealth = 20f;
        f.Cut(zombie);

        f.Cut(zombie);

        Assert.Equal(0f, zombie.totalHealth);
        Assert.Equal(4, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal(1, f.Level.enemiesKilled);
    }

    /// <summary>
    /// The latch is shared by the whole sword and not kept per zombie: hitting the first one also
    /// shields the second until 0.1 s have passed.
    /// </summary>
    [Fact]
    public void TheLatchIgnoresEveryContactForATenthOfASecond()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far, CombatFixture.Far] }.Start();
        var first = f.Zombies[0];
        var second = f.Zombies[1];
        f.Controller.isAttacking = true;

        first.Transform.Position = f.SwordPosition;
        f.Step();
        // The second zombie arrives about 0.05 s after the first hit, inside the 0.1 s, so its
        // contact is dropped and it keeps 100 health.
        f.Advance(0.05f);
        second.Transform.Position = f.SwordPosition;
        f.Step();

        Assert.Equal(80f, first.totalHealth);
        Assert.Equal(100f, second.totalHealth);

        // Contacts more than 0.1 s apart in one swing are each hit.
        second.Transform.Position = CombatFixture.Far;
        f.Advance(0.1f);
        Assert.False(f.Sword.hasHitEnemyOnce);
        second.Transform.Position = f.SwordPosition;
        f.Step();
        Assert.Equal(80f, second.totalHealth);
    }

    /// <summary>
    /// The latch alone would let go after 0.1 s, yet a full second inside costs only 20. A hit
    /// needs a new entry, which is why the zombie has to leave for one step before it can drop from
    /// 80 to 60.
    /// </summary>
    [Fact]
    public void AZombieStayingInsideTheSwordIsHitOnceUntilItEntersAgain()
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        f.Controller.isAttacking = true;

        zombie.Transform.Position = f.SwordPosition;
        f.Advance(1f);
        Assert.Equal(80f, zombie.totalHealth);

        zombie.Transform.Position = CombatFixture.Far;
        f.Step();
        zombie.Transform.Position = f.SwordPosition;
        f.Step();
        Assert.Equal(60f, zombie.totalHealth);
    }

    [Fact]
    public void WithASpawnerEachKillWritesKilledOverTotal()
    {
        using var f = new CombatFixture { Waves = [[3]], SpawnPoints = [new Vector3(20f, 0f, 0f)] }.Start();
        // The spawned enemies are read one step after the start. ToList copies the list, so the
        // indexes below stay valid even if the spawner's own list changes as zombies die.
        f.Step();
        var zombies = f.Spawner!.enemiesSpawned.Select(z => z.GetComponent<ZombieAI>()!).ToList();
        Assert.Equal("0 / 3", f.EnemyCounterText.Text);

        // Lowering health to 20 makes one cut lethal, which keeps the test at one hit per kill.
        zombies[0].totalHealth = 20f;
        f.Cut(zombies[0]);
        Assert.Equal("1 / 3", f.EnemyCounterText.Text);
        zombies[1].totalHealth = 20f;
        f.Cut(zombies[1]);
        Assert.Equal("2 / 3", f.EnemyCounterText.Text);
        Assert.False(f.Level.isLevelCompleted);

        zombies[2].totalHealth = 20f;
        f.Cut(zombies[2]);
        Assert.Equal("3 / 3", f.EnemyCounterText.Text);
        Assert.Equal(0, f.Level.numberOfEnemiesInThisLevel);
        Assert.True(f.Level.isLevelCompleted);
        Assert.Equal(1, f.LogCount("LEVEL COMPLETED"));
    }

    [Fact]
    public void WithoutASpawnerKillsCountDownButTheCounterTextIsLeftAlone()
    {
        using var f = new CombatFixture { EnemiesInLevel = 1, ZombiesAt = [CombatFixture.Far] }.Start();
        // The text is written after the start, so anything start-up put there is gone and a later
        // change could only come from the kill.
        f.EnemyCounterText.Text = "scene text";
        f.Zombies[0].totalHealth = 20f;

        f.Cut(f.Zombies[0]);

        Assert.Equal("scene text", f.EnemyCounterText.Text);
        Assert.Equal(0, f.Level.numberOfEnemiesInThisLevel);
        Assert.Equal(1, f.Level.enemiesKilled);
        Assert.True(f.Level.isLevelCompleted);
    }

    /// <summary>
    /// Timeline from the killing hit: at 1.95 s the body is still there, at 2.05 s it is hidden and
    /// the burst shows, and at 4.55 s the burst, begun at about 2 s and lasting 2.5 s, is
    /// destroyed.
    /// </summary>
    [Fact]
    public void AKilledZombieVanishesTwoSecondsLaterInABurstThatLastsTwoAndAHalf()
    {
        using var f = new CombatFixture { EnemiesInLevel = 5, ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        var burst = zombie.zombieDisappearEffect!;
        zombie.totalHealth = 20f;

        f.Controller.isAttacking = true;
        zombie.Transform.Position = new Vector3(0f, 1f, 0.8f);
        f.Step();
        Assert.Equal(0f, zombie.totalHealth);

        f.Advance(1.95f);
        Assert.True(zombie.SceneObject.ActiveSelf);
        Assert.False(burst.ActiveSelf);

        f.Advance(0.1f);
        Assert.False(zombie.SceneObject.ActiveSelf);
        Assert.False(zombie.SceneObject.IsDestroyed);
        Assert.True(burst.ActiveInHierarchy);
        // The burst has to be out of the zombie's hierarchy by now, because a child of a hidden
        // object is hidden with it. The zombie itself is only deactivated, not destroyed.
        Assert.Null(burst.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0.8f), burst.Transform.Position);

        f.Advance(2.5f);
        Assert.True(burst.IsDestroyed);
    }

    /// <summary>
    /// The sword picks its targets by the "Enemy" tag and only then looks for ZombieAI, so a
    /// wrongly tagged object reaches that lookup. It must end in one warning naming the object,
    /// with no error logged.
    /// </summary>
    [Fact]
    public void AnEnemyTaggedObjectWithoutZombieBehaviourIsReportedAndLeftAlone()
    {
        using var f = new CombatFixture().Start();
        var dummy = f.Host.Engine.CreateObject("Dummy");
        dummy.Tag = "Enemy";
        dummy.AddComponent(new BoxCollider());
        dummy.Transform.Position = f.SwordPosition;
        f.Controller.isAttacking = true;

        f.Step();

        Assert.True(f.Host.LogCapture.Contains(LogLevel.Warning, "SwordHit: \"Dummy\" is tagged Enemy but has no ZombieAI."));
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Error));
    }
}
