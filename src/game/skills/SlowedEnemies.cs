using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Skills;

/// <summary>
/// Which slowing areas hold each enemy and the speed it had before the first of them caught it. Areas that
/// overlap multiply their slowing, and when the last one lets go the enemy gets that speed back. Every area
/// lets go of everything it holds when it ends, so a record lasts only while an area holds the enemy; records
/// are kept for reuse, so catching allocates nothing once a fight is warm.
/// </summary>
internal static class SlowedEnemies
{
    [ThreadStatic]
    private static Dictionary<Enemy, Hold>? holds;

    [ThreadStatic]
    private static Stack<Hold>? spare;

    // Room for a crowd from the start, so the first busy moments of a fight do not grow them.
    private const int CrowdSize = 256;

    private static Dictionary<Enemy, Hold> Holds => holds ??= new Dictionary<Enemy, Hold>(CrowdSize, ReferenceEqualityComparer.Instance);

    private static Stack<Hold> Spare
    {
        get
        {
            if (spare is null)
            {
                spare = new Stack<Hold>(CrowdSize);
                for (int i = 0; i < CrowdSize; i++)
                {
                    spare.Push(new Hold());
                }
            }

            return spare;
        }
    }

    public static void Caught(Enemy enemy, SlowAreaSkill area)
    {
        if (!Holds.TryGetValue(enemy, out Hold? hold))
        {
            hold = Spare.TryPop(out Hold? kept) ? kept : new Hold();
            hold.BaseSpeed = enemy.moveSpeed;
            Holds.Add(enemy, hold);
        }

        hold.Areas.Add(area);
    }

    /// <summary>The speed <paramref name="enemy"/> moves at once <paramref name="area"/> lets go.</summary>
    public static float Released(Enemy enemy, SlowAreaSkill area, float speedWhenCaught)
    {
        if (!Holds.TryGetValue(enemy, out Hold? hold) || !hold.Areas.Remove(area))
        {
            return speedWhenCaught;
        }

        float speed = hold.BaseSpeed;
        foreach (SlowAreaSkill other in hold.Areas)
        {
            speed *= other.slowFactor;
        }

        if (hold.Areas.Count == 0)
        {
            Holds.Remove(enemy);
            Spare.Push(hold);
        }

        return speed;
    }

    private sealed class Hold
    {
        public float BaseSpeed { get; set; }

        public List<SlowAreaSkill> Areas { get; } = new(16);
    }
}
