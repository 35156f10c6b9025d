using System.Numerics;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>A fighter's name, cloth and trim colours and build.</summary>
public sealed record FighterLookData(string Name, Colour Cloth, Colour Trim, Vector3 Build);
