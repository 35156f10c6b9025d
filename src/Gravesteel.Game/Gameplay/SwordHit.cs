/*
 * Turns the sword's trigger contacts into damage while the player is attacking. A hit lowers the
 * zombie's totalHealth directly; ZombieAI then shows the new value and ZombieLocomotion reads the
 * drop as a hit. A killing hit also updates Level and the enemy counter. Two timed sequences run
 * beside this: one reopens the hit latch, the other removes the body.
 */
using System.Globalization;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Physics;
using Gravesteel.Engine.Sequences;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// The sword's trigger: during an attack a zombie it enters loses health, shows a hit and a damage number,
/// and at 0 dies, counts down the level and vanishes two seconds later.
/// </summary>
public sealed class SwordHit : Script
{
    private const float LatchSeconds = 0.1f;
    private const float DisappearDelaySeconds = 2f;
    private const float DisappearEffectSeconds = 2.5f;

    public float damageToEnemy = 20f;
    /// <summary>
    /// Shared by all enemies: while it is set, entering a second zombie does nothing, so one swing
    /// rarely hurts two at once.
    /// </summary>
    public bool hasHitEnemyOnce;

    protected override void OnTriggerEntered(Collider other)
    {
        if (CustomCharacterController.Instance is not { isAttacking: true } || other.SceneObject.Tag != "Enemy" || hasHitEnemyOnce)
        {
            return;
        }

        // Started before the ZombieAI lookup, so a tagged object without one uses up the hit as
        // well.
        StartSequence(ToggleHasHitEnemyOnce());
        var zombieObject = other.SceneObject;
        var zombie = zombieObject.GetComponent<ZombieAI>();
        if (zombie is null)
        {
            Log.Warning($"SwordHit: \"{zombieObject.Name}\" is tagged Enemy but has no ZombieAI.");
            return;
        }

        if (SFXManager.Instance is { } sfx)
        {
            sfx.PlaySwordHitSound();
            if (sfx.isVibrationEnabled)
            {
                sfx.Pop();
            }
        }

        zombie.totalHealth -= damageToEnemy;
        zombie.InstantiateZombieHitEffect();
        if (zombie.xpDamage is { } numberTemplate)
        {
            DamageNumbers.Spawn(Engine, numberTemplate, Transform.Position, damageToEnemy);
        }

        // With 100 health and 20 damage, four hits stop here; the fifth brings 0 and goes on to
        // the death.
        if (zombie.totalHealth > 0f)
        {
            return;
        }

        // Turned off at once, so the sword cannot enter this box again before the body vanishes
        // and count the kill twice.
        var box = zombieObject.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = false;
        }

        zombieObject.GetComponent<AnimationController>()?.Play("Death");
        StartSequence(DelayInZombieDisappear(zombieObject));
        var level = Level.Instance!;
        level.numberOfEnemiesInThisLevel--;
        level.enemiesKilled++;
        if (EnemySpawner.Instance is { } spawner && UIManager.Instance?.enemyCounterText is { } counter)
        {
            counter.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", level.enemiesKilled, spawner.totalEnemiesCount);
        }

        // Raised at the killing blow, without waiting for the last body to vanish.
        if (level.numberOfEnemiesInThisLevel <= 0)
        {
            level.OnLevelCompletedEvent();
        }

        SFXManager.Instance?.PlayZombieDeathSound();
    }

    private IEnumerator<Wait> ToggleHasHitEnemyOnce()
    {
        hasHitEnemyOnce = true;
        yield return Wait.GameSeconds(LatchSeconds);
        hasHitEnemyOnce = false;
    }

    private IEnumerator<Wait> DelayInZombieDisappear(SceneObject zombie)
    {
        yield return Wait.GameSeconds(DisappearDelaySeconds);
        if (!zombie.IsAlive())
        {
            yield break;
        }

        if (zombie.GetComponent<ZombieAI>()?.zombieDisappearEffect is { } effect && effect.IsAlive())
        {
            effect.SetActive(true);
            // Detached before the zombie is hidden, or the effect would be hidden along with its
            // parent.
            effect.SetParent(null, keepWorldPosition: true);
            Engine.Destroy(effect, DisappearEffectSeconds);
        }

        zombie.SetActive(false);
        SFXManager.Instance?.PlayExplosionFlashSound();
    }
}
