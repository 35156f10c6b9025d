using System.Numerics;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Rendering;

/// <summary>
/// A burst of particles at its object's position, such as sparks or blood. Each play keeps a frozen copy of the
/// settings in a small ring of recent bursts; the renderer draws them from their start, seed and age.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Bursts kept at once; a play beyond them replaces the oldest.</summary>
    public const int MaxBursts = 4;

    private ParticleBurst[] bursts = [];
    private int start;
    private int count;
    private uint plays;
    private int particleCount = 16;
    private float lifetime = 0.6f;
    private float spread = 45f;

    /// <summary>Particles in one burst.</summary>
    public int Count
    {
        get => particleCount;
        set => particleCount = Math.Max(value, 0);
    }

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Metres per second a particle leaves with, at most.</summary>
    public float StartSpeed { get; set; } = 3f;

    /// <summary>Game seconds a burst lasts.</summary>
    public float Lifetime
    {
        get => lifetime;
        set => lifetime = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Particle size in metres.</summary>
    public float Size { get; set; } = 0.08f;

    /// <summary>Downward acceleration in metres per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Half-angle in degrees of the cone particles leave in; 180 is every way.</summary>
    public float Spread
    {
        get => spread;
        set => spread = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 180f);
    }

    /// <summary>The cone's axis in the object's own space; it turns with the object.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>True while a burst is younger than its lifetime.</summary>
    public bool IsPlaying
    {
        get
        {
            if (count == 0 || IsDestroyed)
            {
                return false;
            }

            var now = Time.Time;
            for (var i = 0; i < count; i++)
            {
                if (bursts[(start + i) % MaxBursts].IsAliveAt(now))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Bursts kept, alive or not; read them oldest first through <see cref="GetBurst"/>.</summary>
    public int BurstCount => count;

    /// <summary>The burst at an index, 0 the oldest.</summary>
    public ParticleBurst GetBurst(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        return bursts[(start + index) % MaxBursts];
    }

    /// <summary>Starts a burst at the object's current world position.</summary>
    public void Play()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"ParticleEffect on \"{SceneObject.Name}\": cannot play while hidden.");
            return;
        }

        if (bursts.Length == 0)
        {
            bursts = new ParticleBurst[MaxBursts];
        }

        var burst = new ParticleBurst(
            Transform.Position,
            Vector3.Transform(Direction, Transform.Rotation),
            Time.Time,
            Seed(),
            particleCount,
            Colour,
            StartSpeed,
            lifetime,
            Size,
            Gravity,
            spread);
        if (count == MaxBursts)
        {
            bursts[start] = burst;
            start = (start + 1) % MaxBursts;
        }
        else
        {
            bursts[(start + count) % MaxBursts] = burst;
            count++;
        }
    }

    /// <summary>Removes every burst at once.</summary>
    public void Stop()
    {
        start = 0;
        count = 0;
    }

    protected override void OnHidden() => Stop();

    internal override void OnAttached() => Engine.Render.Add(this);

    internal override void OnDetached() => Engine.Render.Remove(this);

    // Differs per object and per play, and never draws on the game's random numbers.
    private uint Seed() => (uint)SceneObject.CreationIndex * 0x9E3779B1u ^ (++plays * 0x85EBCA77u);
}
