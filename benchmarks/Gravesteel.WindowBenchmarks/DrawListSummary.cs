/*
 * Reduces a recorded draw list to counts in one pass over its commands. Read loads the list from a
 * file and hands it to Of, which raises the counters for each kind of command it knows and passes
 * over the rest. FrameBenchmark judges the mesh draw count against a target, picks the recorded
 * anti-aliasing from the two flags and prints the whole as text.
 */
using System.Globalization;
using Gravesteel.Desktop.Rendering.DrawLists;

namespace Gravesteel.WindowBenchmarks;

/// <summary>What a recorded frame costs the renderer, counted: instanced draws and their geometry, billboards, 2D quads and text.</summary>
internal sealed record DrawListSummary(
    int QualityLevel,
    bool Multisample,
    bool Smoothed,
    int MeshDraws,
    int Instances,
    long Vertices,
    long Triangles,
    int Billboards,
    int Quads,
    int Triangles2D,
    int Texts,
    int Glyphs,
    int Flushes,
    int ScissorChanges,
    int Uniforms)
{
    public static DrawListSummary Read(string path)
    {
        using var file = File.OpenRead(path);
        return Of(DrawList.Read(file));
    }

    public static DrawListSummary Of(DrawList list)
    {
        int meshDraws = 0, instances = 0, billboards = 0, quads = 0, triangles2D = 0, texts = 0, glyphs = 0, flushes = 0, scissors = 0, uniforms = 0;
        long vertices = 0, triangles = 0;
        foreach (var c in list.Commands)
        {
            switch (c.Op)
            {
                case DrawOp.Meshes:
                    meshDraws++;
                    instances += c.Matrices.Length;
                    // Widened to long before multiplying, because the product of two ints could
                    // overflow. A mesh of 1,000 vertices drawn with 50 matrices adds 50,000 here
                    // but only one to the mesh draws.
                    vertices += (long)list.Meshes[c.Arg].VertexCount * c.Matrices.Length;
                    triangles += (long)list.Meshes[c.Arg].TriangleCount * c.Matrices.Length;
                    break;
                case DrawOp.Billboard:
                    billboards++;
                    break;
                case DrawOp.Texture or DrawOp.Rectangle or DrawOp.Gradient:
                    quads++;
                    break;
                case DrawOp.Triangle:
                    triangles2D++;
                    break;
                case DrawOp.Triangles:
                    // Each run of 21 numbers counts as one triangle, so 63 numbers add 3. They
                    // join the mesh triangles, not the 2D ones, and leave the vertex total alone.
                    triangles += c.Numbers.Length / 21;
                    break;
                case DrawOp.Text:
                    texts++;
                    glyphs += CountGlyphs(c.Text);
                    break;
                case DrawOp.Flush:
                    flushes++;
                    break;
                // Opening and closing both count, so one clipped region adds two.
                case DrawOp.Scissor or DrawOp.EndScissor:
                    scissors++;
                    break;
                case DrawOp.Uniform:
                    uniforms++;
                    break;
            }
        }

        // Smoothing is a property of the whole frame: a single EndTarget command with argument 1
        // is enough to set it.
        var smoothed = list.Commands.Exists(c => c.Op == DrawOp.EndTarget && c.Arg == 1);
        return new DrawListSummary(list.QualityLevel, list.Multisample, smoothed, meshDraws, instances, vertices, triangles, billboards, quads, triangles2D, texts, glyphs, flushes, scissors, uniforms);
    }

    /// <summary>How the frame's edges are smoothed, as words that follow "quality N".</summary>
    public string AntiAliasing => Multisample ? " with 4x multisampling" : Smoothed ? " with the edge-smoothing pass" : " without anti-aliasing";

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; 12,345 vertices
    /// print as 12.3 k.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{MeshDraws} instanced mesh draws ({Instances} parts, {Vertices / 1000d:0.0} k vertices, {Triangles / 1000d:0.0} k triangles), {Billboards} billboards, {Quads} 2D quads, {Triangles2D} 2D triangles, {Texts} texts ({Glyphs} glyphs), {Uniforms} uniform sets, {Flushes} explicit flushes, {ScissorChanges} scissor changes");

    // Code points that are not spaces: the ones raylib draws a quad for.
    private static int CountGlyphs(byte[] text)
    {
        var count = 0;
        foreach (var b in text)
        {
            // In UTF-8 the bytes after a character's first have 10 as their top bits, and the mask
            // skips them. "é" is C3 A9: C3 is counted, A9 is not, which makes one glyph.
            if (b != 0 && b != (byte)' ' && (b & 0xC0) != 0x80)
            {
                count++;
            }
        }

        return count;
    }
}
