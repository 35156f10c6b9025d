using System.Numerics;

namespace Gravesteel.Engine.Physics;

/// <summary>
/// A uniform grid on the ground plane (x and z) over one step's colliders, rebuilt every step with a counting
/// sort so it never allocates once warm. A crowd packs tightly on x alone, so a grid keeps the pairs tested close
/// to the pairs that are really near. Within a cell the entries run kind by kind (layer, layers touched, trigger
/// or not), so whole runs that can never touch, such as a crowd's own bodies, are skipped without a test.
/// </summary>
internal sealed class ContactGrid
{
    /// <summary>About the size of a figure with room to move: most colliders sit in one to four cells.</summary>
    public const float BaseCellSize = 2f;

    /// <summary>Cells per side at most; a wider spread gets larger cells instead.</summary>
    public const int MaxCellsPerSide = 64;

    /// <summary>A collider covering more cells than this is tested against every other one instead.</summary>
    public const int MaxCellsPerCollider = 16;

    /// <summary>Kinds told apart; once there are this many, the last one is shared and its pairs are all tested.</summary>
    public const int MaxKinds = 8;

    private readonly (int Layer, uint Touches, bool Trigger)[] kinds = new (int, uint, bool)[MaxKinds];
    private readonly bool[] kindsMeet = new bool[MaxKinds * MaxKinds];
    private readonly List<int> large = new(8);
    private readonly int[] kindStarts = new int[MaxKinds + 1];
    private readonly int[] kindFill = new int[MaxKinds];
    private int[] byKind = new int[64];
    private GridShape[] shapes = new GridShape[64];
    private int shapeCount;
    private int kindCount;
    private int[] cellStarts = new int[2];
    private int[] cellFill = new int[1];
    private int[] entries = new int[64];
    private Vector3 min;
    private Vector3 max;
    private float originX;
    private float originZ;
    private float inverseCellSize = 1f / BaseCellSize;
    private int columns = 1;
    private int rows = 1;
    private int runsPerCell = 1;

    public int CellCount => columns * rows;

    /// <summary>Runs per cell: one per kind known so far.</summary>
    public int RunsPerCell => runsPerCell;

    public int ShapeCount => shapeCount;

    /// <summary>Shapes left out of the cells this step, as shape indices in step order.</summary>
    public List<int> Large => large;

    /// <summary>Whether shapes of the two kinds can touch at all: at least one a trigger and the layers meet.</summary>
    public bool KindsMeet(int first, int second) => kindsMeet[(first * MaxKinds) + second];

    /// <summary>Whether pairs of the kind must be checked one by one (the shared kind mixes several).</summary>
    public bool IsMixed(int kind) => kindCount == MaxKinds && kind == MaxKinds - 1;

    public ref GridShape Shape(int index) => ref shapes[index];

    /// <summary>Where the run of the kind's entries in the cell starts; the next run's start ends it.</summary>
    public int RunStart(int cell, int kind) => cellStarts[(cell * runsPerCell) + kind];

    /// <summary>The shape index of an entry.</summary>
    public int Entry(int index) => entries[index];

    /// <summary>The one cell where the pair's overlap on the ground begins; only there is the pair tested.</summary>
    public int OwnerCell(in GridShape a, in GridShape b) =>
        Cell(Column(MathF.Max(a.min.X, b.min.X)), Row(MathF.Max(a.min.Z, b.min.Z)));

    /// <summary>Where the kind's shapes start in <see cref="ByKind"/> after <see cref="SortByKind"/>; the next kind's start ends them.</summary>
    public int KindStart(int kind) => kindStarts[kind];

    /// <summary>The shape index at a place of the step's shapes in kind order.</summary>
    public int ByKind(int index) => byKind[index];

    public int KindCount => kindCount;

    /// <summary>How many pairs of shapes of kinds that can touch there are this step, every pair counted once.</summary>
    public long PairsOfMeetingKinds()
    {
        var pairs = 0L;
        for (var a = 0; a < kindCount; a++)
        {
            long countA = kindStarts[a + 1];
            if (countA == 0)
            {
                continue;
            }

            for (var b = a; b < kindCount; b++)
            {
                if (KindsMeet(a, b))
                {
                    pairs += a == b ? countA * (countA - 1) / 2 : countA * kindStarts[b + 1];
                }
            }
        }

        return pairs;
    }

    /// <summary>Puts the step's shapes in kind order, for testing the kinds that meet against each other without cells.</summary>
    public void SortByKind()
    {
        if (byKind.Length < shapeCount)
        {
            byKind = new int[Math.Max(shapeCount, byKind.Length * 2)];
        }

        // The counts per kind sit one place up since Add; turn them into starts.
        kindStarts[0] = 0;
        for (var k = 0; k < MaxKinds; k++)
        {
            kindStarts[k + 1] += kindStarts[k];
            kindFill[k] = kindStarts[k];
        }

        for (var i = 0; i < shapeCount; i++)
        {
            byKind[kindFill[shapes[i].kind]++] = i;
        }
    }

    public void Begin()
    {
        shapeCount = 0;
        Array.Clear(kindStarts);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
    }

