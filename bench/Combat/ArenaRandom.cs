using System.Numerics;

namespace Quellmarch.Bench.Combat;

/// <summary>The harness's own placements, apart from the game's generator so both arenas see the same field.</summary>
internal sealed class ArenaRandom(int seed)
{
    private readonly Random random = new(seed);

    /// <summary>A point on the ring between <paramref name="inner"/> and <paramref name="outer"/> around the origin.</summary>
    public Vector3 InRing(float inner, float outer)
    {
        float angle = (float)(random.NextDouble() * Math.Tau);
        float radius = inner + (float)random.NextDouble() * (outer - inner);
        return new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
    }

    public int Below(int count) => random.Next(count);

    /// <summary>Where a unit appears for a field of <paramref name="units"/>: a ring wide enough to hold them spread out.</summary>
    public Vector3 UnitPlace(int units) => InRing(4f, 6f + MathF.Sqrt(units) * 0.5f);

    /// <summary>An arrow's start: a short flight from its target, on the side away from the centre the crowd walks to.</summary>
    public Vector3 ShotPlace(Vector3 target)
    {
        float length = target.Length();
        Vector3 outward = length > 1e-3f ? target / length : Vector3.UnitX;
        return target + outward * (5f + (float)random.NextDouble() * 2f);
    }
}
