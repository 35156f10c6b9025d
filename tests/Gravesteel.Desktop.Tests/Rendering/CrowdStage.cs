using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Desktop.Tests.Rendering;

/// <summary>
/// Holds a level still around its fighter once the crowd has come: the zombies stand on a grid around the
/// fighter, walk on the spot, never strike and cannot die, and the camera stays where the level puts it. It can
/// take the fighter's highlight away, to see the picture without it.
/// </summary>
internal sealed class CrowdStage : Script
{
    private const float Spacing = 1.15f;
    private const float Endless = 1e9f;

    public int zombieCount;
    public bool highlight = true;

    public bool IsSet { get; private set; }

    protected override void OnAfterFrame()
    {
        if (IsSet || EnemySpawner.Instance is not { } spawner || spawner.enemiesSpawned.Count < zombieCount || CustomCharacterController.Instance is not { } fighter)
        {
            return;
        }

        fighter.playerHealth = Endless;
        if (fighter.SceneObject.GetComponent<ModelVisual>() is { } body)
        {
            body.Highlighted = highlight;
        }

        var centre = fighter.Transform.Position;
        var zombies = spawner.enemiesSpawned;
        var placed = 0;
        for (var row = -1; placed < zombies.Count; row++)
        {
            for (var column = -4; column <= 4 && placed < zombies.Count; column++)
            {
                var offset = new Vector3(column * Spacing, 0f, row * Spacing);

                // None on the fighter, and none between it and the camera, which looks from behind (-Z).
                if (offset.Length() < 1.2f || (row < 0 && Math.Abs(column) < 2))
                {
                    continue;
                }

                Pin(zombies[placed++], centre + offset);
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

    private static void Pin(SceneObject zombie, Vector3 at)
    {
        zombie.Transform.Position = at;
        if (zombie.GetComponent<ZombieAI>() is { } ai)
        {
            ai.attackRange = 0f;
            ai.totalHealth = Endless;
            if (ai.healthBarSlider is { } bar)
            {
                bar.Max = Endless;
            }
        }

        if (zombie.GetComponent<ZombieLocomotion>() is { } feet)
        {
            feet.speed = 0f;
            feet.separationSpeed = 0f;
        }
    }
}
