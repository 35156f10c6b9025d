/*
 * Runs a zombie's decisions each frame from its distance to the player, and holds the health that
 * other scripts change. OnFrame either turns the zombie or runs the preparation timer, whose end
 * sets the Attack animation flag; the animation then calls DamageToPlayer, so damage lands at the
 * impact and not when the timer ends. SwordHit lowers totalHealth. ZombieLocomotion reads player,
 * isInAttackRange and totalHealth to decide whether to walk, as nothing here changes the position.
 */
using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// A zombie's mind: it turns towards the player while far, and within attack range prepares for a fixed time
/// and attacks; the attack animation's impact event deals the damage. It also keeps its health bar.
/// </summary>
public sealed class ZombieAI : Script
{
    public const float StrikeDamage = 10f;

    public float attackRange = 1.5f;
    public float attackPrepareTime = 1f;
    public Transform? player;
    public bool isPreparingAttack;
    public float prepareTimer;
    public bool isInAttackRange;
    public Image? healthBarImage;
    public float totalHealth = 100f;
    public Slider? healthBarSlider;
    public Template? zombieHitEffect;
    public SceneObject? zombieDisappearEffect;
    public Template? xpDamage;

    private AnimationController? animationController;

    /// <summary>Animation event at the moment the attack lands.</summary>
    public void DamageToPlayer()
    {
        var target = CustomCharacterController.Instance;
        // Range is checked again at the impact, from the flag OnFrame last set: a player who
        // stepped out during the swing takes no damage.
        if (target is null || target.playerHealth <= 0f || !isInAttackRange)
        {
            return;
        }

        target.playerHitEffect?.Play();
        Log.Info("DAMAGE TO PLAYER");
        target.playerHealth -= StrikeDamage;
        if (target.playerHealthBarImage is { } bar)
        {
            Engine.Tweens.Fill(bar, target.playerHealth / CustomCharacterController.FullHealth, 0.25f);
        }

        if (target.playerHealth <= 0f)
        {
            target.OnPlayerDeathEvent();
        }

        if (SFXManager.Instance is { isVibrationEnabled: true } sfx)
        {
            sfx.Pop();
        }
    }

    /// <summary>
    /// Runs every frame, so code that changes totalHealth need not touch the slider.
    /// </summary>
    public void UpdateHealth()
    {
        if (healthBarSlider is not null)
        {
            healthBarSlider.Value = totalHealth;
        }
    }

    /// <summary>The hit effect at the zombie's feet, gone two seconds later.</summary>
    public void InstantiateZombieHitEffect()
    {
        if (zombieHitEffect is null)
        {
            return;
        }

        // Reused once hidden: a crowd takes many hits a second.
        Engine.InstantiateReusable(zombieHitEffect, Transform.Position, Quaternion.Identity, 2f);
    }

    protected override void OnFirstFrame()
    {
        player = FindWithTag("Player")?.Transform;
        animationController = SceneObject.GetComponent<AnimationController>();
        isPreparingAttack = false;
        prepareTimer = 0f;
        isInAttackRange = false;
        if (healthBarImage is not null)
        {
            healthBarImage.FillAmount = totalHealth / 100f;
        }

        if (healthBarSlider is not null)
        {
            // The starting health becomes the slider's maximum, so totalHealth must be set before
            // the first frame for the bar to start full.
            healthBarSlider.Max = totalHealth;
            healthBarSlider.Value = totalHealth;
        }
    }

    protected override void OnFrame()
    {
        if (player is not null)
        {
            var position = Transform.Position;
            var target = player.Position;
            var distance = Vector3.Distance(position, target);
            // Strictly closer, height included: at exactly 1.5 units with the default range the
            // zombie still counts as far.
            if (distance < attackRange)
            {
                if (!isPreparingAttack)
                {
                    prepareTimer = 0f;
                    isPreparingAttack = true;
                    Log.Info("IS PREPARING ATTACK");
                }

                // The frame that starts the preparation already counts: at 0.25 s a frame and a
                // prepare time of 1, the fourth frame attacks.
                prepareTimer += Time.DeltaTime;
                if (prepareTimer >= attackPrepareTime)
                {
                    Attack();
                }

                isInAttackRange = true;
            }
            else
            {
                isPreparingAttack = false;
                prepareTimer = 0f;
                // Cleared before the call to ChasePlayer, which returns without turning while this
                // is set.
                isInAttackRange = false;
                animationController?.SetBool("Attack", false);
                ChasePlayer(target - position);
            }
        }

        UpdateHealth();
    }

    private void Attack()
    {
        if (CustomCharacterController.Instance is not { } target || target.playerHealth <= 0f)
        {
            return;
        }

        Log.Info("Zombie attacks!");
        // Makes the next frame in range start a new preparation, so attacks repeat while the
        // player stays.
        isPreparingAttack = false;
        prepareTimer = 0f;
        Transform.LookAt(player!.Position, Vector3.UnitY);
        animationController?.SetBool("Attack", true);
    }

    /// <summary>Turns to face the player, as looking at the player's position would, from the offset already measured.</summary>
    private void ChasePlayer(Vector3 towardsPlayer)
    {
        if (isInAttackRange || player is null)
        {
            return;
        }

        // The length is squared, so the limit is a distance of 1e-6; a shorter offset gives no
        // usable direction and the rotation stays.
        if (towardsPlayer.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = Transform.LookRotation(towardsPlayer, Vector3.UnitY);
        }
    }
}
