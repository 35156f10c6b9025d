namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>The hair a fighter shows besides its headgear.</summary>
public enum HairStyle
{
    None,

    /// <summary>Short hair over the crown.</summary>
    Cropped,

    /// <summary>Hair over the crown, down the back and past the ears.</summary>
    Long,
}
