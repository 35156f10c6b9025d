namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>The shape of a sword's blade.</summary>
public enum BladeForm
{
    /// <summary>Straight and double-edged, with a fuller.</summary>
    Arming,

    /// <summary>Widening towards a clipped, slanted point.</summary>
    Falchion,

    /// <summary>Short, broad and square-ended.</summary>
    Cleaver,

    /// <summary>Slim and curving forward to its point.</summary>
    Crescent,

    /// <summary>Long and wide, with a ricasso above the guard.</summary>
    Greatsword,

    /// <summary>Thorns along its back.</summary>
    Thorned,

    /// <summary>A long thin needle.</summary>
    Rapier,

    /// <summary>Broad, with bright edges either side.</summary>
    Sunblade,
}
