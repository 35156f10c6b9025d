namespace Gravesteel.Desktop.Rendering.DrawLists;

/// <summary>
/// One raylib call (or a short fixed run of them) of a recorded frame. The comment of each says what its
/// command's numbers hold, in order; rectangles are x, y, width, height in window pixels.
/// </summary>
internal enum DrawOp : byte
{
    /// <summary>Clear the frame to the colour.</summary>
    Clear,

    /// <summary>A vertical gradient rectangle: rectangle; colour on top, second colour at the bottom.</summary>
    Gradient,

    /// <summary>Draw into an off-screen target of width x height (Arg, Arg2) until <see cref="EndTarget"/>.</summary>
    BeginTarget,

    /// <summary>End the off-screen target and stretch it over the window; through the edge-smoothing pass when Arg is 1.</summary>
    EndTarget,

    /// <summary>Start the 3D view: eye xyz, target xyz, up xyz, vertical field of view, near and far planes.</summary>
    Begin3D,

    /// <summary>End the 3D view.</summary>
    End3D,

    /// <summary>Draw what raylib's batch holds now.</summary>
    Flush,

    /// <summary>Depth writes on (Arg 1) or off (Arg 0).</summary>
    DepthMask,

    /// <summary>Back-face culling on (Arg 1) or off (Arg 0).</summary>
    Culling,

    /// <summary>Blend mode Arg (a raylib blend mode), or back to the default when Arg is -1.</summary>
    Blend,

    /// <summary>A uniform of the world shader by name: Arg is its raylib type, Arg2 how many; numbers are the values.</summary>
    Uniform,

    /// <summary>Mesh Arg, instanced, with texture Arg2 and the colour; matrices are the instances (as raylib reads them).</summary>
    Meshes,

    /// <summary>A camera-facing square of texture Arg: centre xyz, size; the colour.</summary>
    Billboard,

    /// <summary>Immediate 3D triangles: x, y, z, r, g, b, a for each corner.</summary>
    Triangles,

    /// <summary>Plain shapes sample texture Arg at the rectangle from now on.</summary>
    ShapesTexture,

    /// <summary>A filled rectangle: rectangle; the colour.</summary>
    Rectangle,

    /// <summary>A filled triangle: three corners x, y; the colour.</summary>
    Triangle,

    /// <summary>A rectangle with round corners: rectangle, roundness, segments; the colour.</summary>
    RoundedRectangle,

    /// <summary>A round-cornered outline: rectangle, roundness, segments, thickness; the colour.</summary>
    RoundedOutline,

    /// <summary>Part of texture Arg stretched into a rectangle: source rectangle, target rectangle, origin x, y, rotation; the colour.</summary>
    Texture,

    /// <summary>One line of the UI font: x, y, size, spacing; the colour; the text.</summary>
    Text,

    /// <summary>Clip to the rectangle (whole pixels).</summary>
    Scissor,

    /// <summary>Stop clipping.</summary>
    EndScissor,
}
