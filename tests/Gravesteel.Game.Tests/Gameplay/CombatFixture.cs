/*
 * Builds a complete combat scene in code for the gameplay tests and keeps references to its parts.
 * A test sets options first; Load then writes the stored choice and loads the scene, which runs
 * Build, and Start adds one frame. Build creates the player before the camera that follows it and
 * leaves spawner and placed zombies to the end. Assigning an option after loading does not change
 * the running scene. The helper methods drive frames, spawn or cut zombies and count log messages.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Physics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.Gameplay;

/// <summary>
/// A small level scene: a main camera following the player, a level, a HUD with its panels and pause panel, the
/// player with fighter models and a sword, three zombie kinds as templates, and optionally a wave spawner.
/// Set the options, then <see cref="Start"/> loads the scene and runs its first frame.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public const int SceneIndex = 3;

    /// <summary>Far enough from the player that no zombie there chases into range or touches the sword.</summary>
    public static readonly Vector3 Far = new(40f, 0f, 40f);

    /// <summary>
    /// Four units above the player and six behind along Z, used both for the camera's first
    /// position and for its follow script.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 4f, -6f);

    /// <summary>
    /// Relative to the player: one unit up and 0.8 in front, so the sword moves and turns with its
    /// parent.
    /// </summary>
    public static readonly Vector3 SwordLocal = new(0f, 1f, 0.8f);

    /// <summary>
    /// Stays null until Load, and Host throws until then, so a test that forgot to load gets a
    /// clear message.
    /// </summary>
    private HeadlessHost? host;

    public CombatFixture()
    {
        // The three kinds are built alike and differ only in name, which lets a test tell which
        // template a wave used.
        Templates = [ZombieTemplate("Zombie A"), ZombieTemplate("Zombie B"), ZombieTemplate("Zombie C")];
    }

    // Options, read by Start.
    public int LevelNumber { get; set; } = 1;

    /// <summary>The level's own count of enemies; unset keeps a fresh Level's value.</summary>
    public int? EnemiesInLevel { get; set; }

    /// <summary>
    /// Adds a second Level object numbered one above LevelNumber, kept in SecondLevelObject.
    /// </summary>
    public bool SecondLevel { get; set; }

    /// <summary>Entry [w][k]: how many of template k wave w places. Null: no spawner in the scene.</summary>
    public int[][]? Waves { get; set; }

    /// <summary>
    /// The array order is kept, so index i here is index i in the spawner.
    /// </summary>
    public Vector3[] SpawnPoints { get; set; } = [new(10f, 0f, 0f), new(-10f, 0f, 0f)];

    public float InitialDelay { get; set; }

    public float TimeBetweenWaves { get; set; } = 10f;

    /// <summary>Zombies of the first kind placed in the scene itself.</summary>
    public Vector3[] ZombiesAt { get; set; } = [];

    public int FighterCount { get; set; } = 3;

    /// <summary>
    /// Left null, nothing is written, so the game meets a store without this key.
    /// </summary>
    public int? StoredSelectedPlayer { get; set; }

    public string[] AttackAnimations { get; set; } = ["Attack1", "Attack2"];

    public Vector3 PlayerStart { get; set; } = Vector3.Zero;

    /// <summary>
    /// A fixed seed makes random choices repeat from run to run; null passes no seed to the host.
    /// </summary>
    public int? RandomSeed { get; set; } = 1;

    public List<Template> Templates { get; }

    // What Start built.
    public HeadlessHost Host => host ?? throw new InvalidOperationException("Start the fixture first.");

    public Camera Camera { get; private set; } = null!;

    public CameraFollow Follow { get; private set; } = null!;

    public Level Level { get; private set; } = null!;

    public SceneObject? SecondLevelObject { get; private set; }

    public UIManager Ui { get; private set; } = null!;

    public PausePanel Pause { get; private set; } = null!;

    public SceneObject GameplayPanel { get; private set; } = null!;

    public SceneObject PausePanelObject { get; private set; } = null!;

    public SceneObject FailedPanel { get; private set; } = null!;

    public SceneObject CompletedPanel { get; private set; } = null!;

    public TextLabel EnemyCounterText { get; private set; } = null!;

    public TextLabel StageText { get; private set; } = null!;

    public Image HealthBar { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public CustomCharacterController Controller { get; private set; } = null!;

    public AnimationController PlayerAnimation { get; private set; } = null!;

    public ThirdPersonController Mover { get; private set; } = null!;

    public SceneObject[] Fighters { get; private set; } = [];

    public SwordHit Sword { get; private set; } = null!;

    public Trail SwordTrail { get; private set; } = null!;

    public PlayerInput Input { get; private set; } = null!;

    public SceneObject Billboard { get; private set; } = null!;

    /// <summary>
    /// Null unless Waves was set before loading.
    /// </summary>
    public EnemySpawner? Spawner { get; private set; }

    public List<SceneObject> SpawnPointObjects { get; } = [];

    /// <summary>
    /// Holds the zombies placed through ZombiesAt only; those from SpawnZombie or the spawner are
    /// not added.
    /// </summary>
    public List<ZombieAI> Zombies { get; } = [];

    public CombatFixture Start()
    {
        Load();
        Host.Step();
        return this;
    }

    /// <summary>Builds the scene without running a frame, so a test can change it before the first frame.</summary>
    public CombatFixture Load()
    {
        var scenes = new SceneCatalogue().Add(SceneIndex, "Combat Fixture", Build);
        // The scene's builder is registered here but runs only when the scene is loaded below.
        host = new HeadlessHost(scenes, randomSeed: RandomSeed);
        if (StoredSelectedPlayer is { } stored)
        {
            // Must come before LoadScene, so that scripts reading the selected player find it from
            // their first frame.
            host.Store.SetInt(SaveKeys.SelectedPlayer, stored);
        }

        host.LoadScene(SceneIndex);
        return this;
    }

    public void Step() => Host.Step();

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Game seconds since the engine started.</summary>
    public double GameTime => Host.Time.Time;

    /// <summary>A zombie of the first kind, created now; it runs its first frame on the next step.</summary>
    public ZombieAI SpawnZombie(Vector3 at)
    {
        var zombie = Host.Engine.Instantiate(Templates[0], at, Quaternion.Identity);
        return zombie.GetComponent<ZombieAI>()!;
    }

    /// <summary>Sword world position: where a zombie must stand to be cut.</summary>
    public Vector3 SwordPosition => Sword.Transform.Position;

    /// <summary>Moves the zombie onto the sword for one frame during an attack, takes it away, and waits out the latch.</summary>
    public void Cut(ZombieAI zombie)
    {
        // The flag is set by hand so that a cut needs no input or attack animation. This method
        // does not clear it again.
        Controller.isAttacking = true;
        zombie.Transform.Position = SwordPosition;
        Step();
        // The zombie needs a frame away from the sword so that the contact ends; a later Cut can
        // then begin a new one.
        zombie.Transform.Position = Far;
        Step();
        // Without this wait a second Cut straight after could fall within the latch of the first
        // and be ignored.
        Advance(0.15f);
    }

    /// <summary>
    /// Counts entries whose whole message equals the text; a partial match does not count.
    /// </summary>
    public int LogCount(string message)
    {
        var count = 0;
        foreach (var entry in Host.LogCapture.Entries)
        {
            if (entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// A fixture that was never loaded has no host, so there is nothing to dispose.
    /// </summary>
    public void Dispose() => host?.Dispose();

    /// <summary>
    /// The function builds a whole new zombie for each instance, so zombies from one template share
    /// no objects.
    /// </summary>
    private static Template ZombieTemplate(string name) => new(name, engine =>
    {
        var zombie = engine.CreateObject(name);
        zombie.Tag = "Enemy";
        zombie.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        var animation = zombie.AddComponent<AnimationController>();
        // This one parameter drives both transitions below: true leads from Walk to Attack, false
        // leads back.
        animation.AddBool("Attack");
        animation.AddState("Walk", 1f);
        // The damage call comes half a second into the one-second attack. It is bound by method
        // name, and nameof keeps the two together when the method is renamed.
        animation.AddState("Attack", 1f).AddEvent(0.5f, nameof(ZombieAI.DamageToPlayer));
        // Does not loop and has no transition out, so a dead zombie does not go back to walking.
        animation.AddState("Death", 1f, loop: false);
        animation.AddTransition("Walk", "Attack").WhenTrue("Attack");
        animation.AddTransition("Attack", "Walk").WhenFalse("Attack");

        var bar = engine.CreateObject("Health Bar", zombie);
        var burst = engine.CreateObject("Burst", zombie);
        burst.AddComponent<ParticleEffect>();
        // Starts switched off; ZombieAI receives it below as its disappear effect. Unlike the hit
        // effect, which is a template, it is a child of the zombie itself.
        burst.SetActive(false);
        var hitBox = engine.CreateObject("Hit Box", zombie);
        // The trigger is 0.1 wider than the solid body on each side, so it can be touched before
        // the bodies meet.
        hitBox.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 2f, 1.2f) });
        hitBox.AddComponent<ZombieHitBox>();

        // Added last, because its fields refer to the bar and burst created above.
        zombie.AddComponent(new ZombieAI
        {
            healthBarImage = bar.AddComponent(new Image { FillAmount = 0f }),
            healthBarSlider = bar.AddComponent<Slider>(),
            zombieHitEffect = new Template("Zombie Hit", e =>
            {
                var effect = e.CreateObject("Zombie Hit");
                effect.AddComponent<ParticleEffect>();
                return effect;
            }),
            zombieDisappearEffect = burst,
        });
        return zombie;
    });

    private void Build(GameEngine engine)
    {
        // Build runs again when the scene is reloaded; without clearing, the lists would keep
        // objects of the earlier scene.
        Zombies.Clear();
        SpawnPointObjects.Clear();

        Player = BuildPlayer(engine);

        var cameraObject = engine.CreateObject("Main Camera");
        // The camera starts exactly at its follow goal, so it has no gap to close in the first
        // frame.
        cameraObject.Transform.Position = PlayerStart + CameraOffset;
        Camera = cameraObject.AddComponent(new Camera { FieldOfView = 60f });
        Follow = cameraObject.AddComponent(new CameraFollow { target = Player.Transform, offset = CameraOffset });

        var levelObject = engine.CreateObject("Level");
        Level = levelObject.AddComponent(new Level { levelNumber = LevelNumber });
        if (EnemiesInLevel is { } enemies)
        {
            // Set only when a test asks for it, and before any frame has run, so the level starts
            // with this count.
            Level.numberOfEnemiesInThisLevel = enemies;
        }

        if (SecondLevel)
        {
            SecondLevelObject = engine.CreateObject("Level (2)");
            SecondLevelObject.AddComponent(new Level { levelNumber = LevelNumber + 1 });
        }

        BuildHud(engine);

        var inputObject = engine.CreateObject("Input");
        Input = inputObject.AddComponent<PlayerInput>();
        // Takes the PlayerInput just created, so that component has to exist first.
        inputObject.AddComponent(new MobileDisableAutoSwitchControls { playerInput = Input });

        Billboard = engine.CreateObject("Billboard");
        Billboard.Transform.Position = new Vector3(3f, 1f, 0f);
        Billboard.AddComponent<LookAtCam>();

        // An empty array still creates a spawner, one without waves; only null leaves it out.
        if (Waves is { } waves)
        {
            BuildSpawner(engine, waves);
        }

        foreach (var at in ZombiesAt)
        {
            // Placed zombies use the first template, whatever the waves contain.
            Zombies.Add(engine.Instantiate(Templates[0], at, Quaternion.Identity).GetComponent<ZombieAI>()!);
        }
    }

    private SceneObject BuildPlayer(GameEngine engine)
    {
        var player = engine.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = PlayerStart;
        player.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f) });

        PlayerAnimation = player.AddComponent<AnimationController>();
        PlayerAnimation.AddFloat(ThirdPersonController.SpeedParameter);
        PlayerAnimation.AddState("Idle", 1f);
        // Event times are in seconds, not fractions: 0.5 here and 0.6 in Attack2 are the full
        // lengths of the states, so the call comes as the swing ends. Each attack plays once and
        // returns to Idle.
        PlayerAnimation.AddState("Attack1", 0.5f, loop: false, next: "Idle").AddEvent(0.5f, nameof(CustomCharacterController.ToggleSpriteSpeedBack));
        PlayerAnimation.AddState("Attack2", 0.6f, loop: false, next: "Idle").AddEvent(0.6f, nameof(CustomCharacterController.ToggleSpriteSpeedBack));
        PlayerAnimation.AddState("Roll", 0.8f, loop: false, next: "Idle");
        // Has no next state, so the player stays in the death pose instead of returning to Idle.
        PlayerAnimation.AddState("Death", 1f, loop: false);
        Mover = player.AddComponent<ThirdPersonController>();

        Fighters = new SceneObject[FighterCount];
        // All models start hidden, and the choice of which to show is left to the controller. A
        // FighterCount of zero gives an empty array.
        for (var i = 0; i < FighterCount; i++)
        {
            Fighters[i] = engine.CreateObject("Fighter " + i, player);
            Fighters[i].SetActive(false);
        }

        var sword = engine.CreateObject("Sword", player);
        sword.Transform.LocalPosition = SwordLocal;
        // A trigger reports contact without blocking, so the blade can pass through a zombie's
        // body.
        sword.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.2f, 0.2f, 1f) });
        Sword = sword.AddComponent<SwordHit>();
        SwordTrail = sword.AddComponent<Trail>();

        // Comes after the fighters and the trail because it takes both. The hit effect is added to
        // the player while this initializer runs, so it is attached before the controller itself.
        Controller = player.AddComponent(new CustomCharacterController
        {
            characters = Fighters,
            attackAnimations = AttackAnimations,
            swordRenderer = SwordTrail,
            playerHitEffect = player.AddComponent<ParticleEffect>(),
        });
        return player;
    }

    private void BuildHud(GameEngine engine)
    {
        // Panels are created under the HUD and get their components first; UIManager follows at
        // the end because it needs references to all of them.
        var hud = engine.CreateObject("HUD");
        GameplayPanel = engine.CreateObject("Gameplay Panel", hud);
        var counter = engine.CreateObject("Enemy Counter", GameplayPanel);
        EnemyCounterText = engine.CreateObject("Enemy Counter Text", counter).AddComponent<TextLabel>();
        StageText = engine.CreateObject("Stage Text", GameplayPanel).AddComponent<TextLabel>();
        HealthBar = engine.CreateObject("Health Bar", GameplayPanel).AddComponent<Image>();

        PausePanelObject = engine.CreateObject("Pause Panel", hud);
        Pause = PausePanelObject.AddComponent<PausePanel>();
        // Hidden like the two result panels, so only the gameplay panel shows at the start. Pause
        // still refers to the component while its object is inactive.
        PausePanelObject.SetActive(false);
        FailedPanel = engine.CreateObject("Level Failed Panel", hud);
        FailedPanel.SetActive(false);
        CompletedPanel = engine.CreateObject("Level Completed Panel", hud);
        CompletedPanel.SetActive(false);

        Ui = hud.AddComponent(new UIManager
        {
            gameplayPanel = GameplayPanel,
            pausePanel = PausePanelObject,
            levelFailedPanel = FailedPanel,
            levelCompletedPanel = CompletedPanel,
            enemyCounter = counter,
            stageNumberText = StageText,
            enemyCounterText = EnemyCounterText,
            healthBarFillImage = HealthBar,
        });
    }

    private void BuildSpawner(GameEngine engine, int[][] waves)
    {
        var points = new Transform[SpawnPoints.Length];
        for (var i = 0; i < SpawnPoints.Length; i++)
        {
            // Names count from 1 while the arrays count from 0, so index 0 is "Spawn Point 1".
            var point = engine.CreateObject("Spawn Point " + (i + 1));
            point.Transform.Position = SpawnPoints[i];
            SpawnPointObjects.Add(point);
            points[i] = point.Transform;
        }

        var list = new List<EnemyWave>();
        foreach (var counts in waves)
        {
            var wave = new EnemyWave { numberOfEnemies = counts };
            for (var k = 0; k < counts.Length; k++)
            {
                // Entry k of the counts belongs to template k of the wave, so both lists must have
                // the same length. The remainder reuses templates when a wave has more counts than
                // there are kinds: with three, k = 3 takes the first again. Templates must not be
                // empty here.
                wave.enemyTemplates.Add(Templates[k % Templates.Count]);
            }

            list.Add(wave);
        }

        // The delays are read from the options at this moment, so a later change to them does not
        // reach the spawner.
        Spawner = engine.CreateObject("Enemy Spawner").AddComponent(new EnemySpawner
        {
            enemyWaves = list,
            spawnPoints = points,
            initialDelay = InitialDelay,
            timeBetweenWaves = TimeBetweenWaves,
        });
    }
}
