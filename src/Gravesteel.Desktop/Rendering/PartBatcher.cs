using System.Numerics;
using Raylib_cs;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// Gathers a frame's parts by mesh, colour, glow, highlight and material, then draws each group in one instanced call.
/// Groups and their matrix arrays are kept between frames, so steady play allocates nothing.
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

    private readonly Dictionary<ulong, Group> groups = new(256);
    private readonly List<Group> order = new(256);
    private readonly List<ulong> stale = new(32);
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
        var glowStep = (ulong)Math.Clamp((int)(glow * 100f), 0, 100);
        var key = ((ulong)material << 60) | (highlighted ? 1UL << 57 : 0UL) | (distant ? 1UL << 56 : 0UL) | ((ulong)shape << 48) | (glowStep << 40) | ((ulong)colour.R << 24) | ((ulong)colour.G << 16) | ((ulong)colour.B << 8) | colour.A;
        if (!groups.TryGetValue(key, out var group))
        {
            group = new Group(shape, colour, glowStep / 100f, material, distant, highlighted);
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
        group.Transforms[group.Count++] = Matrix4x4.Transpose(toWorld);
        group.LastUsed = frame;
    }

    /// <summary>Draws and empties the groups of the given materials.</summary>
    public unsafe void Flush(MeshLibrary meshes, Material[] materials, LitShader shader, int firstMaterial, int lastMaterial)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var group = order[i];
            if (group.Count == 0 || group.Material < firstMaterial || group.Material > lastMaterial)
            {
                continue;
            }

            var material = materials[group.Material];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = group.Colour;
            shader.SetGlow(group.Glow);
            shader.SetHighlight(group.Highlighted ? 1f : 0f);
            shader.SetRing(group.Material == RingMaterial ? 1f : 0f);
            var mesh = meshes.Get(group.Shape, group.Distant);
            if (shader.IsLit)
            {
                Raylib.DrawMeshInstanced(mesh, material, group.Transforms, group.Count);
                DrawRecorder.Current?.Meshes(mesh, material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id, group.Colour, group.Transforms.AsSpan(0, group.Count));
            }
            else
            {
                for (var t = 0; t < group.Count; t++)
                {
                    Raylib.DrawMesh(mesh, material, group.Transforms[t]);
                }
            }

            DrawCalls++;
            Instances += group.Count;
            group.Count = 0;
        }
    }

    /// <summary>Starts a frame's counting, and now and then forgets groups no longer drawn (colours that were tweened).</summary>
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

    private sealed class Group(PartShape shape, Color colour, float glow, int material, bool distant, bool highlighted)
    {
        public bool Highlighted { get; } = highlighted;

        public bool Distant { get; } = distant;

        public PartShape Shape { get; } = shape;

        public Color Colour { get; } = colour;

        public float Glow { get; } = glow;

        public int Material { get; } = material;

        public Matrix4x4[] Transforms { get; set; } = new Matrix4x4[16];

        public int Count { get; set; }

        public long LastUsed { get; set; }
    }
}
