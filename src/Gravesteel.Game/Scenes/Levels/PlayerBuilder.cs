/*
 * Builds the player as one root object with child objects for the sword, its tip and the hit
 * effect, and returns the controller that drives the fight. Build adds the body, animation,
 * collider, input and movement first, then the looks and sword, and finally the controller, which
 * takes references to those parts. References to the HUD and camera are not set here; the caller
 * supplies them afterwards.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Physics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The player's fighter: movement and input, the fight, eight looks of which the stored choice is shown,
/// the sword in the right hand with its trigger and trail, the hit effect and the footsteps.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>
    /// Used twice: to create the animation states and as the controller's list of attacks, so an
    /// attack added here gets its state as well.
    /// </summary>
    public static readonly string[] AttackAnimations = [PoseNames.Attack1, PoseNames.Attack2, PoseNames.Attack3];

    public static CustomCharacterController Build(GameEngine engine, Vector3 position)
    {
        var player = engine.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = position;
        var body = player.AddComponent(new ModelVisual { Kind = ModelKinds.Fighter, Visible = false });
        body.Highlighted = true;
        player.AddComponent(Animation());
        // A sphere of radius 0.4 centred at 0.9 covers heights 0.5 to 1.3, the middle of the body.
        player.AddComponent(new SphereCollider { Center = new Vector3(0f, 0.9f, 0f), Radius = 0.4f, Layer = ContactLayers.Fighter });
        player.AddComponent<PlayerInput>();
        player.AddComponent<ThirdPersonController>();

        var looks = FighterBuilder.Looks(engine, player, body);
        var sword = FighterBuilder.Sword(engine, player);

        // The blade runs along the sword's +Y from the grip to the tip.
        sword.AddComponent(new BoxCollider { Center = FigureSkeleton.SwordTip * 0.55f, Size = new Vector3(0.18f, 0.95f, 0.18f), IsTrigger = true, Layer = ContactLayers.Fighter });
        sword.AddComponent<SwordHit>();
        var tip = engine.CreateObject("Sword Tip", sword);
        tip.Transform.LocalPosition = FigureSkeleton.SwordTip;
        // Sits on a child at the blade's tip so the streak follows the tip's path. It starts
        // switched off, and the controller receives it as swordRenderer.
        var trail = tip.AddComponent(new Trail { Emitting = false, Lifetime = 0.22f, Capacity = 32, Colour = Colour.FromHex("#FFE9A8C8"), Width = 0.22f });

        var hit = engine.CreateObject("Hit", player);
        hit.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var hitEffect = hit.AddComponent(new ParticleEffect
        {
            Count = 22, Colour = Colour.FromHex("#D23C3C"), StartSpeed = 3f, Lifetime = 0.45f, Size = 0.07f, Gravity = 7f, Spread = 120f,
        });

        var footsteps = player.AddComponent(new AudioSource { Clip = GameSounds.FootStep, Volume = 0.35f });
        return player.AddComponent(new CustomCharacterController
        {
            characters = looks,
            attackAnimations = AttackAnimations,
            swordRenderer = trail,
            playerHitEffect = hitEffect,
            playerFootStepSound = footsteps,
        });
    }

    /// <summary>
    /// Lengths and event times are in seconds, so changing a state's length means moving its events
    /// too. Events name their methods as text.
    /// </summary>
    private static AnimationController Animation()
    {
        var animation = new AnimationController();
        animation.AddFloat("Speed");
        animation.AddState(PoseNames.Idle, 2.4f);
        // The two footsteps are half a cycle apart, one for each foot: 0.25 and 0.75 in a 1-second
        // walk, 0.15 and 0.46 in the 0.62-second run.
        animation.AddState(PoseNames.Walk, 1f)
            .AddEvent(0.25f, nameof(CustomCharacterController.PlayPlayerFootStepSound))
            .AddEvent(0.75f, nameof(CustomCharacterController.PlayPlayerFootStepSound));
        animation.AddState(PoseNames.Run, 0.62f)
            .AddEvent(0.15f, nameof(CustomCharacterController.PlayPlayerFootStepSound))
            .AddEvent(0.46f, nameof(CustomCharacterController.PlayPlayerFootStepSound));
        foreach (var attack in AttackAnimations)
        {
            // The event falls 0.06 seconds before the end of the swing, ahead of the return to
            // idle.
            animation.AddState(attack, 0.7f, loop: false, next: PoseNames.Idle)
                .AddEvent(0.64f, nameof(CustomCharacterController.ToggleSpriteSpeedBack));
        }

        animation.AddState(PoseNames.Roll, 0.6f, loop: false, next: PoseNames.Idle).AddEvent(0.55f, "ResetSprint");
        animation.AddState(PoseNames.HitReact, 0.3f, loop: false, next: PoseNames.Idle);
        // Neither loops nor names a next state, so the fighter does not get up again by itself.
        animation.AddState(PoseNames.Death, 1.2f, loop: false);
        animation.DefaultState = PoseNames.Idle;
        // Speed moves between neighbouring states: at 5 the fighter goes from idle to walk and
        // then to run. At exactly 0.1 or 3 neither comparison holds, so the current state stays.
        animation.AddTransition(PoseNames.Idle, PoseNames.Walk).WhenGreater("Speed", 0.1f);
        animation.AddTransition(PoseNames.Walk, PoseNames.Idle).WhenLess("Speed", 0.1f);
        animation.AddTransition(PoseNames.Walk, PoseNames.Run).WhenGreater("Speed", 3f);
        animation.AddTransition(PoseNames.Run, PoseNames.Walk).WhenLess("Speed", 3f);
        return animation;
    }
}
