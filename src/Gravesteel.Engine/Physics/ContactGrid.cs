namespace Gravesteel.Engine.Physics;

/// <summary>
/// A uniform grid on the ground plane (x and z) over this step's colliders, rebuilt every step with a counting
/// sort so it never allocates once warm. A crowd packs tightly on x alone, so a grid keeps the pairs tested
/// close to the pairs that are really near.
/// </summary>
internal sealed class ContactGrid
{
    /// <summary>About the size of a figure with room to move: most colliders sit in one to four cells.</summary>
    public const float BaseCellSize = 2f;

    /// <summary>Cells per side at most; a wider spread gets larger cells instead.</summary>
    public const int MaxCellsPerSide = 64;

    /// <summary>A collider covering more cells than this goes to the large list.</summary>
    public const int MaxCellsPerCollider = 16;

    /// <summary>
    /// Distinct kinds of collider (layer, layers touched, trigger or not) told apart in a step; any further kinds
    /// share the last one, whose pairs are all tested.
    /// </summary>
    public const int MaxKinds = 8;

    private readonly (int Layer, uint Touches, bool Trigger)[] kinds = new (int, uint, bool)[MaxKinds];
    private readonly bool[] kindsMeet = new bool[MaxKinds * MaxKinds];
    private int kindCount;

    private readonly List<Collider> large = new(8);
    private int[] cellStarts = new int[2];
    private int[] cellFill = new int[1];
    private Collider[] entries = new Collider[64];
    private float originX;
    private float originZ;
    private float inverseCellSize = 1f / BaseCellSize;
    private int columns = 1;
    private int rows = 1;

    public int CellCount => columns * rows;

    /// <summary>Kinds in this step; each cell holds one run of entries per kind.</summary>
    public int KindCount => kindCount;

    /// <summary>Whether colliders of the two kinds can touch at all: at least one a trigger, and the layers meet.</summary>
    public bool KindsMeet(int first, int second) => kindsMeet[(first * MaxKinds) + second];

    /// <summary>Colliders left out of the cells this step, in step order.</summary>
    public List<Collider> Large => large;

    /// <summary>Where the run of the kind's entries in the cell starts; the next kind's start ends it.</summary>
    public int RunStart(int cell, int kind) => cellStarts[(cell * kindCount) + kind];

    public Collider Entry(int index) => entries[index];

    /// <summary>The one cell where the pair's overlap on the ground begins; only there is the pair tested.</summary>
    public int OwnerCell(Collider a, Collider b) =>
        Cell(Column(MathF.Max(a.BoundsMin.X, b.BoundsMin.X)), Row(MathF.Max(a.BoundsMin.Z, b.BoundsMin.Z)));

    public void Build(List<Collider> active)
    {
        large.Clear();
        kindCount = 1;
        if (active.Count == 0)
        {
            columns = rows = 1;
            cellStarts[0] = cellStarts[1] = 0;
            return;
        }

        Measure(active);
        SortKinds(active);
        var buckets = columns * rows * kindCount;
        if (cellStarts.Length < buckets + 1)
        {
            cellStarts = new int[buckets + 1];
            cellFill = new int[buckets];
        }

        Array.Clear(cellStarts, 0, buckets + 1);
        var total = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var collider = active[i];
            collider.GridOrder = i;
            var (x0, x1, z0, z1) = Span(collider);
            var covered = (x1 - x0 + 1) * (z1 - z0 + 1);
            collider.InLargeList = covered > MaxCellsPerCollider;
            if (collider.InLargeList)
            {
                large.Add(collider);
                continue;
            }

            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    cellStarts[Bucket(x, z, collider.GridKind) + 1]++;
                }
            }

            total += covered;
        }

        for (var b = 0; b < buckets; b++)
        {
            cellStarts[b + 1] += cellStarts[b];
            cellFill[b] = cellStarts[b];
        }

        if (entries.Length < total)
        {
            entries = new Collider[Math.Max(total, entries.Length * 2)];
        }

        for (var i = 0; i < active.Count; i++)
        {
            var collider = active[i];
            if (collider.InLargeList)
            {
                continue;
            }

            var (x0, x1, z0, z1) = Span(collider);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    entries[cellFill[Bucket(x, z, collider.GridKind)]++] = collider;
                }
            }
        }
    }

    private void SortKinds(List<Collider> active)
    {
        kindCount = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var collider = active[i];
            var kind = (collider.Layer, collider.TouchesLayers, collider.IsTrigger);
            var found = -1;
            for (var k = 0; k < kindCount; k++)
            {
                if (kinds[k] == kind)
                {
                    found = k;
                    break;
                }
            }

            if (found < 0)
            {
                if (kindCount < MaxKinds)
                {
                    found = kindCount;
                    kinds[kindCount++] = kind;
                }
                else
                {
                    found = MaxKinds - 1;
                }
            }

            collider.GridKind = found;
        }

        for (var a = 0; a < kindCount; a++)
        {
            for (var b = 0; b < kindCount; b++)
            {
                // The shared last kind may mix anything: its pairs are all tested one by one.
                var mixed = kindCount == MaxKinds && (a == MaxKinds - 1 || b == MaxKinds - 1);
                var (layerA, touchesA, triggerA) = kinds[a];
                var (layerB, touchesB, triggerB) = kinds[b];
                kindsMeet[(a * MaxKinds) + b] = mixed
                    || ((triggerA || triggerB) && (touchesA & (1u << layerB)) != 0 && (touchesB & (1u << layerA)) != 0);
            }
        }
    }

    private void Measure(List<Collider> active)
    {
        var minX = float.MaxValue;
        var minZ = float.MaxValue;
        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        for (var i = 0; i < active.Count; i++)
        {
            var collider = active[i];
            minX = MathF.Min(minX, collider.BoundsMin.X);
            minZ = MathF.Min(minZ, collider.BoundsMin.Z);
            maxX = MathF.Max(maxX, collider.BoundsMax.X);
            maxZ = MathF.Max(maxZ, collider.BoundsMax.Z);
        }

        var width = maxX - minX;
        var depth = maxZ - minZ;
        var cellSize = MathF.Max(BaseCellSize, MathF.Max(width, depth) / MaxCellsPerSide);
        if (!float.IsFinite(cellSize))
        {
            // Bounds spread past what a float span holds: one cell still finds every contact.
            cellSize = float.MaxValue;
        }

        originX = minX;
        originZ = minZ;
        inverseCellSize = 1f / cellSize;
        columns = Math.Clamp(Index(width), 0, MaxCellsPerSide - 1) + 1;
        rows = Math.Clamp(Index(depth), 0, MaxCellsPerSide - 1) + 1;
    }

    private (int X0, int X1, int Z0, int Z1) Span(Collider collider) =>
        (Column(collider.BoundsMin.X), Column(collider.BoundsMax.X), Row(collider.BoundsMin.Z), Row(collider.BoundsMax.Z));

    private int Index(float offset)
    {
        var scaled = offset * inverseCellSize;
        return scaled >= int.MaxValue ? int.MaxValue : (int)scaled;
    }

    private int Column(float x) => Math.Clamp(Index(x - originX), 0, columns - 1);

    private int Row(float z) => Math.Clamp(Index(z - originZ), 0, rows - 1);

    private int Cell(int column, int row) => (row * columns) + column;

    private int Bucket(int column, int row, int kind) => (Cell(column, row) * kindCount) + kind;
}
