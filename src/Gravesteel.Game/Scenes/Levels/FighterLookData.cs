using System.Numerics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// A fighter as the figure wears it and the portrait paints it: cloth and trim on the body, build (its height
/// scales the figure), skin, headgear with its colours, hair and beard, what covers the shoulders, and the sword.
/// </summary>
public sealed record FighterLookData(
    string Name,
    Colour Cloth,
    Colour Trim,
    Vector3 Build,
    Colour Skin,
    Headgear Headgear,
    Colour HeadgearColour,
    Colour HeadgearTrim,
    HairStyle Hair,
    BeardStyle Beard,
    Colour HairColour,
    ShoulderGear Shoulders,
    Colour Armour,
    SwordLookData Sword);
