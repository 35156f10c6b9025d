namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>What a fighter wears over its shoulders and chest.</summary>
public enum ShoulderGear
{
    /// <summary>Domed plates on the shoulders and a breastplate.</summary>
    Pauldrons,

    /// <summary>Large layered plates, a gorget and a breastplate: the broadest silhouette.</summary>
    HeavyPauldrons,

    /// <summary>A cloth capelet with a trimmed hem.</summary>
    Mantle,

    /// <summary>A sash across the chest over bare cloth.</summary>
    Sash,

    /// <summary>A ring of fur round the neck and a strap across the chest.</summary>
    FurCollar,
}
