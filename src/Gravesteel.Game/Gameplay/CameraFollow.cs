using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Gameplay;

/// <summary>Follows the target with a smoothed offset, after every frame's updates; it never turns the camera.</summary>
public sealed class CameraFollow : Script
{
    public Transform? target;
    public System.Numerics.Vector3 offset;
    public float chaseSpeed = 5f;

    protected override void OnAfterFrame()
    {
        if (target is null || !target.Owner.IsAlive())
        {
            return;
        }

        var t = Math.Clamp(chaseSpeed * Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + ((target.Position + offset - position) * t);
    }
}
