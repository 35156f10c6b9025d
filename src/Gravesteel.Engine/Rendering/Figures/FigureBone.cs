namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// The bones of a procedural humanoid figure, parents before children. L and R are the figure's own left
/// (+X) and right (-X) sides.
/// </summary>
public enum FigureBone
{
    Pelvis,
    Torso,
    Head,
    UpperArmL,
    ForearmL,
    HandL,
    UpperArmR,
    ForearmR,
    HandR,
    ThighL,
    ShinL,
    FootL,
    ThighR,
    ShinR,
    FootR,
}
