/*
 * Carries out the fighter's moves by playing clips and writing the sprint speed of the
 * ThirdPersonController on the same object. OnFirstFrame fetches that controller and the
 * AnimationController; until then both are null and the steps that use them are skipped. Attack
 * opens a swing by turning on the trail, slowing the sprint and setting isAttacking, and
 * ToggleSpriteSpeedBack closes it, called by the animation or by OnPlayerDeathEvent. Death and
 * revival also go to Level, whose isLevelCompleted flag in turn decides whether Attack and Dodge
 * do anything.
 */
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// The fight on top of the movement controller: attack with a random swing and a short lunge, the dodge roll,
/// health, death and revival, and which fighter model is shown.
/// </summary>
public sealed class CustomCharacterController : Script
{
    public const float SprintSpeed = 5.335f;
    public const float AttackSprintSpeed = 2f;
    public const float FullHealth = 100f;

    private static readonly SingleInstance<CustomCharacterController> Registry = new();
    private static readonly string _deathAnim = "Death";

    public SceneObject[] characters = [];
    private AnimationController? _animationController;
    private ThirdPersonController? _personController;
    public string[] attackAnimations = [];
    public Trail? swordRenderer;
    public bool isAttacking;
    /// <summary>
    /// Nothing in this class lowers the health or watches for 0: whoever takes it away must also
    /// call OnPlayerDeathEvent.
    /// </summary>
    public float playerHealth = FullHealth;
    public Image? playerHealthBarImage;
    public bool isPlayerDead;
    /// <summary>
    /// OnFirstFrame overwrites this with the fighter's starting position, which is where a revival
    /// puts him back.
    /// </summary>
    public System.Numerics.Vector3 playerInitPostion;
    public ParticleEffect? playerHitEffect;
    public AudioSource? playerFootStepSound;
    public float moveDistance = 0.35f;

    public static CustomCharacterController? Instance => Registry.Current;

    public void Attack()
    {
        // Without a Level in the scene the attack is refused too, as the pattern fails on null.
        if (isPlayerDead || Level.Instance is not { } level || level.isLevelCompleted)
        {
            return;
        }

        SetTrail(true);
        if (_personController is not null)
        {
            _personController.sprintSpeed = AttackSprintSpeed;
        }

        isAttacking = true;
        if (attackAnimations.Length > 0)
        {
            _animationController?.Play(attackAnimations[Random.Range(0, attackAnimations.Length)]);
        }

        SFXManager.Instance?.PlaySwordSwingSound();
        // With the default moveDistance of 0.35 the fighter slides 0.35 units the way he faces,
        // over 0.25 seconds.
        var target = Transform.Position + (Transform.Forward * moveDistance);
        Engine.Tweens.Move(Transform, target, 0.25f);
    }

    public void Dodge()
    {
        if (isPlayerDead || Level.Instance is not { } level || level.isLevelCompleted)
        {
            return;
        }

        _animationController?.Play("Roll");
        if (_personController is not null)
        {
            // Attack may have left the sprint at 2; a roll begun in mid-swing gets the full 5.335
            // back at once.
            _personController.sprintSpeed = SprintSpeed;
        }
    }

    /// <summary>Animation event where every attack ends.</summary>
    public void ToggleSpriteSpeedBack()
    {
        SetTrail(false);
        isAttacking = false;
        if (_personController is not null)
        {
            _personController.sprintSpeed = SprintSpeed;
        }
    }

    /// <summary>Animation event of the walk and run cycles.</summary>
    public void PlayPlayerFootStepSound()
    {
        // The pattern does not match null, so with no SFXManager the step still sounds.
        if (SFXManager.Instance is { isSoundEnabled: false })
        {
            return;
        }

        playerFootStepSound?.Play();
    }

    public void OnPlayerDeathEvent()
    {
        PlayDeathAnimation();

        // The fall cuts off the swing's end event, so the swing ends here: a fallen fighter's sword cuts nothing.
        ToggleSpriteSpeedBack();
        Log.Info("LEVEL FAILED");
        isPlayerDead = true;
        if (_personController is not null)
        {
            _personController.Enabled = false;
        }

        // Level ignores this call once its completed ending has begun, but the fighter is already
        // down by then.
        Level.Instance?.OnLevelFailedEvent();
    }

    public void PlayDeathAnimation() => _animationController?.Play(_deathAnim);

    public void OnPlayerReviveEvent()
    {
        isPlayerDead = false;
        if (Level.Instance is { } level)
        {
            // Both flags must go: isLevelCompleted would keep Attack and Dodge refusing, and
            // isLevelFailed would have Level set slow motion again on each frame. OnPlayerRevived
            // then forgets the failed ending, without which a later win would be turned away.
            level.isLevelCompleted = false;
            level.isLevelFailed = false;
            level.OnPlayerRevived();
        }

        _animationController?.Reset();
        Transform.Position = playerInitPostion;
        playerHealth = FullHealth;

        // The bar shows health / 100 everywhere, so the revived bar fills back to full.
        if (playerHealthBarImage is not null)
        {
            Engine.Tweens.Fill(playerHealthBarImage, playerHealth / FullHealth, 0.5f);
        }

        if (_personController is not null)
        {
            // Undoes the disabling in OnPlayerDeathEvent; without it the revived fighter's
            // movement script would stay off.
            _personController.Enabled = true;
        }
    }

    protected override void OnCreated() => Registry.Register(this);

    protected override void OnFirstFrame()
    {
        SetTrail(false);
        _animationController = SceneObject.GetComponent<AnimationController>();
        _personController = SceneObject.GetComponent<ThirdPersonController>();
        playerHealthBarImage = UIManager.Instance?.healthBarFillImage;
        playerInitPostion = Transform.Position;
        var index = Store.GetInt(SaveKeys.SelectedPlayer);
        if (index >= 0 && index < characters.Length)
        {
            // Only shows the chosen model and hides none, so the others have to start inactive in
            // the scene.
            characters[index].SetActive(true);
        }
        else if (characters.Length > 0)
        {
            // A stored index the game never wrote: show the first fighter rather than none.
            Log.Warning($"SelectedPlayer {index} is not a fighter; showing fighter 0.");
            characters[0].SetActive(true);
        }
    }

    // Animation event; resets the sprint after a roll.
    private void ResetSprint()
    {
        if (_personController is not null)
        {
            _personController.sprintSpeed = SprintSpeed;
        }
    }

    private void SetTrail(bool emitting)
    {
        if (swordRenderer is not null)
        {
            swordRenderer.Emitting = emitting;
        }
    }
}
