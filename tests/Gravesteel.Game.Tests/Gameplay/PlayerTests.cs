/*
 * Covers the player from scene start to revival: choosing the fighter, attacking and dodging, the
 * states that refuse both, and death followed by a return to the start position. Attack turns on
 * the attack flag and sword trail, slows the sprint and begins a lunge, and the end event of its
 * animation undoes the flag, trail and sprint. Death passes through the controller to the level,
 * whose failed sequence runs before most tests here revive the player. Zombie strikes are made by
 * calling DamageToPlayer directly, so their timing is exact.
 */
using System.Numerics;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Game.Tests.Gameplay;

public sealed class PlayerTests
{
    /// <summary>
    /// States in which Attack and Dodge must do nothing. AttackAndDodgeAreRefused turns each value
    /// into a change to the running scene.
    /// </summary>
    public enum Refusal
    {
        PlayerDead,
        NoLevel,
        LevelCompleted,
    }

    [Fact]
    public void SceneStartTurnsTheTrailOffAndTakesTheHealthBarAndStartPosition()
    {
        // A start away from the origin, so that a start position that was never recorded would not
        // match by chance.
        using var f = new CombatFixture { PlayerStart = new Vector3(2f, 0f, -3f) }.Start();

        Assert.False(f.SwordTrail.Emitting);
        Assert.Same(f.HealthBar, f.Controller.playerHealthBarImage);
        Assert.Equal(new Vector3(2f, 0f, -3f), f.Controller.playerInitPostion);
        Assert.Equal(100f, f.Controller.playerHealth);
        Assert.Same(f.Controller, CustomCharacterController.Instance);
    }

