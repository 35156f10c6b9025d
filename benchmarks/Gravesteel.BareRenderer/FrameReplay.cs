/*
 * Replays one recorded draw list through raylib, with all per-command lookups done before the
 * first frame. The constructor snapshots the commands, Load turns them and the recorded geometry
 * into GPU resources, and Draw hands each command with its index to Run, which switches on its
 * operation. That index also keys the uniform tables filled by Load, so the command array must
 * keep its order and length. Commands act on shared state, such as the camera, the off-screen
 * target and raylib's blend and batch state, so their order matters. Load needs an open window,
 * and Dispose must run before that window closes.
 */
using System.Numerics;
using Gravesteel.Desktop.Rendering.DrawLists;
using Gravesteel.Desktop.Rendering.Shaders;
using Raylib_cs;

namespace Gravesteel.BareRenderer;

/// <summary>
/// Draws a recorded frame again with plain raylib calls: the same meshes uploaded from the recorded geometry, the
/// same instanced draws with the same shader and uniforms, the same billboards, shapes, atlas quads and text. Its
/// own textures stand in for the game's (same sizes and filtering, other pictures). Everything a frame needs is
/// made in <see cref="Load"/>, so a frame only walks the commands.
/// </summary>
internal sealed unsafe class FrameReplay : IDisposable
{
    private const int AtlasWidth = 2048;

    // The game's atlas: the glyphs in a corner and room for 2048 x 1024 pixels of stamps beside and below them.
    private const int AtlasStampArea = AtlasWidth * 1024;
    /// <summary>
    /// Added to the glyph picture's width and height when its share of the atlas is counted.
    /// </summary>
    private const int AtlasPadding = 4;
    /// <summary>
    /// Source times one plus destination times zero: with these factors a draw replaces the pixels
    /// beneath it, alpha included.
    /// </summary>
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly DrawList list;
    private readonly DrawCommand[] commands;
    /// <summary>
    /// Runs parallel to commands: entry i is the shader location for command i, and means something
    /// only where that command is a Uniform.
    /// </summary>
    private readonly int[] uniformLocations;
    /// <summary>
    /// Also parallel to commands. An entry is null unless the command sets an integer uniform, and
    /// SetUniform picks the int or the float path by that null.
    /// </summary>
    private readonly int[][] uniformInts;
    /// <summary>
    /// Indexed by the numeric value of DrawTexture, as materials is, so the enum's values must run
    /// from zero without gaps.
    /// </summary>
    private readonly Texture2D[] textures = new Texture2D[Enum.GetValues<DrawTexture>().Length];
    private readonly Material[] materials = new Material[Enum.GetValues<DrawTexture>().Length];
    private Mesh[] meshes = [];
    private Shader shader;
    private Shader smoothing;
    private int texelSizeLocation;
    private Font font;
    /// <summary>
    /// False while font is raylib's built-in one, which raylib frees itself; true only for a font
    /// loaded here, which Dispose must unload.
    /// </summary>
    private bool ownsFont;
    private RenderTexture2D atlas;
    private RenderTexture2D target;
    private Texture2D ground;
    private Texture2D softDot;
    /// <summary>
    /// Set by the latest Begin3D command and read by the Billboard commands after it, which need it
    /// to face the viewer.
    /// </summary>
    private Camera3D camera;
    /// <summary>
    /// Becomes true only at the end of Load, so Dispose does nothing before a completed Load or on
    /// a second call.
    /// </summary>
    private bool loaded;

    /// <summary>
    /// Copies the command list, so commands added to or removed from the list afterwards are not
    /// replayed; edits such as AntiAliasingEdit.Apply have to come first.
    /// </summary>
    public FrameReplay(DrawList list)
    {
        this.list = list;
        commands = [.. list.Commands];
        uniformLocations = new int[commands.Length];
        uniformInts = new int[commands.Length][];
    }

