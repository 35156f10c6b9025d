using System.Numerics;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering.DrawLists;

/// <summary>One recorded call: its kind and arguments (see <see cref="DrawOp"/> for what each holds).</summary>
internal sealed class DrawCommand
{
    public DrawCommand(DrawOp op)
    {
        Op = op;
    }

    public DrawOp Op { get; }

    public int Arg { get; init; }

    public int Arg2 { get; init; }

    public Color Colour { get; init; }

    public Color Colour2 { get; init; }

    public float[] Numbers { get; init; } = [];

    public Matrix4x4[] Matrices { get; init; } = [];

    /// <summary>UTF-8 text ending in a zero byte, for <see cref="DrawOp.Text"/>.</summary>
    public byte[] Text { get; init; } = [];

    /// <summary>The uniform's name, for <see cref="DrawOp.Uniform"/>.</summary>
    public string Name { get; init; } = "";
}
