namespace Quellmarch.AssetGen.Core;

/// <summary>SplitMix64: tiny, seeded and identical on every runtime, unlike a platform generator.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    public int Next(int maxExclusive) => (int)(NextULong() % (ulong)maxExclusive);
}
