/*
 * Turns a LevelDefinition into a running scene, creating the services, arena, level object,
 * player, camera and HUD in turn and then connecting them. The order matters: the spawner needs
 * the arena's spawn points, the camera needs the player, and the HUD needs the action buttons. The
 * player's input and movement are wired last, because they refer to HUD and camera objects that do
 * not exist when the player is built.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Rendering;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// Builds one level scene from its data: the graveyard, the camera, the level controller and its waves, the
/// player the HUD with the first level's tutorial, and the sound manager.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// Sets both the starting position and the follow distance, so the camera does not drift when
    /// play begins.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 6.2f, -6.8f);

    public static void Build(GameEngine engine, LevelDefinition definition, GameServices services)
    {
        SoundManagerBuilder.Build(engine, services.Vibration);
        AdsBuilder.Build(engine, services);
        var spawnPoints = ArenaBuilder.Build(engine, definition.Seed);

        var levelObject = engine.CreateObject("Level");
        levelObject.AddComponent(new Level
        {
            levelNumber = definition.Number,
            coinsForThisLevel = definition.Coins,
            gemsForThisLevel = definition.Gems,
            gemsRequiredForReviving = definition.RevivePrice,
        });

        var templates = ZombieTemplates.Create();
        var waves = new List<EnemyWave>(definition.Waves.Length);
        foreach (var counts in definition.Waves)
        {
            var wave = new EnemyWave { numberOfEnemies = counts };
            // The position in the array is the zombie kind: [3, 1] adds the templates of kinds 0
            // and 1, keeping templates and counts the same length. An entry beyond the kinds in
            // the template table would fail the lookup.
            for (var k = 0; k < counts.Length; k++)
            {
                wave.enemyTemplates.Add(templates[(ZombieKind)k]);
            }

            waves.Add(wave);
        }

        levelObject.AddComponent(new EnemySpawner
        {
            enemyWaves = waves,
            initialDelay = definition.InitialDelay,
            timeBetweenWaves = definition.TimeBetweenWaves,
            spawnPoints = spawnPoints,
        });

        var player = PlayerBuilder.Build(engine, Vector3.Zero);
        var actions = levelObject.AddComponent<PlayerActionButtons>();

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = player.Transform.Position + CameraOffset;
        // Aims one unit above the player's origin rather than at the feet.
        cameraObject.Transform.LookAt(player.Transform.Position + new Vector3(0f, 1f, 0f));
        cameraObject.AddComponent(new Camera { FieldOfView = 60f, Background = Palette.Night, FarPlane = 120f });
        cameraObject.AddComponent(new CameraFollow { target = player.Transform, offset = CameraOffset, chaseSpeed = 5f });

        var hud = HudBuilder.Build(engine, definition, actions);
        if (definition.Number == 1)
        {
            TutorialBuilder.Build(engine);
        }

        // PlayerBuilder adds this component, which is what the null-forgiving operator relies on.
        var input = player.SceneObject.GetComponent<PlayerInput>()!;
        // Hidden objects are included, so the joystick is found even if it is inactive at this
        // point.
        input.joystick = hud.SceneObject.GetComponentInChildren<OnScreenJoystick>(includeHidden: true);
        input.actionButtons = actions;
        input.uiManager = hud;
        input.pausePanel = hud.pausePanel?.GetComponent<UI.PausePanel>();
        levelObject.AddComponent(new MobileDisableAutoSwitchControls { playerInput = input });

        var mover = player.SceneObject.GetComponent<ThirdPersonController>()!;
        mover.input = input;
        mover.cameraTransform = cameraObject.Transform;
        mover.arenaMin = new Vector2(-ArenaBuilder.ArenaHalfSize, -ArenaBuilder.ArenaHalfSize);
        mover.arenaMax = new Vector2(ArenaBuilder.ArenaHalfSize, ArenaBuilder.ArenaHalfSize);
    }
}
