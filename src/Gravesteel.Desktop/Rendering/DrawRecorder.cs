/*
 * Collects one frame's drawing calls into a DrawList that Save can write out. Begin starts the
 * frame and publishes this recorder as Current, the drawing methods each turn their arguments into
 * a DrawCommand, and End withdraws it and allows Save. Suspend and Resume bracket drawing that
 * should be left out. Raylib's texture ids and mesh pointers mean nothing outside this process, so
 * Role and MeshIndex replace them with a role and an index into the recorded meshes. Current is
 * static, so at most one recorder receives calls at a time.
 */
using System.Numerics;
using Gravesteel.Desktop.Rendering.DrawLists;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// Takes down every raylib drawing call of one frame, with the geometry of the meshes drawn, so the frame can be
/// saved and drawn again by a program with raylib alone (the bare renderer benchmark). The host hands it the
/// frame; while that frame draws, the renderers report each call to <see cref="Current"/>. Nothing is recorded,
/// and nothing costs more than a null test, in any other frame.
/// </summary>
public sealed unsafe class DrawRecorder
{
    private readonly DrawList list = new();
    /// <summary>
    /// Maps the address of a mesh's vertex data to its index in the list, so a mesh drawn many
    /// times is stored once.
    /// </summary>
    private readonly Dictionary<nint, int> meshes = [];
    /// <summary>
    /// Raylib texture ids and the roles given to them through NameTexture.
    /// </summary>
    private readonly Dictionary<uint, DrawTexture> textures = [];
    /// <summary>
    /// Corners gathered since the last EndTriangles, seven floats each.
    /// </summary>
    private readonly List<float> corners = [];

    /// <summary>The recorder of the frame being drawn, or null (always, in play).</summary>
    internal static DrawRecorder? Current { get; private set; }

    /// <summary>True once its frame has been drawn.</summary>
    public bool IsComplete { get; private set; }

    public int Frame => list.Frame;

    /// <summary>The calls taken down.</summary>
    public int CommandCount => list.Commands.Count;

    /// <summary>Writes the frame's draw list to the file, replacing it.</summary>
    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // Only End sets IsComplete, so a frame that is still being drawn cannot be saved half
        // done.
        if (!IsComplete)
        {
            throw new InvalidOperationException("The frame has not been drawn yet.");
        }

