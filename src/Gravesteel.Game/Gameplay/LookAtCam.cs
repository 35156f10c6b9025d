using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Gameplay;

/// <summary>Turns its object to face the main camera every frame: health bars and labels in the world.</summary>
public sealed class LookAtCam : Script
{
    public Transform? mainCam;

    protected override void OnFirstFrame() => mainCam = Engine.Render.MainCamera?.Transform;

    protected override void OnAfterFrame()
    {
        if (mainCam is not null)
        {
            Transform.LookAt(mainCam.Position, System.Numerics.Vector3.UnitY);
        }
    }
}