    /// <summary>
    /// Null stands for no stored choice, which shows fighter 0 just as a stored 0 does, and without
    /// the warning given for an invalid index.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void TheStoredSelectedPlayerIsTheFighterShown(int? stored, int shown)
    {
        using var f = new CombatFixture { StoredSelectedPlayer = stored }.Start();

        for (var i = 0; i < f.Fighters.Length; i++)
        {
            Assert.Equal(i == shown, f.Fighters[i].ActiveSelf);
        }

        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Warning));
    }

    /// <summary>
    /// There are three fighters, so 3 is the first index past the end and -1 lies just below the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(-1)]
    public void AStoredIndexOutsideTheFightersShowsFighterZeroWithAWarning(int stored)
    {
        using var f = new CombatFixture { StoredSelectedPlayer = stored }.Start();

        Assert.True(f.Fighters[0].ActiveSelf);
        Assert.False(f.Fighters[1].ActiveSelf);
        Assert.False(f.Fighters[2].ActiveSelf);
        Assert.True(f.Host.LogCapture.Contains(LogLevel.Warning, $"SelectedPlayer {stored} is not a fighter; showing fighter 0."));
        Assert.Equal(0, f.Host.LogCapture.Count(LogLevel.Error));
    }

    [Fact]
    public void AttackSwingsWithTrailAndSlowSprintAndLungesAlongTheFacing()
    {
        // A list with a single entry removes the random choice, so the name of the state can be
        // checked.
        using var f = new CombatFixture { AttackAnimations = ["Attack2"] }.Start();
        f.Player.Transform.Position = new Vector3(1f, 0f, 1f);
        // A quarter turn makes the facing differ from the Z axis, so a lunge along a fixed world
        // axis would end in the wrong place.
        f.Player.Transform.Rotation = Transform.YawRotation(MathF.PI / 2f);
        var forward = f.Player.Transform.Forward;

        f.Controller.Attack();

        Assert.True(f.Controller.isAttacking);
        Assert.True(f.SwordTrail.Emitting);
        Assert.Equal(2f, f.Mover.sprintSpeed);
        Assert.Equal("Attack2", f.PlayerAnimation.CurrentState);

        // By 0.3 s the lunge is over and has covered its full 0.35 units from where it began.
        f.Advance(0.3f);
        AssertNear(new Vector3(1f, 0f, 1f) + (forward * 0.35f), f.Player.Transform.Position);
    }

    [Fact]
    public void TheAttackEndsOnlyAtItsAnimationsEndEvent()
    {
        using var f = new CombatFixture { AttackAnimations = ["Attack1"] }.Start();

        f.Controller.Attack();
        // Together the two waits place the end event between 0.45 and 0.55 s after the press.
        // Until it fires, the flag stays on.
        f.Advance(0.45f);
        Assert.True(f.Controller.isAttacking);

        f.Advance(0.1f);
        Assert.False(f.Controller.isAttacking);
        Assert.False(f.SwordTrail.Emitting);
        Assert.Equal(CustomCharacterController.SprintSpeed, f.Mover.sprintSpeed);
        Assert.Equal("Idle", f.PlayerAnimation.CurrentState);
    }

    [Fact]
    public void ASecondPressDuringTheLungeLungesFromWhereThePlayerIsThen()
    {
        using var f = new CombatFixture().Start();

        f.Controller.Attack();
        f.Advance(0.1f);
        var midway = f.Player.Transform.Position;
        // A Z strictly between 0 and 0.35 proves that the first lunge is still under way when the
        // second press comes.
        Assert.InRange(midway.Z, 0.01f, 0.34f);
        f.Player.Transform.Rotation = Transform.YawRotation(MathF.PI / 2f);
        var forward = f.Player.Transform.Forward;

        f.Controller.Attack();
        f.Advance(0.4f);

        // The second lunge replaces the first. If the first kept running, Z would go on to 0.35
        // instead of staying at its midway value while the player moves sideways.
        AssertNear(midway + (forward * 0.35f), f.Player.Transform.Position);
    }

    [Fact]
    public void AttackAnimationsAreChosenAtRandomFromAllEntries()
    {
        using var f = new CombatFixture().Start();
        var chosen = new Dictionary<string, int>();

        // No time passes between the calls, so this also relies on Attack being accepted while an
        // earlier attack is still on.
        for (var i = 0; i < 200; i++)
        {
            f.Controller.Attack();
            var state = f.PlayerAnimation.CurrentState;
            chosen[state] = chosen.GetValueOrDefault(state) + 1;
        }

        Assert.Equal(["Attack1", "Attack2"], chosen.Keys.Order());
        // With even odds 100 of 200 are expected and the standard deviation is about 7, so these
        // bounds lie more than four deviations out and a chance failure is very rare.
        Assert.InRange(chosen["Attack1"], 70, 130);
    }

    [Fact]
    public void ADodgeDuringAnAttackRestoresTheSprintButLeavesTheAttackOn()
    {
        using var f = new CombatFixture().Start();

        f.Controller.Attack();
        f.Controller.Dodge();

        Assert.Equal("Roll", f.PlayerAnimation.CurrentState);
        Assert.Equal(CustomCharacterController.SprintSpeed, f.Mover.sprintSpeed);
        Assert.True(f.Controller.isAttacking);
        Assert.True(f.SwordTrail.Emitting);

        // The roll has no end event, so the attack state lasts until an attack's own end.
        f.Advance(1f);
        Assert.True(f.Controller.isAttacking);
        f.Controller.Attack();
        // Long enough for either attack animation to reach its end event, since the default
        // fixture may pick any of them.
        f.Advance(0.7f);
        Assert.False(f.Controller.isAttacking);
        Assert.False(f.SwordTrail.Emitting);
    }

    [Theory]
    [InlineData(Refusal.PlayerDead)]
    [InlineData(Refusal.NoLevel)]
    [InlineData(Refusal.LevelCompleted)]
    public void AttackAndDodgeAreRefused(Refusal refusal)
    {
        using var f = new CombatFixture().Start();
        switch (refusal)
        {
            case Refusal.PlayerDead:
                f.Controller.isPlayerDead = true;
                break;
            case Refusal.NoLevel:
                f.Host.Engine.Destroy(f.Level.SceneObject);
                // The step lets the destruction take effect, so that no level is present when
                // Attack and Dodge are called.
                f.Step();
                break;
            case Refusal.LevelCompleted:
                f.Level.isLevelCompleted = true;
                break;
        }

        // Attack would write 2 here, so a 4 that survives shows it returned before touching the
        // mover. The wait below gives a wrongly started lunge time to move the player.
        f.Mover.sprintSpeed = 4f;
        f.Controller.Attack();
        f.Controller.Dodge();
        f.Advance(0.3f);

        Assert.False(f.Controller.isAttacking);
        Assert.False(f.SwordTrail.Emitting);
        Assert.Equal(4f, f.Mover.sprintSpeed);
        Assert.Equal("Idle", f.PlayerAnimation.CurrentState);
        Assert.Equal(Vector3.Zero, f.Player.Transform.Position);
    }

    [Fact]
    public void AttackIsRefusedFromTheLastKillUntilTheDelayedStep()
    {
        using var f = new CombatFixture { EnemiesInLevel = 1, ZombiesAt = [CombatFixture.Far] }.Start();
        f.Zombies[0].totalHealth = 20f;
        f.Cut(f.Zombies[0]);
        // Cleared by hand so that a true value further down can come only from the Attack call
        // itself.
        f.Controller.isAttacking = false;

        f.Controller.Attack();
        Assert.False(f.Controller.isAttacking);

        // The refusal follows the flag and not the ending as a whole: once the delayed step clears
        // it, attacks work again although the level has been won.
        Assert.True(f.Host.RunUntil(() => !f.Level.isLevelCompleted));
        f.Controller.Attack();
        Assert.True(f.Controller.isAttacking);
    }

    [Fact]
    public void PlayerActionButtonsCallAttackAndDodge()
    {
        using var f = new CombatFixture { AttackAnimations = ["Attack1"] }.Start();
        // The component is given no reference to the controller, so it has to find the one in the
        // scene by itself.
        var buttons = f.Host.Engine.CreateObject("Buttons").AddComponent<PlayerActionButtons>();

        buttons.OnAttackButtonPressed();
        Assert.Equal("Attack1", f.PlayerAnimation.CurrentState);
        buttons.OnDodgeButtonPressed();
        Assert.Equal("Roll", f.PlayerAnimation.CurrentState);
    }

    [Fact]
    public void DeathPlaysTheDeathAnimationLogsStopsTheMoverAndFailsTheLevel()
    {
        using var f = new CombatFixture().Start();

        f.Controller.OnPlayerDeathEvent();

        Assert.Equal("Death", f.PlayerAnimation.CurrentState);
        Assert.True(f.Host.LogCapture.Contains(LogLevel.Information, "LEVEL FAILED"));
        Assert.True(f.Controller.isPlayerDead);
        Assert.False(f.Mover.Enabled);
        Assert.True(f.Level.isLevelFailed);
    }

    [Fact]
    public void RevivalPutsThePlayerBackAtTheStartWithFullHealthAndClearFlags()
    {
        using var f = new CombatFixture { PlayerStart = new Vector3(1f, 0f, 2f) }.Start();
        f.Player.Transform.Position = new Vector3(6f, 0f, -4f);
        f.Controller.playerHealth = 0f;
        f.HealthBar.FillAmount = 0f;
        f.Controller.OnPlayerDeathEvent();
        Assert.True(f.Host.RunUntil(() => f.FailedPanel.ActiveSelf));
        // The failed sequence has already cleared its own flag by the time the panel is up. This
        // one is raised by hand so that the revival has a flag to clear.
        f.Level.isLevelCompleted = true;

        f.Controller.OnPlayerReviveEvent();

        Assert.False(f.Controller.isPlayerDead);
        Assert.False(f.Level.isLevelFailed);
        Assert.False(f.Level.isLevelCompleted);
        Assert.Equal("Idle", f.PlayerAnimation.CurrentState);
        Assert.Equal(new Vector3(1f, 0f, 2f), f.Player.Transform.Position);
        Assert.Equal(100f, f.Controller.playerHealth);
        Assert.True(f.Mover.Enabled);

        // Position, health and flags are restored at once, but the bar refills over time and is
        // full only after about half a second.
        f.Advance(0.55f);
        Assert.Equal(1f, f.HealthBar.FillAmount);
    }

    [Fact]
    public void AfterRevivalTheNextZombieStrikeLeaves90()
    {
        using var f = new CombatFixture { ZombiesAt = [new Vector3(0f, 0f, 1f)] }.Start();
        // A strike takes 10, so this one brings health to exactly 0, which already counts as
        // death. After the revival the same strike gives 100 - 10 = 90.
        f.Controller.playerHealth = 10f;
        f.Zombies[0].DamageToPlayer();
        Assert.True(f.Controller.isPlayerDead);

        f.Controller.OnPlayerReviveEvent();
        // The revived player stands at the origin, so the zombie is √2, about 1.41 units, away, a
        // distance at which DamageToPlayer still lands.
        f.Zombies[0].Transform.Position = new Vector3(1f, 0f, 1f);
        f.Step();
        f.Zombies[0].DamageToPlayer();

        Assert.Equal(90f, f.Controller.playerHealth);
        Assert.False(f.Controller.isPlayerDead);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void AStrikeDuringTheRevivalRefillLeavesTheBarAtTheHealthLeft(float strikeAfter)
    {
        using var f = new CombatFixture { ZombiesAt = [CombatFixture.Far] }.Start();
        var zombie = f.Zombies[0];
        f.Controller.playerHealth = 0f;
        f.HealthBar.FillAmount = 0f;
        f.Controller.OnPlayerDeathEvent();
        Assert.True(f.Host.RunUntil(() => f.FailedPanel.ActiveSelf));

        f.Controller.OnPlayerReviveEvent();
        // The zero row skips the wait, so only the single step below lies between the revival and
        // the strike.
        if (strikeAfter > 0f)
        {
            f.Advance(strikeAfter);
        }

        zombie.Transform.Position = new Vector3(1f, 0f, 1f);
        f.Step();
        zombie.DamageToPlayer();
        // Gives a refill that was still running time to finish. If the strike did not stop it, the
        // bar would climb to 1 instead of resting at 90 / 100 = 0.9.
        f.Advance(0.6f);

        Assert.Equal(90f, f.Controller.playerHealth);
        Assert.Equal(0.9f, f.HealthBar.FillAmount, 4);
    }

    [Fact]
    public void TheInputStopsSwitchingControlSchemesAtSceneStart()
    {
        using var f = new CombatFixture().Start();

        Assert.False(f.Input.autoSwitchControls);
    }

    /// <summary>
    /// Compares by distance because a lunge adds up float steps along a direction computed from an
    /// angle, so exact equality would fail on rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
