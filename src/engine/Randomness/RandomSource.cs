using System.Numerics;

namespace Quellmarch.Engine.Randomness;

/// <summary>
/// The engine's global random generator (PCG32): floats uniform in [min, max] with both ends included,
/// integers uniform in [min, max). Seeded for tests and replays; the same seed gives the same game.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private ulong state;
    private int generalSeeds;

    public RandomSource(int? seed = null)
    {
        InitState(seed ?? Environment.TickCount);
    }

    public int Seed { get; private set; }

    public void InitState(int seed)
    {
        Seed = seed;
        state = 0;
        NextUInt();
        state += unchecked((ulong)seed);
        NextUInt();
        generalSeeds = 0;
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = unchecked(old * Multiplier + Increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform over the disc of radius 1 around the origin.</summary>
    public Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.Tau);
        float distance = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
    }

    /// <summary>
    /// A fresh general-purpose generator with its own seed, for draws that must not disturb the global
    /// sequence. Its seed derives from the global seed, so a seeded world is reproducible.
    /// </summary>
    public System.Random CreateGeneral()
    {
        int seed = unchecked(Seed * 31 + 0x5bd1e995 * ++generalSeeds);
        return new System.Random(seed);
    }
}
