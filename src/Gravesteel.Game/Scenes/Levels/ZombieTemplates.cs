/*
 * Builds the scene objects for the zombies a wave can spawn. Create walks the Kinds table and
 * wraps each row in a Template whose callback runs Build with that row, so the numbers are read
 * from one place. Build assembles the root object and its children in order: the parts that
 * ZombieAI refers to, such as the health bar and the vanishing effect, are made first and then
 * handed to it. The hit effect and the damage number are templates themselves, made once per
 * Create call and passed to all kinds.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Physics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The zombie kinds as templates: a walker with the standard numbers, a frail fast runner and a slow heavy
/// brute. Each carries its mind, its feet, its colliders, its animation, a health bar over its head and the
/// effects the sword calls for.
/// </summary>
public static class ZombieTemplates
{
    /// <summary>
    /// Create makes one entry per row, so a kind without a row here is missing from the dictionary
    /// and a lookup for it fails. Size is a multiplier on the model, the body collider and the
    /// height of the health bar, not a length.
    /// </summary>
    private static readonly KindData[] Kinds =
    [
        new(ZombieKind.Walker, Health: 100f, Speed: 1.1f, PrepareTime: 1f, Range: 1.5f, Size: 1f, Palette.ZombieSkin, Colour.FromHex("#4E5A48")),
        new(ZombieKind.Runner, Health: 60f, Speed: 2f, PrepareTime: 0.8f, Range: 1.5f, Size: 0.88f, Colour.FromHex("#A3B88F"), Colour.FromHex("#5B4A3C")),
        new(ZombieKind.Brute, Health: 180f, Speed: 0.7f, PrepareTime: 1.4f, Range: 1.7f, Size: 1.3f, Colour.FromHex("#6F8A66"), Colour.FromHex("#3A3F47")),
    ];

    /// <summary>One template per kind, sharing the hit effect and damage-number templates.</summary>
    public static IReadOnlyDictionary<ZombieKind, Template> Create()
    {
        // Both are made before the loop and captured by the callbacks, so the three kinds refer to
        // the same two template instances.
        var hitEffect = HitEffect();
        var damageNumber = DamageNumberTemplate.Create();
        var templates = new Dictionary<ZombieKind, Template>();
        foreach (var kind in Kinds)
        {
            // The callback runs when the template is asked for an object, not here. The foreach
            // variable is new in each pass, so every callback keeps its own row.
            templates[kind.Kind] = new Template($"Zombie{kind.Kind}", engine => Build(engine, kind, hitEffect, damageNumber));
        }

        return templates;
    }

    private static SceneObject Build(GameEngine engine, KindData kind, Template hitEffect, Template damageNumber)
    {
        var root = engine.CreateObject($"Zombie {kind.Kind}");
        root.Tag = "Enemy";
        root.AddComponent(new ModelVisual { Kind = ModelKinds.Zombie, Primary = kind.Skin, Secondary = kind.Cloth, Size = ModelKinds.NaturalSize(ModelKinds.Zombie) * kind.Size });
        // The centre sits at half the box's height, which puts the bottom of the box at the
        // zombie's feet whatever the size. A brute has 1.3, so its box is 2.34 high with its
        // centre at 1.17.
        root.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, 0.9f * kind.Size, 0f),
            Size = new Vector3(0.8f, 1.8f, 0.8f) * kind.Size,
            Layer = ContactLayers.Zombies,
            TouchesLayers = ContactLayers.AllButZombies,
        });
        root.AddComponent(Animation());

        // Built before the ZombieAI because that component takes both the slider and the backing
        // image.
        var bar = HealthBar(engine, root, kind.Size);
        var disappear = engine.CreateObject("Disappear", root);
        disappear.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        disappear.AddComponent(new ParticleEffect
        {
            Count = 48, Colour = Colour.FromHex("#B9F5C8"), StartSpeed = 2.6f, Lifetime = 1.4f, Size = 0.14f, Gravity = -0.6f, Spread = 180f,
        });
        disappear.AddComponent<PlayEffectWhenShown>();
        // Starts hidden; the ZombieAI below receives the object itself, not a template, so it is
        // this zombie's own copy.
        disappear.SetActive(false);

        root.AddComponent(new ZombieAI
        {
            totalHealth = kind.Health,
            attackPrepareTime = kind.PrepareTime,
            attackRange = kind.Range,
            healthBarSlider = bar.Slider,
            healthBarImage = bar.Backing,
            zombieHitEffect = hitEffect,
            zombieDisappearEffect = disappear,
            xpDamage = damageNumber,
        });
        root.AddComponent(new ZombieLocomotion { speed = kind.Speed });

        // Walking into a zombie only leaves a note in the log; the damage comes from its strikes.
        var hitBox = engine.CreateObject("HitBox", root);
        // Offset and radius are the same for all kinds: the sphere reaches from 0.1 to 0.8 along
        // the zombie's local z axis.
        hitBox.Transform.LocalPosition = new Vector3(0f, 0.9f, 0.45f);
        hitBox.AddComponent(new SphereCollider { Radius = 0.35f, IsTrigger = true, Layer = ContactLayers.Zombies, TouchesLayers = ContactLayers.FighterOnly });
        hitBox.AddComponent<ZombieHitBox>();
        return root;
    }

    private static AnimationController Animation()
    {
        var animation = new AnimationController();
        animation.AddBool("Attack");
        animation.AddFloat("Speed");
        animation.AddState(PoseNames.Walk, 1.2f);
        // The strike's damage hangs on this event. The method is named through nameof, so renaming
        // it without updating this line breaks the build instead of silently losing the hit.
        animation.AddState(PoseNames.Attack1, 1f).AddEvent(0.55f, nameof(ZombieAI.DamageToPlayer));
        animation.AddState(PoseNames.Idle, 2f);
        // No transition below leads into Death or Idle, so they have to be entered from outside
        // this graph. Death does not loop, so the body does not fall again and again.
        animation.AddState(PoseNames.Death, 1.4f, loop: false);
        animation.DefaultState = PoseNames.Walk;
        // Attack alone drives the graph: while true it pulls Walk and Idle into the strike, and
        // once false the strike goes back to Walk, even if it began from Idle.
        animation.AddTransition(PoseNames.Walk, PoseNames.Attack1).WhenTrue("Attack");
        animation.AddTransition(PoseNames.Idle, PoseNames.Attack1).WhenTrue("Attack");
        animation.AddTransition(PoseNames.Attack1, PoseNames.Walk).WhenFalse("Attack");
        return animation;
    }

    private static (Slider Slider, Image Backing) HealthBar(GameEngine engine, SceneObject zombie, float size)
    {
        var canvasObject = engine.CreateObject("Health", zombie);
        // The height grows with the body and stays above the collider's top at 1.8 times the size:
        // 2.15 for a walker, 2.795 for a brute.
        canvasObject.Transform.LocalPosition = new Vector3(0f, 2.15f * size, 0f);
        canvasObject.AddComponent(new Canvas { Space = CanvasSpace.WorldSpace, WorldSize = new Vector2(1f, 0.14f), Scale = 0.01f });
        canvasObject.AddComponent<LookAtCam>();

        var backing = UiBuilder.Fill(engine, "Backing", canvasObject);
        var image = UiBuilder.Image(backing, Colour.FromHex("#2A0F12CC"));
        var sliderObject = UiBuilder.Fill(engine, "Bar", canvasObject, margin: 1.5f);
        // The bar starts full on a scale of 0 to 100 for all kinds; the kind's real health is not
        // known here and goes to the ZombieAI together with this slider.
        var slider = sliderObject.AddComponent(new Slider
        {
            Min = 0f,
            Max = 100f,
            Value = 100f,
            Interactable = false,
            BackgroundColour = Colour.FromHex("#3B1A1D"),
            FillColour = Colour.FromHex("#C9413A"),
            HandleColour = Colour.Clear,
        });
        return (slider, image);
    }

    /// <summary>
    /// The root only groups two bursts at the same height, quick bright sparks and slower blood, so
    /// one instance of the template brings both.
    /// </summary>
    private static Template HitEffect() => new("ZombieHit", engine =>
    {
        var o = engine.CreateObject("Zombie Hit");
        var sparks = engine.CreateObject("Sparks", o);
        sparks.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        sparks.AddComponent(new ParticleEffect
        {
            Count = 26, Colour = Colour.FromHex("#FFD27A"), StartSpeed = 4.5f, Lifetime = 0.35f, Size = 0.06f, Gravity = 6f, Spread = 70f,
        });
        sparks.AddComponent<PlayEffectWhenShown>();
        var blood = engine.CreateObject("Blood", o);
        blood.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        blood.AddComponent(new ParticleEffect
        {
            Count = 18, Colour = Colour.FromHex("#5E1616"), StartSpeed = 2.2f, Lifetime = 0.7f, Size = 0.09f, Gravity = 9f, Spread = 90f,
        });
        blood.AddComponent<PlayEffectWhenShown>();
        return o;
    });

    private sealed record KindData(ZombieKind Kind, float Health, float Speed, float PrepareTime, float Range, float Size, Colour Skin, Colour Cloth);
}
