using Quellmarch.Engine.Core;
using Quellmarch.Engine.Services;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Skills;

/// <summary>
/// Which slowing areas hold each enemy and the speed it had before the first of them caught it. Areas that
/// overlap multiply their slowing, and when the last one lets go the enemy gets that speed back. Every area
/// lets go of everything it holds when it ends, so a record lasts only while an area holds the enemy; records
/// are kept for reuse, so catching allocates nothing once a fight is warm. One table per world.
/// </summary>
internal sealed class SlowedEnemies
{
    // Room for a crowd from the start, so the first busy moments of a fight do not grow them.
    private const int CrowdSize = 256;

    private static readonly SingleInstance<SlowedEnemies> perWorld = SingleInstance.Plain(() => new SlowedEnemies());

    private readonly Dictionary<Enemy, Hold> holds = new(CrowdSize, ReferenceEqualityComparer.Instance);
    private readonly Stack<Hold> spare = new(CrowdSize);

    private SlowedEnemies()
    {
        for (int i = 0; i < CrowdSize; i++)
        {
            spare.Push(new Hold());
        }
    }

    public static void Caught(Enemy enemy, SlowAreaSkill area) => Of(area)?.Catch(enemy, area);

    /// <summary>The speed <paramref name="enemy"/> moves at once <paramref name="area"/> lets go.</summary>
    public static float Released(Enemy enemy, SlowAreaSkill area, float speedWhenCaught) =>
        Of(area) is { } table ? table.Release(enemy, area, speedWhenCaught) : speedWhenCaught;

    private static SlowedEnemies? Of(SlowAreaSkill area) =>
        (area.World ?? World.Current) is { } world ? perWorld.In(world) : null;

    private void Catch(Enemy enemy, SlowAreaSkill area)
    {
        if (!holds.TryGetValue(enemy, out Hold? hold))
        {
            hold = spare.TryPop(out Hold? kept) ? kept : new Hold();
            hold.BaseSpeed = enemy.moveSpeed;
            holds.Add(enemy, hold);
        }

        hold.Areas.Add(area);
    }

    private float Release(Enemy enemy, SlowAreaSkill area, float speedWhenCaught)
    {
        if (!holds.TryGetValue(enemy, out Hold? hold) || !hold.Areas.Remove(area))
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
            holds.Remove(enemy);
            spare.Push(hold);
        }

        return speed;
    }

    private sealed class Hold
    {
        public float BaseSpeed { get; set; }

        public List<SlowAreaSkill> Areas { get; } = new(16);
    }
}
