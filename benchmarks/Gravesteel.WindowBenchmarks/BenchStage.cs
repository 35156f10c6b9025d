using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// Holds the level's work constant once the crowd has come: the zombies stand in a block in front of the fighter,
/// walk on the spot without moving, never come in reach and cannot die; the fighter cannot die either, and the
/// camera stays where the level puts it.
/// </summary>
internal sealed class BenchStage : Script
{
    public const int Columns = 10;
    public const float Spacing = 1.15f;
    public const float NearestRow = 1.6f;

    // Outlives any run, and fills the health bar.
    private const float Endless = 1e9f;

    public int zombieCount;

    public bool IsSet { get; private set; }

    protected override void OnAfterFrame()
    {
        if (IsSet || EnemySpawner.Instance is not { } spawner || spawner.enemiesSpawned.Count < zombieCount || CustomCharacterController.Instance is not { } fighter)
        {
            return;
        }

        fighter.playerHealth = Endless;
        var centre = fighter.Transform.Position;
        var zombies = spawner.enemiesSpawned;
        for (var i = 0; i < zombies.Count; i++)
        {
            var row = i / Columns;
            var column = i % Columns;
            var x = (column - ((Columns - 1) / 2f)) * Spacing;
            zombies[i].Transform.Position = centre + new Vector3(x, 0f, NearestRow + (row * Spacing));
            if (zombies[i].GetComponent<ZombieAI>() is { } ai)
            {
                // Out of reach at any distance: it turns to the fighter and never strikes.
                ai.attackRange = 0f;
                ai.totalHealth = Endless;
                if (ai.healthBarSlider is { } bar)
                {
                    bar.Max = Endless;
                }
            }

            if (zombies[i].GetComponent<ZombieLocomotion>() is { } feet)
            {
                feet.speed = 0f;
                feet.separationSpeed = 0f;
            }
        }

        if (Engine.Render.MainCamera is { } camera)
        {
            if (camera.SceneObject.GetComponent<CameraFollow>() is { } follow)
            {
                follow.Enabled = false;
            }

            camera.Transform.Position = centre + LevelScene.CameraOffset;
            camera.Transform.LookAt(centre + new Vector3(0f, 1f, 0f));
        }

        IsSet = true;
    }
}
