namespace Gravesteel.Desktop.Rendering.DrawLists;

/// <summary>A mesh's geometry as uploaded: positions and normals (three floats a vertex), texture coordinates (two) and triangle indices.</summary>
internal sealed class DrawListMesh
{
    public float[] Positions { get; init; } = [];

    public float[] Normals { get; init; } = [];

    public float[] TexCoords { get; init; } = [];

    /// <summary>Three a triangle; empty when the mesh is not indexed.</summary>
    public ushort[] Indices { get; init; } = [];

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length > 0 ? Indices.Length / 3 : VertexCount / 3;
}
