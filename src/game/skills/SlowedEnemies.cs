using System.Runtime.CompilerServices;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Skills;

/// <summary>
/// Which slowing areas hold each enemy and the speed it had before the first of them caught it. Areas that
/// overlap multiply their slowing, and when the last one lets go the enemy gets that speed back.
/// </summary>
internal static class SlowedEnemies
{
    private static readonly ConditionalWeakTable<Enemy, Hold> Holds = new();

    public static void Caught(Enemy enemy, SlowAreaSkill area)
    {
        if (!Holds.TryGetValue(enemy, out Hold? hold))
        {
            hold = new Hold(enemy.moveSpeed);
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
        }

        return speed;
    }

    private sealed class Hold(float baseSpeed)
    {
        public float BaseSpeed { get; } = baseSpeed;

        public List<SlowAreaSkill> Areas { get; } = [];
    }
}
