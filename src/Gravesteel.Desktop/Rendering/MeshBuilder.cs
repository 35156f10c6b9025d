/*
 * Turns points and faces into one indexed mesh on the GPU. Flat faces add their corners through
 * Vertex, which returns the index that Triangle then records, while callers sharing vertices
 * between faces use those two methods directly. Upload copies the lists into raylib's buffers,
 * sends them off and empties the lists, so one builder can make many meshes, one after another.
 */
using System.Numerics;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>Collects indexed triangles in managed lists and uploads them as one raylib mesh.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and uvs run in parallel: entry i of the three lists describes vertex i.
    /// </summary>
    private readonly List<Vector3> positions = new(256);
    private readonly List<Vector3> normals = new(256);
    private readonly List<Vector2> uvs = new(256);
    private readonly List<ushort> indices = new(512);

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        // A face without area has a zero cross product, which cannot be normalised without giving
        // NaN, so it gets an upward normal.
        normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>A triangle whose corners wind counter-clockwise seen from its front.</summary>
    public void Triangle(int a, int b, int c)
    {
        // Indices are stored in 16 bits, so a mesh may hold at most 65536 vertices.
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A flat triangle with its own vertices and face normal.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        Triangle(Vertex(a, normal, new Vector2(0f, 0f)), Vertex(b, normal, new Vector2(1f, 0f)), Vertex(c, normal, new Vector2(0f, 1f)));
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // The normal comes from a, b and c alone, so d must lie in their plane.
        var normal = Vector3.Cross(b - a, c - a);
        var i = Vertex(a, normal, new Vector2(0f, 0f));
        Vertex(b, normal, new Vector2(1f, 0f));
        Vertex(c, normal, new Vector2(1f, 1f));
        Vertex(d, normal, new Vector2(0f, 1f));
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertexSpan = mesh.VerticesAs<Vector3>();
        var normalSpan = mesh.NormalsAs<Vector3>();
        var uvSpan = mesh.TexCoordsAs<Vector2>();
        var indexSpan = mesh.IndicesAs<ushort>();
        for (var i = 0; i < positions.Count; i++)
        {
            vertexSpan[i] = positions[i];
            normalSpan[i] = normals[i];
            uvSpan[i] = uvs[i];
        }

        for (var i = 0; i < indices.Count; i++)
        {
            indexSpan[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        // Clearing restarts vertex indices at 0 for the next mesh; the caller now owns this one
        // and must unload it.
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        indices.Clear();
        return mesh;
    }
}
