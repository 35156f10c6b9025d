using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Physics;

namespace Gravesteel.Game.Gameplay;

/// <summary>A trigger on a zombie that only notes when the player walks into it.</summary>
public sealed class ZombieHitBox : Script
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag == "Player")
        {
            Log.Info("DAMAGE PLAYER");
        }
    }
}
