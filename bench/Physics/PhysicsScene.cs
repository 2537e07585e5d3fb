using System.Numerics;

namespace Quellmarch.Bench.Physics;

/// <summary>
/// The bodies both engines get: enemies (dynamic circles) spread over a square arena walled on four
/// sides, all heading for its centre so they crowd; projectiles (trigger circles) flying straight and
/// wrapping at the walls; and the points of the overlap queries.
/// </summary>
internal sealed class PhysicsScene
{
    public const float EnemyRadius = 0.4f;
    public const float ProjectileRadius = 0.15f;
    public const float EnemySpeed = 2f;
    public const float ProjectileSpeed = 15f;
    public const float QueryRadius = 3f;
    public const int QueriesPerStep = 100;
    public const float WallThickness = 1f;

    public PhysicsScene(int enemies, int projectiles, int seed)
    {
        // About one enemy per 2.5 square units at the start: a busy screen, not a solid pile.
        HalfSize = MathF.Sqrt(enemies * 2.5f) * 0.5f + 2f;
        crowdRadius = MathF.Sqrt(enemies / MathF.PI);
        var random = new Random(seed);
        Enemies = new Vector2[enemies];
        for (int i = 0; i < enemies; i++)
        {
            Enemies[i] = RandomPoint(random, HalfSize - 1f);
        }

        Projectiles = new Vector2[projectiles];
        ProjectileVelocities = new Vector2[projectiles];
        for (int i = 0; i < projectiles; i++)
        {
            Projectiles[i] = RandomPoint(random, HalfSize - 1f);
            float angle = (float)(random.NextDouble() * Math.Tau);
            ProjectileVelocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ProjectileSpeed;
        }

        QueryPoints = new Vector2[QueriesPerStep * 16];
        for (int i = 0; i < QueryPoints.Length; i++)
        {
            QueryPoints[i] = RandomPoint(random, HalfSize - 1f);
        }
    }

    private readonly float crowdRadius;

    public float HalfSize { get; }

    public Vector2[] Enemies { get; }

    public Vector2[] Projectiles { get; }

    public Vector2[] ProjectileVelocities { get; }

    public Vector2[] QueryPoints { get; }

    /// <summary>The four walls as (centre, size), just outside the arena.</summary>
    public (Vector2 Center, Vector2 Size)[] Walls =>
    [
        (new Vector2(HalfSize + WallThickness / 2f, 0f), new Vector2(WallThickness, HalfSize * 2f + 2f * WallThickness)),
        (new Vector2(-HalfSize - WallThickness / 2f, 0f), new Vector2(WallThickness, HalfSize * 2f + 2f * WallThickness)),
        (new Vector2(0f, HalfSize + WallThickness / 2f), new Vector2(HalfSize * 2f, WallThickness)),
        (new Vector2(0f, -HalfSize - WallThickness / 2f), new Vector2(HalfSize * 2f, WallThickness)),
    ];

    /// <summary>
    /// Velocity of enemy <paramref name="index"/>: towards the hero, who walks a slow circle round the
    /// centre, until it reaches its own distance from him. The distances fill a disc at about one enemy
    /// per square unit, so the crowd is packed and keeps being pushed, yet has room to settle.
    /// </summary>
    public Vector2 EnemyVelocity(int index, Vector2 position, int step)
    {
        float t = step * 0.02f * 0.5f;
        Vector2 hero = new Vector2(MathF.Cos(t), MathF.Sin(t)) * 3f;
        Vector2 toHero = hero - position;
        float distance = toHero.Length();
        float stop = MathF.Sqrt((index + 0.5f) / Enemies.Length) * crowdRadius;
        return distance <= stop ? Vector2.Zero : toHero * (EnemySpeed / distance);
    }

    /// <summary>A projectile that left the arena comes back on the far side.</summary>
    public bool Wrap(ref Vector2 position)
    {
        float limit = HalfSize - 0.5f;
        bool wrapped = false;
        if (MathF.Abs(position.X) > limit)
        {
            position.X = -MathF.Sign(position.X) * (limit - 0.1f);
            wrapped = true;
        }

        if (MathF.Abs(position.Y) > limit)
        {
            position.Y = -MathF.Sign(position.Y) * (limit - 0.1f);
            wrapped = true;
        }

        return wrapped;
    }

    /// <summary>Overlap between enemies left after a step: mean over touching pairs and the worst, in units.</summary>
    public static (double Mean, double Worst, int Pairs) Penetration(IReadOnlyList<Vector2> positions)
    {
        double sum = 0;
        double worst = 0;
        int pairs = 0;
        float reach = EnemyRadius * 2f;
        for (int i = 0; i < positions.Count; i++)
        {
            for (int j = i + 1; j < positions.Count; j++)
            {
                float depth = reach - Vector2.Distance(positions[i], positions[j]);
                if (depth > 0f)
                {
                    sum += depth;
                    worst = Math.Max(worst, depth);
                    pairs++;
                }
            }
        }

        return (pairs == 0 ? 0 : sum / pairs, worst, pairs);
    }

    private static Vector2 RandomPoint(Random random, float half) =>
        new((float)(random.NextDouble() * 2 - 1) * half, (float)(random.NextDouble() * 2 - 1) * half);
}
