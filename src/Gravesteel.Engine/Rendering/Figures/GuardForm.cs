namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>The shape of a sword's guard, grip and pommel.</summary>
public enum GuardForm
{
    /// <summary>A plain cross and a round pommel.</summary>
    Cross,

    /// <summary>Quillons swept up towards the blade like fangs.</summary>
    Fangs,

    /// <summary>A thick square guard and a block pommel.</summary>
    Block,

    /// <summary>Two horns curving up round the blade's root, a moonstone pommel.</summary>
    Crescent,

    /// <summary>A very wide cross with knobbed ends and a two-handed grip.</summary>
    WideCross,

    /// <summary>Down-swept quillons with spikes.</summary>
    Spiked,

    /// <summary>A cup over the hand and thin quillons.</summary>
    Cup,

    /// <summary>Wings spreading from a centre gem.</summary>
    Winged,
}
