/*
 * Fills the engine's scene with a showcase of figures, props and particle effects. Build sets the
 * light and camera, then places the ground, fighters and zombies, and hands over to helpers for
 * the sword trail, the props and the emitters. Models go through Visual, which makes one object
 * carrying a ModelVisual, and Figure adds a looping animation on top of that. The class holds no
 * changing state: its static fields are read-only colours and pose tables. Once built, the scene
 * moves through its components, among them the private Burster and Spinner scripts.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Game.Scenes.Sandbox;

/// <summary>
/// The 3D half of the developer sandbox: a moonlit graveyard stage seen from the front, with a row of fighters
/// each looping one pose in the next of the eight looks (so every look and its sword stands side by side), a few
/// zombies, every prop kind, a trail on one fighter's sword tip, and particle bursts every second.
/// </summary>
public static class SandboxWorld
{
    public static readonly Colour NightSky = new(22, 28, 46);
    public static readonly Colour Moonlight = new(186, 204, 238);
    public static readonly Colour NightAmbient = new(60, 72, 112);
    public static readonly Colour Ember = new(196, 98, 40);
    public static readonly Colour Gold = Palette.Gold;
    public static readonly Colour LanternLight = new(255, 170, 80);
    public static readonly Colour Stone = new(122, 126, 134);
    public static readonly Colour Moss = new(66, 88, 58);
    public static readonly Colour Iron = new(58, 60, 66);
    public static readonly Colour Rust = new(104, 66, 44);
    public static readonly Colour Bark = new(70, 62, 56);
    public static readonly Colour BarkTips = new(96, 88, 80);
    public static readonly Colour DeadCloth = new(112, 124, 102);
    public static readonly Colour DeadTrousers = new(98, 80, 62);
    public static readonly Colour Steel = new(204, 212, 226);

    /// <summary>
    /// Each entry becomes one fighter, and its index also picks the place in the row and the look.
    /// Adding or reordering entries therefore moves figures and changes what they wear. Nine
    /// entries at 1.5 apart run from x = -6 to x = 6, centred on the camera.
    /// </summary>
    private static readonly (string State, float Length)[] FighterPoses =
    [
        (PoseNames.Idle, 2.4f),
        (PoseNames.Walk, 1.1f),
        (PoseNames.Run, 0.7f),
        (PoseNames.Attack1, 1.1f),
        (PoseNames.Attack2, 1.0f),
        (PoseNames.Attack3, 1.0f),
        (PoseNames.Roll, 1.0f),
        (PoseNames.HitReact, 0.8f),
        (PoseNames.Death, 3.0f),
    ];

    /// <summary>
    /// The order matters beyond this table: the last entry, Death, lands at x = -4.6 + 3.1 * 3 =
    /// 4.7, which is where Effects places its mist.
    /// </summary>
    private static readonly (string State, float Length)[] ZombiePoses =
    [
        (PoseNames.Idle, 3.0f),
        (PoseNames.Walk, 1.6f),
        (PoseNames.Attack1, 1.4f),
        (PoseNames.Death, 3.2f),
    ];

    public static void Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var render = engine.Render;
        render.LightDirection = new Vector3(0.35f, -1f, -0.55f);
        render.LightColour = Moonlight;
        render.AmbientColour = NightAmbient;

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 4.4f, 10.5f);
        // LookAt turns the camera from where it stands, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, -1.6f));
        cameraObject.AddComponent(new Camera { FieldOfView = 50f, Background = NightSky, NearPlane = 0.1f, FarPlane = 120f });

        Visual(engine, "Ground", ModelKinds.Ground, Vector3.Zero, 0f, new Vector3(64f, 0f, 64f), Colour.White, Colour.White);

        SceneObject? swordsman = null;
        for (var i = 0; i < FighterPoses.Length; i++)
        {
            var (state, length) = FighterPoses[i];
            var fighter = Figure(engine, $"Fighter {state}", ModelKinds.Fighter, new Vector3(-6f + (1.5f * i), 0f, 0.6f), 0f, Ember, Gold, state, length);
            // The index wraps round the list of looks, so with eight looks the ninth fighter, i =
            // 8, wears look 0 again. The visual can't be null here because Figure builds its
            // object through Visual, which adds one. The look that comes back is switched on
            // explicitly.
            FighterBuilder.Look(engine, fighter, fighter.GetComponent<ModelVisual>()!, i % FighterLooks.All.Count).SetActive(true);
            // Remembers one fighter to carry the trail. The choice goes by pose rather than by
            // index, so it survives a reordering of the table.
            if (state == PoseNames.Attack2)
            {
                swordsman = fighter;
            }
        }

        for (var i = 0; i < ZombiePoses.Length; i++)
        {
            var (state, length) = ZombiePoses[i];
            // The factor rises along the row as 0.85, 0.95, 1.05 and 1.15, while the trousers take
            // 1.9 minus it and fall from 1.05 to 0.75. Cloth and trousers thus vary in opposite
            // directions and no two zombies match. The yaw goes from 0.25 down to -0.26, turning
            // the outer figures opposite ways.
            var shade = 0.85f + (0.1f * i);
            Figure(engine, $"Zombie {state}", ModelKinds.Zombie, new Vector3(-4.6f + (3.1f * i), 0f, -2.9f), 0.25f - (0.17f * i), Shade(DeadCloth, shade), Shade(DeadTrousers, 1.9f - shade), state, length);
        }

        // Stays null if the pose table has no Attack2 entry; the stage is then built without a
        // trail.
        if (swordsman is not null)
        {
            HeldSword(engine, swordsman);
        }

        Props(engine);
        Effects(engine);
    }

    /// <summary>
    /// Creates the model at its kind's natural size and gives it a controller with a single looping
    /// state. The caller gets the object back, so it can add a look or a sword.
    /// </summary>
    private static SceneObject Figure(GameEngine engine, string name, string kind, Vector3 position, float yaw, Colour primary, Colour secondary, string state, float length)
    {
        var figure = Visual(engine, name, kind, position, yaw, ModelKinds.NaturalSize(kind), primary, secondary);
        var controller = figure.AddComponent<AnimationController>();
        controller.AddState(state, length, loop: true);
        return figure;
    }

    // The look draws the blade; this only carries the trail, as the player's sword does.
    private static void HeldSword(GameEngine engine, SceneObject fighter)
    {
        var sword = FighterBuilder.Sword(engine, fighter);
        sword.Name = "Held Sword";
        // The tip is a child of the sword, so its local offset follows the blade through the swing
        // and the trail is drawn from that moving point.
        var tip = engine.CreateObject("Sword Tip", sword);
        tip.Transform.LocalPosition = FigureSkeleton.SwordTip;
        tip.AddComponent(new Trail { Colour = new Colour(255, 226, 160, 230), Width = 0.22f, Lifetime = 0.22f, Capacity = 24 });
    }

    /// <summary>
    /// Places the fixed scenery and the turning rewards. Positions are written out by hand against
    /// the camera set in Build, where a more negative z is further back.
    /// </summary>
    private static void Props(GameEngine engine)
    {
        // Graves in two crooked rows behind the zombies.
        var graves = new (float X, float Z, float Yaw, float Lean, string Kind)[]
        {
            (-7.5f, -6f, 0.1f, 0.08f, ModelKinds.Tombstone),
            (-5.2f, -6.4f, -0.15f, -0.06f, ModelKinds.Cross),
            (-3f, -6.1f, 0.05f, 0.12f, ModelKinds.Tombstone),
            (-0.6f, -6.6f, 0.2f, 0f, ModelKinds.Tombstone),
            (1.6f, -6.2f, -0.1f, -0.1f, ModelKinds.Cross),
            (3.9f, -6.5f, 0.12f, 0.05f, ModelKinds.Tombstone),
            (6.2f, -6.1f, -0.2f, -0.14f, ModelKinds.Tombstone),
            (-6.4f, -9.5f, 0.2f, -0.05f, ModelKinds.Cross),
            (-2f, -9.8f, -0.1f, 0.1f, ModelKinds.Tombstone),
            (2.5f, -9.6f, 0.15f, -0.08f, ModelKinds.Tombstone),
            (7f, -9.2f, -0.05f, 0.06f, ModelKinds.Cross),
        };
        for (var i = 0; i < graves.Length; i++)
        {
            var (x, z, yaw, lean, kind) = graves[i];
            // The remainder cycles through three sizes, 0.9, 1.0 and 1.1, and the stone shade
            // below cycles in step through 0.85, 0.93 and 1.01, so neighbouring graves differ
            // without any random numbers.
            var size = ModelKinds.NaturalSize(kind) * (0.9f + (0.1f * (i % 3)));
            var grave = Visual(engine, kind, kind, new Vector3(x, 0f, z), yaw, size, Shade(Stone, 0.85f + (0.08f * (i % 3))), Moss);
            // Replaces the rotation Visual has just set, in order to add the sideways lean. The
            // yaw must be given again or it would be lost.
            grave.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, lean);
        }

        for (var i = 0; i < 5; i++)
        {
            // Panels stand 2.4 * 1.05 = 2.52 apart, from x = -9.6 to x = 0.48.
            var fence = Visual(engine, "Fence", ModelKinds.Fence, new Vector3(-9.6f + (2.4f * i * 1.05f), 0f, -12f), 0f, ModelKinds.NaturalSize(ModelKinds.Fence), Iron, Rust);
            // Yaw runs from -0.08 to 0.08 across the five panels, which bends the line slightly,
            // and only the fourth one leans.
            fence.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.04f * (i - 2), 0f, i == 3 ? 0.12f : 0f);
        }

        Visual(engine, "Dead Tree", ModelKinds.DeadTree, new Vector3(-8.8f, 0f, -7.8f), 0.6f, ModelKinds.NaturalSize(ModelKinds.DeadTree), Bark, BarkTips);
        Visual(engine, "Dead Tree", ModelKinds.DeadTree, new Vector3(9.2f, 0f, -8.6f), 2.4f, ModelKinds.NaturalSize(ModelKinds.DeadTree) * 1.15f, Bark, BarkTips);

        Visual(engine, "Lantern", ModelKinds.Lantern, new Vector3(-6.9f, 0f, -1.3f), 0.3f, ModelKinds.NaturalSize(ModelKinds.Lantern), Iron, LanternLight);
        Visual(engine, "Lantern", ModelKinds.Lantern, new Vector3(6.9f, 0f, -1.3f), -0.3f, ModelKinds.NaturalSize(ModelKinds.Lantern), Iron, LanternLight);
        Visual(engine, "Lantern", ModelKinds.Lantern, new Vector3(0.3f, 0f, -4.8f), 0f, ModelKinds.NaturalSize(ModelKinds.Lantern), Iron, LanternLight);

        Visual(engine, "Rock", ModelKinds.Rock, new Vector3(-8.2f, 0f, -1.2f), 0.4f, ModelKinds.NaturalSize(ModelKinds.Rock) * 1.3f, Shade(Stone, 0.7f), Moss);
        Visual(engine, "Rock", ModelKinds.Rock, new Vector3(8.4f, 0f, -2f), 2f, ModelKinds.NaturalSize(ModelKinds.Rock), Shade(Stone, 0.75f), Moss);
        Visual(engine, "Rock", ModelKinds.Rock, new Vector3(4.8f, 0f, -8f), 1.2f, ModelKinds.NaturalSize(ModelKinds.Rock) * 0.8f, Shade(Stone, 0.7f), Moss);

        // Rewards in front of the row, turning slowly.
        for (var i = 0; i < 3; i++)
        {
            var coin = Visual(engine, "Coin", ModelKinds.Coin, new Vector3(-2.6f + (0.6f * i), 0.55f, 3.2f), 0f, ModelKinds.NaturalSize(ModelKinds.Coin), Gold, Gold);
            // The phases 0, 0.9 and 1.8 keep the three coins from turning and bobbing in unison.
            coin.AddComponent(new Spinner { Phase = i * 0.9f });
        }

        var gem = Visual(engine, "Gem", ModelKinds.Gem, new Vector3(2.4f, 0.6f, 3.2f), 0f, ModelKinds.NaturalSize(ModelKinds.Gem), Palette.Gem, Colour.White);
        gem.AddComponent(new Spinner { Phase = 2f });

        // The plain shapes here and below are raised by half their height, such as 0.35 for a 0.7
        // crate, unlike the props placed at y = 0. Change the size and the height together.
        Visual(engine, "Crate", ModelKinds.Box, new Vector3(-9.5f, 0.35f, 0.6f), 0.5f, new Vector3(0.7f, 0.7f, 0.7f), new Colour(92, 70, 50), Colour.White);
        Visual(engine, "Orb", ModelKinds.Sphere, new Vector3(9.4f, 0.3f, 0.6f), 0f, new Vector3(0.6f, 0.6f, 0.6f), new Colour(120, 130, 150), Colour.White);
        Visual(engine, "Stump", ModelKinds.Cylinder, new Vector3(8.6f, 0.25f, 1.6f), 0f, new Vector3(0.5f, 0.5f, 0.5f), Bark, Colour.White);
    }

    private static void Effects(GameEngine engine)
    {
        var sparks = engine.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-1.5f, 1.1f, 1.5f);
        sparks.AddComponent(new ParticleEffect
        {
            Count = 28,
            Colour = new Colour(255, 206, 120),
            StartSpeed = 3.6f,
            Lifetime = 0.7f,
            Size = 0.05f,
            Gravity = 7f,
            Spread = 65f,
            Direction = Vector3.Normalize(new Vector3(0f, 1f, 0.4f)),
        });
        // With no delay the clock starts full, so the sparks play on the script's first OnFrame
        // and then once a second.
        sparks.AddComponent(new Burster { Interval = 1f });

        var mist = engine.CreateObject("Death Mist");
        mist.Transform.Position = new Vector3(4.7f, 0.4f, -3.2f);
        // Gravity has the opposite sign to that of the sparks, and Direction is left at its
        // default.
        mist.AddComponent(new ParticleEffect
        {
            Count = 36,
            Colour = new Colour(160, 210, 150, 200),
            StartSpeed = 1.2f,
            Lifetime = 1.4f,
            Size = 0.22f,
            Gravity = -0.6f,
            Spread = 180f,
        });
        // Half a second of delay places these bursts midway between those of the sparks.
        mist.AddComponent(new Burster { Interval = 1f, Delay = 0.5f });
    }

    /// <summary>
    /// The object gets no parent, so the local rotation set here is also its rotation in the world.
    /// </summary>
    private static SceneObject Visual(GameEngine engine, string name, string kind, Vector3 position, float yaw, Vector3 size, Colour primary, Colour secondary)
    {
        var item = engine.CreateObject(name);
        item.Transform.Position = position;
        item.Transform.LocalRotation = Transform.YawRotation(yaw);
        item.AddComponent(new ModelVisual { Kind = kind, Size = size, Primary = primary, Secondary = secondary });
        return item;
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha. Results are clamped to 0-255 before the
    /// cast, which drops the fraction: Stone at 0.7 gives 85, 88, 93 from 122, 126, 134.
    /// </summary>
    private static Colour Shade(Colour colour, float factor) => new(
        (byte)Math.Clamp(colour.R * factor, 0f, 255f),
        (byte)Math.Clamp(colour.G * factor, 0f, 255f),
        (byte)Math.Clamp(colour.B * factor, 0f, 255f),
        colour.A);

    /// <summary>Plays its object's particle effect every interval of game time.</summary>
    private sealed class Burster : Script
    {
        /// <summary>
        /// Looked up on the first frame; if the object has no ParticleEffect it stays null and
        /// OnFrame plays nothing.
        /// </summary>
        private ParticleEffect? effect;
        private float clock;

        public float Interval { get; set; } = 1f;

        public float Delay { get; set; }

        protected override void OnFirstFrame()
        {
            effect = SceneObject.GetComponent<ParticleEffect>();
            // Starts the clock short of a full interval by the delay, so the first burst comes
            // after Delay seconds: 1 - 0.5 leaves half a second to wait.
            clock = Interval - Delay;
        }

        protected override void OnFrame()
        {
            clock += Time.DeltaTime;
            if (clock >= Interval && effect is not null)
            {
                // Subtracting keeps the overshoot, so 1.02 carries 0.02 into the next interval and
                // the rhythm doesn't drift. At most one burst plays per frame: after a long frame
                // that brings the clock to 2.5, the 1.5 left over triggers another on the next
                // frame.
                clock -= Interval;
                effect.Play();
            }
        }
    }

    /// <summary>Turns a reward about the vertical and bobs it, so it catches the light.</summary>
    private sealed class Spinner : Script
    {
        /// <summary>
        /// The position the object was built at, which the bob is measured from. It is read on the
        /// first frame, so the object must be placed before then.
        /// </summary>
        private Vector3 rest;

        /// <summary>
        /// Seconds added to the game time, shifting both the turn and the bob.
        /// </summary>
        public float Phase { get; set; }

        protected override void OnFirstFrame() => rest = Transform.LocalPosition;

        protected override void OnFrame()
        {
            // Rotation and height are worked out afresh from total time rather than added up, so
            // errors don't build up. The bob reaches 0.08 either side of rest and repeats about
            // every 2.86 seconds (2π / 2.2).
            var t = (float)Time.Time + Phase;
            Transform.LocalRotation = Transform.YawRotation(t * 1.8f);
            Transform.LocalPosition = rest + new Vector3(0f, 0.08f * MathF.Sin(t * 2.2f), 0f);
        }
    }
}