    /// <summary>Adds a collider whose world bounds are up to date and finite.</summary>
    public void Add(Collider collider)
    {
        if (shapeCount == shapes.Length)
        {
            Array.Resize(ref shapes, shapes.Length * 2);
        }

        var boundsMin = collider.BoundsMin;
        var boundsMax = collider.BoundsMax;
        ref var shape = ref shapes[shapeCount++];
        shape.min = boundsMin;
        shape.max = boundsMax;
        shape.kind = KindOf(collider);
        shape.collider = collider;
        kindStarts[shape.kind + 1]++;
        min = Vector3.Min(min, boundsMin);
        max = Vector3.Max(max, boundsMax);
    }

    public void Build()
    {
        large.Clear();
        runsPerCell = Math.Max(kindCount, 1);
        if (shapeCount == 0)
        {
            columns = rows = 1;
            Array.Clear(cellStarts, 0, Math.Min(cellStarts.Length, runsPerCell + 1));
            if (cellStarts.Length < runsPerCell + 1)
            {
                cellStarts = new int[runsPerCell + 1];
            }

            return;
        }

        Measure();
        var buckets = columns * rows * runsPerCell;
        if (cellStarts.Length < buckets + 1)
        {
            cellStarts = new int[buckets + 1];
            cellFill = new int[buckets];
        }

        Array.Clear(cellStarts, 0, buckets + 1);
        var total = 0;
        for (var i = 0; i < shapeCount; i++)
        {
            ref var shape = ref shapes[i];
            var x0 = Column(shape.min.X);
            var x1 = Column(shape.max.X);
            var z0 = Row(shape.min.Z);
            var z1 = Row(shape.max.Z);
            var covered = (x1 - x0 + 1) * (z1 - z0 + 1);
            shape.large = covered > MaxCellsPerCollider;
            if (shape.large)
            {
                large.Add(i);
                continue;
            }

            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    cellStarts[Bucket(x, z, shape.kind) + 1]++;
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
            entries = new int[Math.Max(total, entries.Length * 2)];
        }

        for (var i = 0; i < shapeCount; i++)
        {
            ref var shape = ref shapes[i];
            if (shape.large)
            {
                continue;
            }

            var x0 = Column(shape.min.X);
            var x1 = Column(shape.max.X);
            var z0 = Row(shape.min.Z);
            var z1 = Row(shape.max.Z);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    entries[cellFill[Bucket(x, z, shape.kind)]++] = i;
                }
            }
        }
    }

    /// <summary>Drops the step's references to colliders, so removed ones are not kept alive.</summary>
    public void End()
    {
        for (var i = 0; i < shapeCount; i++)
        {
            shapes[i].collider = null!;
        }
    }

    // The kind is kept on the collider while its layer, layers touched and trigger flag stay as they were.
    private int KindOf(Collider collider)
    {
        var key = (collider.Layer, collider.TouchesLayers, collider.IsTrigger);
        if (collider.GridKind >= 0 && collider.GridKindKey == key)
        {
            return collider.GridKind;
        }

        var found = -1;
        for (var k = 0; k < kindCount; k++)
        {
            if (kinds[k] == key)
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
                kinds[kindCount++] = key;
                UpdateMeetings();
            }
            else
            {
                found = MaxKinds - 1;
            }
        }

        collider.GridKind = found;
        collider.GridKindKey = key;
        return found;
    }

    private void UpdateMeetings()
    {
        for (var a = 0; a < kindCount; a++)
        {
            for (var b = 0; b < kindCount; b++)
            {
                var (layerA, touchesA, triggerA) = kinds[a];
                var (layerB, touchesB, triggerB) = kinds[b];
                kindsMeet[(a * MaxKinds) + b] = IsMixed(a) || IsMixed(b)
                    || ((triggerA || triggerB) && (touchesA & (1u << layerB)) != 0 && (touchesB & (1u << layerA)) != 0);
            }
        }
    }

    private void Measure()
    {
        var width = max.X - min.X;
        var depth = max.Z - min.Z;
        var cellSize = MathF.Max(BaseCellSize, MathF.Max(width, depth) / MaxCellsPerSide);
        if (!float.IsFinite(cellSize))
        {
            // Bounds spread past what a float span holds: one cell still finds every contact.
            cellSize = float.MaxValue;
        }

        originX = min.X;
        originZ = min.Z;
        inverseCellSize = 1f / cellSize;
        columns = Math.Clamp(Index(width), 0, MaxCellsPerSide - 1) + 1;
        rows = Math.Clamp(Index(depth), 0, MaxCellsPerSide - 1) + 1;
    }

    private int Index(float offset)
    {
        var scaled = offset * inverseCellSize;
        return scaled >= int.MaxValue ? int.MaxValue : (int)scaled;
    }

    private int Column(float x) => Math.Clamp(Index(x - originX), 0, columns - 1);

    private int Row(float z) => Math.Clamp(Index(z - originZ), 0, rows - 1);

    private int Cell(int column, int row) => (row * columns) + column;

    private int Bucket(int column, int row, int kind) => (Cell(column, row) * runsPerCell) + kind;
}
