using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// A zombie's feet: while its mind chases (out of attack range) it walks forward along its facing at its kind's
/// speed and edges away from zombies that crowd it. A zombie in range, dead or hidden is never walked or pushed
/// by the crowd. A sword hit (its health dropping) shoves it back a little, away from the player, and flashes
/// its model white. Nothing here touches the fight's rules or the clock.
/// </summary>
public sealed class ZombieLocomotion : Script
{
    public const string SpeedParameter = "Speed";

    // Every shown zombie of every engine; each frame's grid takes those of the running engine.
    private static readonly List<ZombieLocomotion> Live = new(64);
    private static readonly CrowdGrid Grid = new();

    /// <summary>Walking speed in world units per second.</summary>
    public float speed = 1.1f;

    /// <summary>Zombies closer than this, centre to centre, push apart.</summary>
    public float separationRadius = 0.8f;

    /// <summary>How fast a fully overlapped zombie slides away, in world units per second.</summary>
    public float separationSpeed = 1.5f;

    // How much of its speed a fully crowded zombie loses.
    private const float CrowdSlowdown = 0.85f;

    private const float HitShake = 0.06f;
    private const float KillShake = 0.12f;
    private const float ShakeSeconds = 0.18f;

    public float knockbackDistance = 0.3f;
    public float knockbackSeconds = 0.15f;
    public float flashSeconds = 0.1f;
    public Colour flashColour = Colour.White;

    private ZombieAI? ai;
    private AnimationController? animationController;
    private ModelVisual? visual;
    private bool hasSpeedParameter;
    private bool lookedUp;
    private float lastHealth;
    private float knockbackLeft;
    private Vector3 knockbackDirection;
    private float flashLeft;
    private bool flashing;
    private Colour restColour;
    private int crowdIndex = -1;

    /// <summary>Ground speed of its own walk last frame, in world units per second.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>True while the zombie may walk: its mind has a target out of range, it is alive and shown.</summary>
    public bool IsChasing => IsShown && ai is { player: not null, isInAttackRange: false, totalHealth: > 0f };

    internal float Radius => float.IsFinite(separationRadius) && separationRadius > 0f ? separationRadius : 0f;

    internal bool IsStanding => IsShown && !IsDestroyed && ai is { totalHealth: > 0f };

    /// <summary>This frame's push from the zombies crowding it (zero when it is not standing).</summary>
    internal Vector3 CrowdPush() => Grid.PushFor(this, Live);

    protected override void OnShown() => Live.Add(this);

    protected override void OnHidden()
    {
        Live.Remove(this);
        if (Live.Count == 0)
        {
            // The last zombie is gone (a level won or left): the grid keeps nobody alive.
            Grid.Release();
        }

        knockbackLeft = 0f;
        EndFlash();
    }

    protected override void OnFirstFrame()
    {
        LookUp();
        lastHealth = ai?.totalHealth ?? 0f;
    }

    protected override void OnFrame()
    {
        LookUp();
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        NoticeHits();
        Flash(dt);
        var walked = 0f;
        if (IsChasing)
        {
            // The walk and the push land in one write of the position.
            var push = Grid.PushFor(this, Live);
            var position = Transform.Position;
            var moved = false;
            walked = Walk(dt, Crowding(push), ref position, ref moved);
            Separate(push, dt, ref position, ref moved);
            if (moved)
            {
                Transform.Position = position;
            }
        }

        Knockback(dt);
        CurrentSpeed = walked / dt;
        if (hasSpeedParameter)
        {
            animationController!.SetFloat(SpeedParameter, CurrentSpeed);
        }
    }

    private void LookUp()
    {
        if (lookedUp)
        {
            return;
        }

        lookedUp = true;
        ai = SceneObject.GetComponent<ZombieAI>();
        animationController = SceneObject.GetComponent<AnimationController>();
        visual = SceneObject.GetComponent<ModelVisual>();
        hasSpeedParameter = animationController?.HasParameter(SpeedParameter) ?? false;
        restColour = visual?.Secondary ?? Colour.Grey;
        if (ai is null)
        {
            Log.Warning($"ZombieLocomotion on \"{SceneObject.Name}\" has no ZombieAI beside it; it stands still.");
        }
    }

