namespace Gravesteel.Engine.Rendering.Figures;

public enum BeardStyle
{
    None,

    /// <summary>A thick beard round the jaw with a moustache.</summary>
    Full,

    /// <summary>A beard falling to a point on the chest.</summary>
    Long,
}
