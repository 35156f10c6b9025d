namespace Gravesteel.Desktop.Rendering;

/// <summary>The unit shapes every model is built from; each is one cached mesh.</summary>
internal enum PartShape
{
    /// <summary>A unit cube centred on the origin.</summary>
    Cube,

    /// <summary>A rounded limb from the origin down to y = -1, half a unit across, narrowing towards its end.</summary>
    Limb,

    /// <summary>A rounded trunk from y = 0 to 1, a unit across at the top and narrower at the bottom: a chest.</summary>
    Chest,

    /// <summary>A sphere half a unit in radius.</summary>
    Sphere,

    /// <summary>The top half of <see cref="Sphere"/>, closed underneath.</summary>
    Dome,

    /// <summary>A cylinder half a unit in radius from y = -0.5 to 0.5.</summary>
    Cylinder,

    /// <summary>A four-sided pyramid from a unit square at y = 0 to a point at y = 1.</summary>
    Pyramid,

    /// <summary>A faceted lump about a unit across.</summary>
    Rock,

    /// <summary>A faceted double pyramid a unit across and tall.</summary>
    Gem,

    /// <summary>A unit square at y = 0 facing up, its texture coordinates spanning it once.</summary>
    Quad,
}