    private void NoticeHits()
    {
        if (ai is null)
        {
            return;
        }

        var health = ai.totalHealth;
        if (health < lastHealth)
        {
            StartFlash();
            Engine.Render.Shake(health > 0f ? HitShake : KillShake, ShakeSeconds);
            if (health > 0f)
            {
                StartKnockback();
            }
        }

        lastHealth = health;
    }

    /// <summary>0 in the open, 1 when pressed a whole radius deep into the zombies around it.</summary>
    private static float Crowding(Vector3 push)
    {
        var length = push.Length();
        return float.IsFinite(length) ? Math.Clamp(length, 0f, 1f) : 0f;
    }

    /// <summary>A crowded zombie slows to a shuffle, so the pack queues around the player instead of piling up.</summary>
    private float Walk(float dt, float crowding, ref Vector3 position, ref bool moved)
    {
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f || !float.IsFinite(speed) || speed <= 0f)
        {
            return 0f;
        }

        var step = speed * dt * (1f - (CrowdSlowdown * crowding));
        position += Vector3.Normalize(forward) * step;
        moved = true;
        return step;
    }

    private void Separate(Vector3 push, float dt, ref Vector3 position, ref bool moved)
    {
        var length = push.Length();
        if (length < 1e-6f || !float.IsFinite(length))
        {
            return;
        }

        // At most one radius of overlap worth of push, so a dense crowd does not fling anyone.
        if (length > 1f)
        {
            push /= length;
        }

        position += push * (MathF.Max(0f, separationSpeed) * dt);
        moved = true;
    }

    private void StartKnockback()
    {
        var from = ai?.player?.Position ?? CustomCharacterController.Instance?.Transform.Position;
        var away = from is { } player ? Transform.Position - player : -Transform.Forward;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f)
        {
            away = -Transform.Forward;
            away.Y = 0f;
        }

        knockbackDirection = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
        knockbackLeft = MathF.Max(0f, knockbackSeconds);
    }

    private void Knockback(float dt)
    {
        if (knockbackLeft <= 0f)
        {
            return;
        }

        var step = MathF.Min(dt, knockbackLeft);
        knockbackLeft -= step;
        if (ai is not { totalHealth: > 0f })
        {
            knockbackLeft = 0f;
            return;
        }

        Transform.Position += knockbackDirection * (knockbackDistance / MathF.Max(knockbackSeconds, 1e-3f) * step);
    }

    private void StartFlash()
    {
        if (visual is null)
        {
            return;
        }

        if (!flashing)
        {
            restColour = visual.Secondary;
            flashing = true;
        }

        visual.Secondary = flashColour;
        flashLeft = MathF.Max(flashSeconds, 1e-3f);
    }

    private void Flash(float dt)
    {
        if (!flashing)
        {
            return;
        }

        flashLeft -= dt;
        if (flashLeft <= 0f)
        {
            EndFlash();
        }
    }

    private void EndFlash()
    {
        if (flashing && visual is not null)
        {
            visual.Secondary = restColour;
        }

        flashing = false;
        flashLeft = 0f;
    }

    /// <summary>
    /// The frame's crowd on a uniform grid, built once per frame from the live zombies of one engine with a
    /// counting sort, reusing its arrays. Every pushing pair is found once, from a cell and the four cells ahead of
    /// it, and both of its zombies get their push then; each zombie's walk reads its own.
    /// </summary>
    private sealed class CrowdGrid
    {
        // Cells per side at most: a crowd spread wider gets larger cells.
        private const int MaxCellsPerSide = 256;

        // Two zombies closer than this, centre to centre, count as on the same spot.
        private const float SameSpotSquared = 1e-8f;

        // Floats in a Vector256.
        private const int Lanes = 8;

        private GameEngine? engine;
        private long frame = -1;
        private ZombieLocomotion[] items = new ZombieLocomotion[64];
        private Vector3[] positions = new Vector3[64];
        private float[] radii = new float[64];
        private Vector3[] pushes = new Vector3[64];
        private int[] cells = new int[64];
        private int[] sorted = new int[64];

        // The same in cell order, so the pair loops read memory in a row.
        // A vector's width of spare room past the last place: the pair loop reads whole vectors and masks the rest.
        private float[] cellX = new float[64 + Lanes];
        private float[] cellZ = new float[64 + Lanes];
        private float[] cellRadii = new float[64 + Lanes];
        private float[] cellPushX = new float[64 + Lanes];
        private float[] cellPushZ = new float[64 + Lanes];
        private int[] cellStarts = new int[2];
        private int[] cellFill = new int[1];
        private int count;
        private float inverseCellSize = 1f;
        private float originX;
        private float originZ;
        private int columns = 1;
        private int rows = 1;

        public void Release()
        {
            Array.Clear(items, 0, count);
            count = 0;
            engine = null;
            frame = -1;
        }

        /// <summary>The sum of pushes away from every neighbour within reach, each 0..1 by overlap.</summary>
        public Vector3 PushFor(ZombieLocomotion self, List<ZombieLocomotion> live)
        {
            var owner = self.Engine;
            if (!ReferenceEquals(owner, engine) || owner.Time.FrameCount != frame)
            {
                Build(owner, live);
            }

            var index = self.crowdIndex;
            return index >= 0 && index < count && ReferenceEquals(items[index], self) ? pushes[index] : Vector3.Zero;
        }

        // Two zombies on the same spot split sideways, each to its own side.
        private static Vector3 Sideways(ZombieLocomotion self, ZombieLocomotion other)
        {
            var side = self.Transform.Right;
            side.Y = 0f;
            side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
            return self.SceneObject.CreationIndex < other.SceneObject.CreationIndex ? side : -side;
        }

        private void Build(GameEngine owner, List<ZombieLocomotion> live)
        {
            engine = owner;
            frame = owner.Time.FrameCount;

            // Let go of last frame's zombies, so those since removed (a whole finished level of them) can go.
            Array.Clear(items, 0, count);
            count = 0;
            var largest = 0f;
            var minX = float.MaxValue;
            var minZ = float.MaxValue;
            var maxX = float.MinValue;
            var maxZ = float.MinValue;
            for (var i = live.Count - 1; i >= 0; i--)
            {
                var zombie = live[i];
                if (zombie.IsDestroyed || !zombie.IsShown || zombie.Engine.IsShutDown)
                {
                    // Hidden hooks do not run when an engine shuts down; drop what it left behind.
                    live.RemoveAt(i);
                    continue;
                }

                zombie.crowdIndex = -1;
                if (!ReferenceEquals(zombie.Engine, owner) || !zombie.IsStanding)
                {
                    continue;
                }

                var position = zombie.Transform.Position;
                if (!float.IsFinite(position.X) || !float.IsFinite(position.Z))
                {
                    continue;
                }

                Add(zombie, position);
                largest = MathF.Max(largest, zombie.Radius);
                minX = MathF.Min(minX, position.X);
                minZ = MathF.Min(minZ, position.Z);
                maxX = MathF.Max(maxX, position.X);
                maxZ = MathF.Max(maxZ, position.Z);
            }

            if (count == 0)
            {
                return;
            }

            // A cell at least as wide as the widest reach: every pushing pair sits in the same or a next cell.
            var width = maxX - minX;
            var depth = maxZ - minZ;
            var cellSize = MathF.Max(MathF.Max(largest, 0.1f), MathF.Max(width, depth) / MaxCellsPerSide);
            inverseCellSize = float.IsFinite(cellSize) ? 1f / cellSize : 0f;
            originX = minX;
            originZ = minZ;
            columns = Math.Clamp(Index(width), 0, MaxCellsPerSide - 1) + 1;
            rows = Math.Clamp(Index(depth), 0, MaxCellsPerSide - 1) + 1;
            Sort();

            // A cell's pairs lie in the rest of its own run and the next cell's (one stretch in cell order), and
            // in the three cells below it (another stretch): two plain loops, in the same order as cell by cell.
            for (var row = 0; row < rows; row++)
            {
                var below = row + 1 < rows;
                for (var column = 0; column < columns; column++)
                {
                    var cell = (row * columns) + column;
                    var end = cellStarts[cell + 1];
                    var sideEnd = cellStarts[column + 1 < columns ? cell + 2 : cell + 1];
                    var belowStart = 0;
                    var belowEnd = 0;
                    if (below)
                    {
                        var first = cell + columns + (column > 0 ? -1 : 0);
                        var last = cell + columns + (column + 1 < columns ? 1 : 0);
                        belowStart = cellStarts[first];
                        belowEnd = cellStarts[last + 1];
                    }

                    for (var a = cellStarts[cell]; a < end; a++)
                    {
                        PairWithRun(a, a + 1, sideEnd);
                        PairWithRun(a, belowStart, belowEnd);
                    }
                }
            }

            for (var a = 0; a < count; a++)
            {
                pushes[sorted[a]] = new Vector3(cellPushX[a], 0f, cellPushZ[a]);
            }
        }

        private void Sort()
        {
            var cellCount = columns * rows;
            if (cellStarts.Length < cellCount + 1)
            {
                cellStarts = new int[cellCount + 1];
                cellFill = new int[cellCount];
            }

            Array.Clear(cellStarts, 0, cellCount + 1);
            for (var i = 0; i < count; i++)
            {
                var cell = (Math.Clamp(Index(positions[i].Z - originZ), 0, rows - 1) * columns)
                    + Math.Clamp(Index(positions[i].X - originX), 0, columns - 1);
                cells[i] = cell;
                cellStarts[cell + 1]++;
            }

            for (var c = 0; c < cellCount; c++)
            {
                cellStarts[c + 1] += cellStarts[c];
                cellFill[c] = cellStarts[c];
            }

            for (var i = 0; i < count; i++)
            {
                var at = cellFill[cells[i]]++;
                sorted[at] = i;
                cellX[at] = positions[i].X;
                cellZ[at] = positions[i].Z;
                cellRadii[at] = radii[i];
                cellPushX[at] = 0f;
                cellPushZ[at] = 0f;
            }
        }

        /// <summary>
        /// Pairs the place i with every place from start to end (places in cell order, i before start). A dense
        /// crowd gives each zombie a dozen or more candidates of which about a third are within reach, so the test
        /// runs a vector of them at a time without branching; a vector with two zombies on one spot goes one by one.
        /// </summary>
        private void PairWithRun(int i, int start, int end)
        {
            if (start >= end)
            {
                return;
            }

            var restX = 0f;
            var restZ = 0f;
            if (!Vector256.IsHardwareAccelerated)
            {
                // Without 256-bit vectors in hardware their software stand-in would be slower than one by one.
                PairOneByOne(i, start, end, ref restX, ref restZ);
                cellPushX[i] += restX;
                cellPushZ[i] += restZ;
                return;
            }

            var x = cellX[i];
            var z = cellZ[i];
            var radius = cellRadii[i];
            var xs = Vector256.Create(x);
            var zs = Vector256.Create(z);
            var radii = Vector256.Create(radius);
            var half = Vector256.Create(0.5f);
            var sameSpot = Vector256.Create(SameSpotSquared);
            var lanes = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
            var sumX = Vector256<float>.Zero;
            var sumZ = Vector256<float>.Zero;
            ref var xRef = ref MemoryMarshal.GetArrayDataReference(cellX);
            ref var zRef = ref MemoryMarshal.GetArrayDataReference(cellZ);
            ref var radiusRef = ref MemoryMarshal.GetArrayDataReference(cellRadii);
            ref var pushXRef = ref MemoryMarshal.GetArrayDataReference(cellPushX);
            ref var pushZRef = ref MemoryMarshal.GetArrayDataReference(cellPushZ);
            for (var j = start; j < end; j += Lanes)
            {
                var at = (nuint)j;
                var offsetX = xs - Vector256.LoadUnsafe(ref xRef, at);
                var offsetZ = zs - Vector256.LoadUnsafe(ref zRef, at);
                var reach = (radii + Vector256.LoadUnsafe(ref radiusRef, at)) * half;
                var distanceSquared = (offsetX * offsetX) + (offsetZ * offsetZ);
                var inRun = Vector256.LessThan(lanes, Vector256.Create((float)(end - j)));
                var touching = inRun & Vector256.GreaterThan(reach, Vector256<float>.Zero) & Vector256.LessThan(distanceSquared, reach * reach);
                if ((touching & Vector256.LessThanOrEqual(distanceSquared, sameSpot)) != Vector256<float>.Zero)
                {
                    PairOneByOne(i, j, Math.Min(end, j + Lanes), ref restX, ref restZ);
                    continue;
                }

                // Apart: the two pushes are equal and opposite; lanes out of reach push by 0.
                var distance = Vector256.Sqrt(distanceSquared);
                var scale = Vector256.ConditionalSelect(touching, (reach - distance) / (reach * distance), Vector256<float>.Zero);
                var pushX = offsetX * scale;
                var pushZ = offsetZ * scale;
                sumX += pushX;
                sumZ += pushZ;
                (Vector256.LoadUnsafe(ref pushXRef, at) - pushX).StoreUnsafe(ref pushXRef, at);
                (Vector256.LoadUnsafe(ref pushZRef, at) - pushZ).StoreUnsafe(ref pushZRef, at);
            }

            cellPushX[i] += Vector256.Sum(sumX) + restX;
            cellPushZ[i] += Vector256.Sum(sumZ) + restZ;
        }

        /// <summary>Pairs the place i with every place from start to end one at a time, adding i's share to the sums.</summary>
        private void PairOneByOne(int i, int start, int end, ref float sumX, ref float sumZ)
        {
            var pushX = 0f;
            var pushZ = 0f;
            for (var j = start; j < end; j++)
            {
                var reach = (cellRadii[i] + cellRadii[j]) * 0.5f;
                var offsetX = cellX[i] - cellX[j];
                var offsetZ = cellZ[i] - cellZ[j];
                var distanceSquared = (offsetX * offsetX) + (offsetZ * offsetZ);
                if (reach <= 0f || distanceSquared >= reach * reach)
                {
                    continue;
                }

                if (distanceSquared > SameSpotSquared)
                {
                    var distance = MathF.Sqrt(distanceSquared);
                    var scale = (reach - distance) / (reach * distance);
                    pushX += offsetX * scale;
                    pushZ += offsetZ * scale;
                    cellPushX[j] -= offsetX * scale;
                    cellPushZ[j] -= offsetZ * scale;
                    continue;
                }

                var overlap = (reach - MathF.Sqrt(distanceSquared)) / reach;
                var first = items[sorted[i]];
                var second = items[sorted[j]];
                var side = Sideways(first, second) * overlap;
                pushX += side.X;
                pushZ += side.Z;
                var back = Sideways(second, first) * overlap;
                cellPushX[j] += back.X;
                cellPushZ[j] += back.Z;
            }

            sumX += pushX;
            sumZ += pushZ;
        }

        private void Add(ZombieLocomotion zombie, Vector3 position)
        {
            if (count == items.Length)
            {
                var grown = count * 2;
                Array.Resize(ref items, grown);
                Array.Resize(ref positions, grown);
                Array.Resize(ref radii, grown);
                Array.Resize(ref pushes, grown);
                Array.Resize(ref cells, grown);
                Array.Resize(ref sorted, grown);
                Array.Resize(ref cellX, grown + Lanes);
                Array.Resize(ref cellZ, grown + Lanes);
                Array.Resize(ref cellRadii, grown + Lanes);
                Array.Resize(ref cellPushX, grown + Lanes);
                Array.Resize(ref cellPushZ, grown + Lanes);
            }

            zombie.crowdIndex = count;
            items[count] = zombie;
            positions[count] = position;
            radii[count] = zombie.Radius;
            count++;
        }

        private int Index(float offset)
        {
            var scaled = offset * inverseCellSize;
            return scaled >= int.MaxValue ? int.MaxValue : (int)scaled;
        }
    }
}
