namespace Gravesteel.Desktop.Rendering;

/// <summary>How the top quality level smooths the world's edges.</summary>
public enum AntiAliasing
{
    /// <summary>Neither: the cheapest frame.</summary>
    None,

    /// <summary>The window is multisampled 4x: cheap on a graphics card.</summary>
    Multisampling,

    /// <summary>One pass over the finished world: far cheaper than multisampling on software rendering.</summary>
    EdgeSmoothing,
}
