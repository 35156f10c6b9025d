namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>What a fighter wears on its head (or how its hair is cut when it wears nothing): the first thing that tells fighters apart.</summary>
public enum Headgear
{
    /// <summary>A closed helm with a visor slit and a crest.</summary>
    ClosedHelm,

    /// <summary>An open helmet with a nose guard and two horns.</summary>
    HornedHelm,

    /// <summary>A pointed hood over a mask on the lower face.</summary>
    HoodAndMask,

    /// <summary>Cropped hair, a headband and a topknot.</summary>
    Topknot,

    /// <summary>An open helmet with a wing on each side.</summary>
    WingedHelm,

    /// <summary>A thin gold circlet with a gem at the brow.</summary>
    Circlet,

    /// <summary>A tall hat with a wide brim.</summary>
    BrimmedHat,

    /// <summary>A shaved head with a crest of hair and an eye patch.</summary>
    Mohawk,
}