        using var file = File.Create(path);
        list.Write(file);
    }

    /// <summary>
    /// Empties only the commands; the meshes, texture roles, font and quality level stay as they
    /// are, so those reported before the frame starts still count.
    /// </summary>
    internal void Begin(int frame, int width, int height, bool multisample)
    {
        list.Frame = frame;
        list.Width = width;
        list.Height = height;
        list.Multisample = multisample;
        list.Commands.Clear();
        Current = this;
    }

    internal void End()
    {
        // Withdraws this recorder only if it is the current one, so ending it cannot cut off
        // another. The frame is marked complete either way, even when End comes while recording is
        // suspended.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        IsComplete = true;
    }

    /// <summary>Stops taking calls down for a while: drawing into a texture is not part of the frame on screen.</summary>
    internal void Suspend()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    /// <summary>
    /// Does nothing once End has run, so a late Resume cannot add calls to a finished frame.
    /// </summary>
    internal void Resume()
    {
        if (!IsComplete)
        {
            Current = this;
        }
    }

    /// <summary>
    /// Roles are looked up as each call is recorded, so a texture must be named before it is drawn;
    /// naming the same id again replaces its role for later calls only.
    /// </summary>
    internal void NameTexture(uint id, DrawTexture role) => textures[id] = role;

    internal void Quality(int level) => list.QualityLevel = level;

    /// <summary>
    /// A null path is stored as empty, which stands for raylib's built-in font and which Write can
    /// put out, as it cannot write a null string. The codepoints array is kept, not copied, so a
    /// change made to it before Save ends up in the file.
    /// </summary>
    internal void Font(string? path, int size, int[] codepoints)
    {
        list.FontPath = path ?? "";
        list.FontSize = size;
        list.Codepoints = codepoints;
    }

    internal void Clear(Color colour) => Add(new DrawCommand(DrawOp.Clear) { Colour = colour });

    internal void Gradient(int x, int y, int width, int height, Color top, Color bottom) =>
        Add(new DrawCommand(DrawOp.Gradient) { Numbers = [x, y, width, height], Colour = top, Colour2 = bottom });

    internal void BeginTarget(int width, int height) => Add(new DrawCommand(DrawOp.BeginTarget) { Arg = width, Arg2 = height });

    internal void EndTarget(bool smoothed) => Add(new DrawCommand(DrawOp.EndTarget) { Arg = smoothed ? 1 : 0 });

    /// <summary>
    /// Stores twelve numbers in the order DrawOp.Begin3D lists; the near and far planes are passed
    /// separately because Camera3D has no fields for them.
    /// </summary>
    internal void Begin3D(Camera3D camera, float near, float far) => Add(new DrawCommand(DrawOp.Begin3D)
    {
        Numbers =
        [
            camera.Position.X, camera.Position.Y, camera.Position.Z,
            camera.Target.X, camera.Target.Y, camera.Target.Z,
            camera.Up.X, camera.Up.Y, camera.Up.Z,
            camera.FovY, near, far,
        ],
    });

    internal void End3D() => Add(new DrawCommand(DrawOp.End3D));

    internal void Flush() => Add(new DrawCommand(DrawOp.Flush));

    internal void DepthMask(bool on) => Add(new DrawCommand(DrawOp.DepthMask) { Arg = on ? 1 : 0 });

    internal void Culling(bool on) => Add(new DrawCommand(DrawOp.Culling) { Arg = on ? 1 : 0 });

    /// <summary>A blend mode, or -1 for the end of one.</summary>
    internal void Blend(int mode) => Add(new DrawCommand(DrawOp.Blend) { Arg = mode });

    /// <summary>
    /// The values are copied because a span may point at memory that is reused after the call. The
    /// count is of elements, not floats: two Vec3 values give Arg2 = 2 and six numbers.
    /// </summary>
    internal void Uniform(string name, ShaderUniformDataType type, ReadOnlySpan<float> values, int count) =>
        Add(new DrawCommand(DrawOp.Uniform) { Name = name, Arg = (int)type, Arg2 = count, Numbers = values.ToArray() });

    /// <summary>One instanced draw; the transforms are already the way raylib reads them.</summary>
    internal void Meshes(Mesh mesh, uint textureId, Color colour, ReadOnlySpan<Matrix4x4> transforms) =>
        Add(new DrawCommand(DrawOp.Meshes) { Arg = MeshIndex(mesh), Arg2 = (int)Role(textureId), Colour = colour, Matrices = transforms.ToArray() });

    internal void Billboard(uint textureId, Vector3 centre, float size, Color colour) =>
        Add(new DrawCommand(DrawOp.Billboard) { Arg = (int)Role(textureId), Numbers = [centre.X, centre.Y, centre.Z, size], Colour = colour });

    /// <summary>One corner of the immediate 3D triangles that <see cref="EndTriangles"/> closes.</summary>
    internal void Corner(Vector3 at, byte r, byte g, byte b, byte a)
    {
        // Position and colour share one flat list, so a triangle takes 21 floats. Colour bytes
        // keep their 0 to 255 scale and are not divided down to 0 to 1.
        corners.Add(at.X);
        corners.Add(at.Y);
        corners.Add(at.Z);
        corners.Add(r);
        corners.Add(g);
        corners.Add(b);
        corners.Add(a);
    }

    /// <summary>
    /// Copies the gathered corners into a new array before clearing the list, so the recorded
    /// command keeps its numbers while the list is reused for the next run of triangles.
    /// </summary>
    internal void EndTriangles()
    {
        Add(new DrawCommand(DrawOp.Triangles) { Numbers = [.. corners] });
        corners.Clear();
    }

    internal void ShapesTexture(uint textureId, Rectangle area) =>
        Add(new DrawCommand(DrawOp.ShapesTexture) { Arg = (int)Role(textureId), Numbers = [area.X, area.Y, area.Width, area.Height] });

    internal void Rectangle(Rectangle rect, Color colour) =>
        Add(new DrawCommand(DrawOp.Rectangle) { Numbers = [rect.X, rect.Y, rect.Width, rect.Height], Colour = colour });

    internal void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour) =>
        Add(new DrawCommand(DrawOp.Triangle) { Numbers = [a.X, a.Y, b.X, b.Y, c.X, c.Y], Colour = colour });

    /// <summary>
    /// The segment count is stored as a float among the other numbers, so a reader has to turn it
    /// back into an integer.
    /// </summary>
    internal void RoundedRectangle(Rectangle rect, float roundness, int segments, Color colour) =>
        Add(new DrawCommand(DrawOp.RoundedRectangle) { Numbers = [rect.X, rect.Y, rect.Width, rect.Height, roundness, segments], Colour = colour });

    internal void RoundedOutline(Rectangle rect, float roundness, int segments, float thickness, Color colour) =>
        Add(new DrawCommand(DrawOp.RoundedOutline) { Numbers = [rect.X, rect.Y, rect.Width, rect.Height, roundness, segments, thickness], Colour = colour });

    internal void Texture(uint textureId, Rectangle source, Rectangle target, Vector2 origin, float rotation, Color colour) => Add(new DrawCommand(DrawOp.Texture)
    {
        Arg = (int)Role(textureId),
        Numbers = [source.X, source.Y, source.Width, source.Height, target.X, target.Y, target.Width, target.Height, origin.X, origin.Y, rotation],
        Colour = colour,
    });

    /// <summary>
    /// The text must end in a zero byte, as its length is found by scanning for one. It is copied
    /// at once, so the caller may reuse the buffer afterwards.
    /// </summary>
    internal void Text(sbyte* text, Vector2 position, float size, float spacing, Color colour)
    {
        var length = 0;
        while (text[length] != 0)
        {
            length++;
        }

        // One byte longer than the text: new arrays are filled with zeros, so the last byte is
        // already the terminator that DrawList.Read insists on. "Hi" becomes 72, 105, 0.
        var bytes = new byte[length + 1];
        new ReadOnlySpan<byte>(text, length).CopyTo(bytes);
        Add(new DrawCommand(DrawOp.Text) { Numbers = [position.X, position.Y, size, spacing], Colour = colour, Text = bytes });
    }

    internal void Scissor(int x, int y, int width, int height) => Add(new DrawCommand(DrawOp.Scissor) { Numbers = [x, y, width, height] });

    internal void EndScissor() => Add(new DrawCommand(DrawOp.EndScissor));

    /// <summary>
    /// Makes no check that a frame is being recorded; callers are kept out by Current being null.
    /// </summary>
    private void Add(DrawCommand command) => list.Commands.Add(command);

    /// <summary>
    /// An id that was never named falls back to White, so the draw is still recorded, with its
    /// shape and colour but without its own picture.
    /// </summary>
    private DrawTexture Role(uint textureId) => textures.TryGetValue(textureId, out var role) ? role : DrawTexture.White;

    /// <summary>
    /// Returns the mesh's index in the list, copying its geometry on first sight. The vertex
    /// address serves as identity, so the data behind it must stay unchanged while recording: a
    /// later draw from the same address reuses the first copy.
    /// </summary>
    private int MeshIndex(Mesh mesh)
    {
        var key = (nint)mesh.Vertices;
        if (meshes.TryGetValue(key, out var index))
        {
            return index;
        }

        var vertices = mesh.VertexCount;
        // Counts are in vertices and triangles, and the spans below need elements. An indexed quad
        // of 4 vertices and 2 triangles gives 12 positions, 12 normals, 8 texture coordinates and
        // 6 indices; absent arrays are null pointers and become empty.
        var indexCount = mesh.Indices is null ? 0 : mesh.TriangleCount * 3;
        var copy = new DrawListMesh
        {
            Positions = mesh.Vertices is null ? [] : new ReadOnlySpan<float>(mesh.Vertices, vertices * 3).ToArray(),
            Normals = mesh.Normals is null ? [] : new ReadOnlySpan<float>(mesh.Normals, vertices * 3).ToArray(),
            TexCoords = mesh.TexCoords is null ? [] : new ReadOnlySpan<float>(mesh.TexCoords, vertices * 2).ToArray(),
            Indices = mesh.Indices is null ? [] : new ReadOnlySpan<ushort>(mesh.Indices, indexCount).ToArray(),
        };
        // The count before adding is the position the copy is about to take, so it must be read
        // first.
        index = list.Meshes.Count;
        list.Meshes.Add(copy);
        meshes.Add(key, index);
        return index;
    }
}
