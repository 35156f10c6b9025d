using System.Numerics;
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

    /// <summary>Ground speed of its own walk last frame, in world units per second.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>True while the zombie may walk: its mind has a target out of range, it is alive and shown.</summary>
    public bool IsChasing => IsShown && ai is { player: not null, isInAttackRange: false, totalHealth: > 0f };

    internal float Radius => float.IsFinite(separationRadius) && separationRadius > 0f ? separationRadius : 0f;

    internal bool IsStanding => IsShown && !IsDestroyed && ai is { totalHealth: > 0f };

    protected override void OnShown() => Live.Add(this);

    protected override void OnHidden()
    {
        Live.Remove(this);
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
            var push = Grid.PushFor(this, Live);
            walked = Walk(dt, Crowding(push));
            Separate(push, dt);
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
    private float Walk(float dt, float crowding)
    {
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f || !float.IsFinite(speed) || speed <= 0f)
        {
            return 0f;
        }

        var step = speed * dt * (1f - (CrowdSlowdown * crowding));
        Transform.Position += Vector3.Normalize(forward) * step;
        return step;
    }

    private void Separate(Vector3 push, float dt)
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

        Transform.Position += push * (MathF.Max(0f, separationSpeed) * dt);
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
    /// The frame's crowd as a hashed uniform grid: built once per frame from the live zombies of one engine,
    /// reusing its arrays, so each zombie looks only at the nine cells around it.
    /// </summary>
    private sealed class CrowdGrid
    {
        private GameEngine? engine;
        private long frame = -1;
        private ZombieLocomotion[] items = new ZombieLocomotion[64];
        private Vector3[] positions = new Vector3[64];
        private int[] next = new int[64];
        private int[] heads = new int[128];
        private int count;
        private float cellSize = 1f;

        /// <summary>The sum of pushes away from every neighbour within reach, each 0..1 by overlap.</summary>
        public Vector3 PushFor(ZombieLocomotion self, List<ZombieLocomotion> live)
        {
            var owner = self.Engine;
            if (!ReferenceEquals(owner, engine) || owner.Time.FrameCount != frame)
            {
                Build(owner, live);
            }

            var here = self.Transform.Position;
            var cx = Cell(here.X);
            var cz = Cell(here.Z);
            // Two of the nine cells may hash to one slot: visit each slot once so nobody is counted twice.
            Span<int> slots = stackalloc int[9];
            var slotCount = 0;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    var slot = Slot(cx + dx, cz + dz);
                    if (!slots[..slotCount].Contains(slot))
                    {
                        slots[slotCount++] = slot;
                    }
                }
            }

            var push = Vector3.Zero;
            for (var s = 0; s < slotCount; s++)
            {
                for (var i = heads[slots[s]]; i >= 0; i = next[i])
                {
                    if (!ReferenceEquals(items[i], self))
                    {
                        push += Away(self, here, items[i], positions[i]);
                    }
                }
            }

            return push;
        }

        private static Vector3 Away(ZombieLocomotion self, Vector3 here, ZombieLocomotion other, Vector3 there)
        {
            var reach = (self.Radius + other.Radius) * 0.5f;
            var offset = here - there;
            offset.Y = 0f;
            var distanceSquared = offset.LengthSquared();
            if (reach <= 0f || distanceSquared >= reach * reach)
            {
                return Vector3.Zero;
            }

            var distance = MathF.Sqrt(distanceSquared);
            Vector3 away;
            if (distance > 1e-4f)
            {
                away = offset / distance;
            }
            else
            {
                // Standing on the same spot: split sideways, each to its own side.
                var side = self.Transform.Right;
                side.Y = 0f;
                side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
                away = self.SceneObject.CreationIndex < other.SceneObject.CreationIndex ? side : -side;
            }

            return away * ((reach - distance) / reach);
        }

        private void Build(GameEngine owner, List<ZombieLocomotion> live)
        {
            engine = owner;
            frame = owner.Time.FrameCount;
            count = 0;
            var largest = 0f;
            for (var i = live.Count - 1; i >= 0; i--)
            {
                var zombie = live[i];
                if (zombie.IsDestroyed || !zombie.IsShown || zombie.Engine.IsShutDown)
                {
                    // Hidden hooks do not run when an engine shuts down; drop what it left behind.
                    live.RemoveAt(i);
                    continue;
                }

                if (!ReferenceEquals(zombie.Engine, owner) || !zombie.IsStanding)
                {
                    continue;
                }

                Add(zombie);
                largest = MathF.Max(largest, zombie.Radius);
            }

            cellSize = MathF.Max(largest, 0.1f);
            var slots = 16;
            while (slots < count * 2)
            {
                slots *= 2;
            }

            if (heads.Length < slots)
            {
                heads = new int[slots];
            }

            Array.Fill(heads, -1);
            for (var i = 0; i < count; i++)
            {
                var slot = Slot(Cell(positions[i].X), Cell(positions[i].Z));
                next[i] = heads[slot];
                heads[slot] = i;
            }
        }

        private void Add(ZombieLocomotion zombie)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
                Array.Resize(ref positions, count * 2);
                Array.Resize(ref next, count * 2);
            }

            items[count] = zombie;
            positions[count] = zombie.Transform.Position;
            count++;
        }

        private int Cell(float coordinate)
        {
            var cell = MathF.Floor(coordinate / cellSize);
            return float.IsFinite(cell) ? (int)Math.Clamp(cell, -1e6f, 1e6f) : 0;
        }

        // Any two cells may share a slot; the distance test sorts out the strangers.
        private int Slot(int x, int z) => (int)((uint)((x * 73856093) ^ (z * 19349663)) & (uint)(heads.Length - 1));
    }
}