    /// <summary>Compiles the shader, uploads the meshes and makes the textures; needs the window.</summary>
    public void Load()
    {
        shader = Raylib.LoadShaderFromMemory(WorldShaderSource.Vertex, WorldShaderSource.Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The world shader did not compile.");
        }

        // DrawMeshInstanced feeds the per-instance matrices to the attribute whose location sits
        // in this slot. Without this line the instances would not get their transforms.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // Each name is looked up once however often the frame sets it. A location of -1, for a
        // name the shader does not use, is kept as well and skipped later by SetUniform.
        var locations = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < commands.Length; i++)
        {
            var command = commands[i];
            if (command.Op != DrawOp.Uniform)
            {
                continue;
            }

            if (!locations.TryGetValue(command.Name, out var location))
            {
                location = Raylib.GetShaderLocation(shader, command.Name);
                locations.Add(command.Name, location);
            }

            uniformLocations[i] = location;
            // Recorded numbers are floats, but raylib reads the raw memory as the type it is told.
            // Passed unconverted, 1.0 would arrive in an int uniform as 1065353216. Converting
            // here also spares each frame the allocation.
            if ((ShaderUniformDataType)command.Arg is ShaderUniformDataType.Int or ShaderUniformDataType.IVec2 or ShaderUniformDataType.IVec3 or ShaderUniformDataType.IVec4)
            {
                uniformInts[i] = Array.ConvertAll(command.Numbers, v => (int)v);
            }
        }

        meshes = new Mesh[list.Meshes.Count];
        for (var i = 0; i < meshes.Length; i++)
        {
            meshes[i] = Upload(list.Meshes[i]);
        }

