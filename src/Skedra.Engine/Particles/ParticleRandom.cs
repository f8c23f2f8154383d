namespace Skedra.Engine;

/// <summary>Small seeded generator (xorshift32) so a system with a given seed always emits the same particles.</summary>
public struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed)
    {
        // Mix the seed so that neighbouring seeds start far apart; the state must never be 0.
        var z = seed + 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        state = z == 0 ? 0x6D2B79F5u : z;
    }

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Range(int minInclusive, int maxInclusive)
        => maxInclusive <= minInclusive ? minInclusive : minInclusive + (int)(NextUInt() % (uint)(maxInclusive - minInclusive + 1));
}
