using System.Numerics;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// Gathers a frame's parts by mesh and material, then draws each group in one instanced call: colour, glow and
/// highlight travel with each instance (<see cref="InstanceTint"/>). Within a material, see-through parts draw
/// after solid ones. Groups and their matrix arrays are kept between frames, so steady play allocates nothing.
/// </summary>
internal sealed class PartBatcher
{
    /// <summary>
    /// Material slots: plain colour, the ground texture, soft shadows drawn after the solid world, and the
    /// highlighted figure's ground ring, added to the light after the shadows.
    /// </summary>
    public const int PlainMaterial = 0;
    public const int GroundMaterial = 1;
    public const int ShadowMaterial = 2;
    public const int RingMaterial = 3;
    public const int MaterialCount = 4;

    private const int PruneEveryFrames = 600;

    private readonly Dictionary<int, Group> groups = new(64);
    private readonly List<Group> order = new(64);
    private readonly List<int> stale = new(8);
    private long frame;

    /// <summary>Instanced draw calls in the last flush.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Parts drawn in the last flush.</summary>
    public int Instances { get; private set; }

    /// <summary>
    /// Adds one part; the transform takes the unit mesh into the world (row-vector convention). Distant parts use
    /// the coarser meshes; highlighted parts get the warm rim.
    /// </summary>
    public void Add(PartShape shape, Color colour, float glow, int material, in Matrix4x4 toWorld, bool distant = false, bool highlighted = false)
    {
        var translucent = colour.A < 255;
        var key = (material << 16) | (translucent ? 1 << 13 : 0) | (distant ? 1 << 12 : 0) | (int)shape;
        if (!groups.TryGetValue(key, out var group))
        {
            group = new Group(shape, material, distant, translucent);
            groups.Add(key, group);
            order.Add(group);
        }

        if (group.Count == group.Transforms.Length)
        {
            var grown = group.Transforms;
            Array.Resize(ref grown, grown.Length * 2);
            group.Transforms = grown;
        }

        // raylib reads matrices the other way round from System.Numerics.
        ref var slot = ref group.Transforms[group.Count++];
        slot = Matrix4x4.Transpose(toWorld);
        InstanceTint.Pack(ref slot, colour, InstanceTint.GlowStep(glow), highlighted);
        group.LastUsed = frame;
    }

    /// <summary>Draws and empties the groups of the given materials, solid parts before see-through ones.</summary>
    public void Flush(MeshLibrary meshes, Material[] materials, LitShader shader, int firstMaterial, int lastMaterial)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var translucent = pass == 1;
            for (var i = 0; i < order.Count; i++)
            {
                var group = order[i];
                if (group.Count != 0 && group.Translucent == translucent && group.Material >= firstMaterial && group.Material <= lastMaterial)
                {
                    Draw(group, meshes, materials, shader);
                }
            }
        }
    }

    private unsafe void Draw(Group group, MeshLibrary meshes, Material[] materials, LitShader shader)
    {
        var material = materials[group.Material];
        var mesh = meshes.Get(group.Shape, group.Distant);
        if (shader.IsLit)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            shader.SetRing(group.Material == RingMaterial ? 1f : 0f);
            Raylib.DrawMeshInstanced(mesh, material, group.Transforms, group.Count);
            DrawRecorder.Current?.Meshes(mesh, material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id, Color.White, group.Transforms.AsSpan(0, group.Count));
        }
        else
        {
            // raylib's default shader knows nothing of the packed tint: one plain draw per part.
            for (var t = 0; t < group.Count; t++)
            {
                var plain = InstanceTint.Unpack(group.Transforms[t], out var colour, out _, out _);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                Raylib.DrawMesh(mesh, material, plain);
            }
        }

        DrawCalls++;
        Instances += group.Count;
        group.Count = 0;
    }

    /// <summary>Starts a frame's counting, and now and then forgets groups no longer drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        DrawCalls = 0;
        Instances = 0;
        if (frame % PruneEveryFrames != 0)
        {
            return;
        }

        stale.Clear();
        foreach (var (key, group) in groups)
        {
            if (frame - group.LastUsed > PruneEveryFrames)
            {
                stale.Add(key);
            }
        }

        for (var i = 0; i < stale.Count; i++)
        {
            order.Remove(groups[stale[i]]);
            groups.Remove(stale[i]);
        }
    }

    private sealed class Group(PartShape shape, int material, bool distant, bool translucent)
    {
        public PartShape Shape { get; } = shape;

        public int Material { get; } = material;

        public bool Distant { get; } = distant;

        public bool Translucent { get; } = translucent;

        public Matrix4x4[] Transforms { get; set; } = new Matrix4x4[16];

        public int Count { get; set; }

        public long LastUsed { get; set; }
    }
}