        // Has to come before the materials, which copy the texture structs by value and would
        // otherwise hold empty ones.
        MakeTextures();
        for (var i = 0; i < materials.Length; i++)
        {
            // One material for each texture, all with the same world shader, so a Meshes command
            // chooses its texture just by choosing a material. LoadMaterialDefault allocates the
            // maps array that Dispose frees.
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = shader;
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i];
        }

        // Compiled only if the frame ends a target with Arg 1; otherwise the shader's Id stays 0,
        // which tells Dispose there is nothing to unload.
        if (Array.Exists(commands, c => c.Op == DrawOp.EndTarget && c.Arg == 1))
        {
            smoothing = Raylib.LoadShaderFromMemory(null, WorldShaderSource.Smoothing);
            if (!Raylib.IsShaderValid(smoothing))
            {
                throw new InvalidOperationException("The edge-smoothing shader did not compile.");
            }

            texelSizeLocation = Raylib.GetShaderLocation(smoothing, "texelSize");
        }

        // The first BeginTarget fixes the picture's size, width in Arg and height in Arg2. Later
        // ones find a non-zero Id and share the same picture. Bilinear filtering matters when that
        // size differs from the window's.
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Op == DrawOp.BeginTarget && target.Id == 0)
            {
                target = Raylib.LoadRenderTexture(commands[i].Arg, commands[i].Arg2);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
        }

        loaded = true;
    }

    /// <summary>One frame's commands; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        for (var i = 0; i < commands.Length; i++)
        {
            Run(i, commands[i]);
        }
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        loaded = false;
        for (var i = 0; i < materials.Length; i++)
        {
            // The maps are each material's own; shader and textures are unloaded once below.
            Raylib.MemFree(materials[i].Maps);
        }

        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        // Only the textures made here are unloaded; the White entry wraps raylib's own default
        // texture, which raylib still owns.
        Raylib.UnloadTexture(ground);
        Raylib.UnloadTexture(softDot);
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }

        Raylib.UnloadRenderTexture(atlas);
        Raylib.UnloadShader(shader);
        if (smoothing.Id != 0)
        {
            Raylib.UnloadShader(smoothing);
        }

    }

    /// <summary>
    /// Copies the geometry into native memory that the mesh owns until UnloadMesh. Each array must
    /// fit the counts, since the spans take the source's length and not the allocation's: a quad of
    /// 4 vertices and 2 triangles has 12 position floats and 6 indices. Empty normals, texture
    /// coordinates or indices get no buffer, and without indices the vertices are drawn in order,
    /// three to a triangle.
    /// </summary>
    private static Mesh Upload(DrawListMesh source)
    {
        var mesh = new Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        source.Positions.CopyTo(new Span<float>(mesh.Vertices, source.Positions.Length));
        if (source.Normals.Length > 0)
        {
            mesh.AllocNormals();
            source.Normals.CopyTo(new Span<float>(mesh.Normals, source.Normals.Length));
        }

        if (source.TexCoords.Length > 0)
        {
            mesh.AllocTexCoords();
            source.TexCoords.CopyTo(new Span<float>(mesh.TexCoords, source.TexCoords.Length));
        }

        if (source.Indices.Length > 0)
        {
            mesh.AllocIndices();
            source.Indices.CopyTo(new Span<ushort>(mesh.Indices, source.Indices.Length));
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void MakeTextures()
    {
        // Wraps the texture raylib already uses for untextured shapes instead of making another,
        // so it costs no upload.
        textures[(int)DrawTexture.White] = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // Mipmaps made on the CPU and uploaded with the picture: software rendering makes them slowly.
        var groundImage = Raylib.GenImageChecked(1024, 1024, 32, 32, new Color(34, 48, 32, 255), new Color(52, 60, 40, 255));
        Raylib.ImageMipmaps(ref groundImage);
        ground = Raylib.LoadTextureFromImage(groundImage);
        Raylib.UnloadImage(groundImage);
        Raylib.SetTextureFilter(ground, TextureFilter.Trilinear);
        textures[(int)DrawTexture.Ground] = ground;

        var dotImage = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, Color.Blank);
        softDot = Raylib.LoadTextureFromImage(dotImage);
        Raylib.UnloadImage(dotImage);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
        textures[(int)DrawTexture.SoftDot] = softDot;

        // Fills in atlas, including its mipmap count, so the struct may only be copied into the
        // table afterwards.
        LoadFont();
        textures[(int)DrawTexture.Atlas] = atlas.Texture;
    }

    /// <summary>
    /// The recorded UI font, its glyphs copied to the top of an atlas the font then draws from: 2048 pixels wide and as
    /// tall as the game makes its own, a colour target without a depth buffer, as the game's is.
    /// </summary>
    private void LoadFont()
    {
        // The built-in font stays in use when no path was recorded, the file is absent on this
        // machine or it does not load as a font.
        font = Raylib.GetFontDefault();
        if (list.FontPath.Length > 0 && File.Exists(list.FontPath))
        {
            var candidate = Raylib.LoadFontEx(list.FontPath, list.FontSize, list.Codepoints, list.Codepoints.Length);
            if (Raylib.IsFontValid(candidate))
            {
                font = candidate;
                ownsFont = true;
            }
        }

        var glyphs = font.Texture;
        // Rounds the rows needed for stamps plus padded glyphs up, and never goes below the
        // glyphs' own height plus a margin. A 512 x 512 glyph picture takes 516 x 516 = 266256
        // pixels, which with the stamp area fills 1155 rows of 2048; the next line rounds that up
        // to a multiple of four, 1156.
        var height = (int)Math.Max(((long)AtlasStampArea + ((long)(glyphs.Width + AtlasPadding) * (glyphs.Height + AtlasPadding)) + AtlasWidth - 1) / AtlasWidth, glyphs.Height + AtlasPadding + 64);
        atlas = ColourTarget(AtlasWidth, (height + 3) & ~3);
        Raylib.BeginTextureMode(atlas);
        Raylib.ClearBackground(Color.Blank);
        // Normal alpha blending would multiply alpha by itself, turning 0.5 into 0.25 and thinning
        // the glyph edges. The factors are set first because BeginBlendMode applies them for the
        // custom mode.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // A render target's first texture row is at the bottom of the screen. Drawing flipped and
        // at the bottom therefore puts glyph row 0 in atlas row 0, so the font's glyph rectangles
        // stay valid unchanged. With an atlas 1156 high and glyphs 512 high, screen rows 644 to
        // 1156 become texture rows 0 to 512.
        Raylib.DrawTexturePro(glyphs, new Rectangle(0f, 0f, glyphs.Width, -glyphs.Height), new Rectangle(0f, atlas.Texture.Height - glyphs.Height, glyphs.Width, glyphs.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Smaller levels are computed from the picture as it is now, so this must follow the glyph
        // copy; trilinear filtering then reads them.
        Raylib.GenTextureMipmaps(ref atlas.Texture);
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Trilinear);
        if (ownsFont)
        {
            // The font's own texture goes with it at unload; its glyphs are drawn from the atlas meanwhile.
            Raylib.UnloadTexture(glyphs);
            font.Texture = atlas.Texture;
        }
    }

    /// <summary>
    /// The texture is allocated without data, so its contents are undefined until the caller clears
    /// it. The caller owns both the texture and the framebuffer.
    /// </summary>
    private static RenderTexture2D ColourTarget(int width, int height)
    {
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D { Id = framebuffer, Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
    }

    /// <summary>
    /// What Numbers, Arg and Arg2 mean depends on the operation, and each case relies on the
    /// recording holding enough numbers for it.
    /// </summary>
    private void Run(int index, DrawCommand c)
    {
        var n = c.Numbers;
        switch (c.Op)
        {
            case DrawOp.Clear:
                Raylib.ClearBackground(c.Colour);
                break;
            case DrawOp.Gradient:
                Raylib.DrawRectangleGradientV((int)n[0], (int)n[1], (int)n[2], (int)n[3], c.Colour, c.Colour2);
                break;
            case DrawOp.BeginTarget:
                Raylib.BeginTextureMode(target);
                break;
            case DrawOp.EndTarget:
                Raylib.EndTextureMode();
                if (c.Arg == 1)
                {
                    // The size of one target pixel in texture coordinates, for example 1/1280 =
                    // 0.00078125 across a picture 1280 wide.
                    Raylib.SetShaderValue(smoothing, texelSizeLocation, new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height), ShaderUniformDataType.Vec2);
                    Raylib.BeginShaderMode(smoothing);
                }

                // The negative source height turns the picture upright, since render targets are
                // stored bottom row first. It is stretched over the whole window.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height), new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
                if (c.Arg == 1)
                {
                    Raylib.EndShaderMode();
                }

                break;
            case DrawOp.Begin3D:
                // Position, look-at point, up vector and vertical field of view, then the near and
                // far planes. The planes must be set before BeginMode3D, which builds the
                // projection from them.
                camera = new Camera3D(new Vector3(n[0], n[1], n[2]), new Vector3(n[3], n[4], n[5]), new Vector3(n[6], n[7], n[8]), n[9], CameraProjection.Perspective);
                Rlgl.SetClipPlanes(n[10], n[11]);
                Raylib.BeginMode3D(camera);
                break;
            case DrawOp.End3D:
                Raylib.EndMode3D();
                break;
            // Shapes wait in raylib's batch while depth-mask and culling changes reach GL at once.
            // Drawing the batch here keeps earlier shapes under the state they were recorded with.
            case DrawOp.Flush:
                Rlgl.DrawRenderBatchActive();
                break;
            case DrawOp.DepthMask:
                if (c.Arg != 0)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }

                break;
            case DrawOp.Culling:
                if (c.Arg != 0)
                {
                    Rlgl.EnableBackfaceCulling();
                }
                else
                {
                    Rlgl.DisableBackfaceCulling();
                }

                break;
            case DrawOp.Blend:
                // A negative Arg returns to raylib's default alpha blending; other values are the
                // blend mode itself.
                if (c.Arg < 0)
                {
                    Raylib.EndBlendMode();
                }
                else
                {
                    Raylib.BeginBlendMode((BlendMode)c.Arg);
                }

                break;
            case DrawOp.Uniform:
                SetUniform(index, c);
                break;
            case DrawOp.Meshes:
                {
                    // The material is a struct copy, but its maps are reached through a pointer,
                    // so the tint is written into the shared material. That holds only because
                    // each Meshes command sets its colour before drawing.
                    var material = materials[c.Arg2];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = c.Colour;
                    Raylib.DrawMeshInstanced(meshes[c.Arg], material, c.Matrices, c.Matrices.Length);
                    break;
                }

            case DrawOp.Billboard:
                Raylib.DrawBillboard(camera, textures[c.Arg], new Vector3(n[0], n[1], n[2]), n[3], c.Colour);
                break;
            case DrawOp.Triangles:
                // Seven numbers make one vertex: x, y, z, then red, green, blue and alpha from 0
                // to 255. So 21 numbers are 3 vertices, or one triangle. The check draws the batch
                // first if they would not fit, and the loop ignores an incomplete last vertex.
                Rlgl.CheckRenderBatchLimit(n.Length / 7);
                Rlgl.Begin(DrawMode.Triangles);
                for (var i = 0; i + 6 < n.Length; i += 7)
                {
                    Rlgl.Color4ub((byte)n[i + 3], (byte)n[i + 4], (byte)n[i + 5], (byte)n[i + 6]);
                    Rlgl.Vertex3f(n[i], n[i + 1], n[i + 2]);
                }

                Rlgl.End();
                break;
            case DrawOp.ShapesTexture:
                // Stays in force for the shapes that follow, into the next frame too, until
                // another such command replaces it.
                Raylib.SetShapesTexture(textures[c.Arg], new Rectangle(n[0], n[1], n[2], n[3]));
                break;
            case DrawOp.Rectangle:
                Raylib.DrawRectangleRec(new Rectangle(n[0], n[1], n[2], n[3]), c.Colour);
                break;
            case DrawOp.Triangle:
                Raylib.DrawTriangle(new Vector2(n[0], n[1]), new Vector2(n[2], n[3]), new Vector2(n[4], n[5]), c.Colour);
                break;
            case DrawOp.RoundedRectangle:
                Raylib.DrawRectangleRounded(new Rectangle(n[0], n[1], n[2], n[3]), n[4], (int)n[5], c.Colour);
                break;
            case DrawOp.RoundedOutline:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(n[0], n[1], n[2], n[3]), n[4], (int)n[5], n[6], c.Colour);
                break;
            case DrawOp.Texture:
                Raylib.DrawTexturePro(textures[c.Arg], new Rectangle(n[0], n[1], n[2], n[3]), new Rectangle(n[4], n[5], n[6], n[7]), new Vector2(n[8], n[9]), n[10], c.Colour);
                break;
            case DrawOp.Text:
                // Only a pointer is passed, so the recorded bytes must end with a zero for raylib
                // to find the end of the text.
                fixed (byte* text = c.Text)
                {
                    Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(n[0], n[1]), n[2], n[3], c.Colour);
                }

                break;
            case DrawOp.Scissor:
                Raylib.BeginScissorMode((int)n[0], (int)n[1], (int)n[2], (int)n[3]);
                break;
            case DrawOp.EndScissor:
                Raylib.EndScissorMode();
                break;
        }
    }

    private void SetUniform(int index, DrawCommand c)
    {
        var location = uniformLocations[index];
        // GetShaderLocation gives -1 for a name the compiled shader does not have or has optimised
        // away; there is nothing to set then.
        if (location < 0)
        {
            return;
        }

        var type = (ShaderUniformDataType)c.Arg;
        if (uniformInts[index] is { } ints)
        {
            fixed (int* values = ints)
            {
                // Arg2 is the number of array elements, each of the given type, so the values must
                // hold that many times the type's components.
                Raylib.SetShaderValueV(shader, location, values, type, c.Arg2);
            }

            return;
        }

        fixed (float* values = c.Numbers)
        {
            Raylib.SetShaderValueV(shader, location, values, type, c.Arg2);
        }
    }
}
