using System.Numerics;

namespace Gravesteel.Engine.Rendering;

/// <summary>
/// One burst of a particle effect, frozen at the moment it started. Particle positions follow from it and
/// the burst's age alone, so the renderer draws them without any simulated state.
/// </summary>
public readonly record struct ParticleBurst(
    Vector3 Origin,
    Vector3 Direction,
    double StartTime,
    uint Seed,
    int Count,
    Colour Colour,
    float StartSpeed,
    float Lifetime,
    float Size,
    float Gravity,
    float Spread)
{
    /// <summary>Game seconds since the burst started.</summary>
    public float AgeAt(double time) => (float)(time - StartTime);

    /// <summary>True while the burst is younger than its lifetime.</summary>
    public bool IsAliveAt(double time)
    {
        var age = time - StartTime;
        return age >= 0 && age < Lifetime;
    }

    /// <summary>
    /// Where particle <paramref name="index"/> is at the age: it leaves the origin inside a cone of
    /// <see cref="Spread"/> degrees around the direction, at 60..100 % of the start speed, and falls by gravity.
    /// </summary>
    public Vector3 ParticlePosition(int index, float age)
    {
        var h1 = Hash(Seed, (uint)index, 1u);
        var h2 = Hash(Seed, (uint)index, 2u);
        var h3 = Hash(Seed, (uint)index, 3u);
        var maxAngle = Math.Clamp(Spread, 0f, 180f) * (MathF.PI / 180f);
        var cosTheta = 1f - (Unit(h1) * (1f - MathF.Cos(maxAngle)));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = Unit(h2) * 2f * MathF.PI;

        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var side = Vector3.Normalize(Vector3.Cross(helper, axis));
        var up = Vector3.Cross(axis, side);
        var heading = (axis * cosTheta) + (side * (sinTheta * MathF.Cos(phi))) + (up * (sinTheta * MathF.Sin(phi)));

        var speed = StartSpeed * (0.6f + (0.4f * Unit(h3)));
        return Origin + (heading * (speed * age)) - new Vector3(0f, 0.5f * Gravity * age * age, 0f);
    }

    private static float Unit(uint hash) => (hash >> 8) * (1f / 16777216f);

    // A small integer mix: the same inputs always give the same particle.
    private static uint Hash(uint seed, uint index, uint salt)
    {
        var h = seed ^ (index * 0x9E3779B1u) ^ (salt * 0x85EBCA77u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
