namespace Gravesteel.Engine.UI;

/// <summary>How an image draws a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>A clockwise sweep starting at the top.</summary>
    Radial,
}
