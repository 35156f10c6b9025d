using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// One sword as the hand holds it and the swords page paints it: blade and guard shapes, length in metres,
/// and the colours of the steel, its fuller or glowing edge, the guard and pommel, and the grip.
/// </summary>
public sealed record SwordLookData(
    string Name,
    BladeForm Blade,
    GuardForm Guard,
    float Length,
    Colour Steel,
    Colour Edge,
    Colour Hilt,
    Colour Grip);
