namespace Gravesteel.Game.Services.Sound;

/// <summary>A seeded xorshift generator: every clip renders the same on every machine.</summary>
internal sealed class SynthRandom
{
    private uint state;

    public SynthRandom(uint seed) => state = seed == 0 ? 0x6D2B79F5u : seed;

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float NextFloat()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>White noise sample, -1 to 1.</summary>
    public float NextNoise() => NextFloat() * 2f - 1f;
}
