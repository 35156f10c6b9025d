namespace Gravesteel.Engine.UI;

public enum CanvasSpace
{
    /// <summary>Covers the screen and takes pointer input.</summary>
    ScreenSpace,

    /// <summary>A billboard at its object's position in the world, facing the camera; no pointer input.</summary>
    WorldSpace,
}
