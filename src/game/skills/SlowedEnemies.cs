using System.Runtime.CompilerServices;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Skills;

/// <summary>
/// Which slowing areas hold each enemy, first catcher first. Areas that overlap multiply their slowing, and
/// when the last one lets go the enemy gets back the speed it had before any of them caught it.
/// </summary>
internal static class SlowedEnemies
{
    private static readonly ConditionalWeakTable<Enemy, List<SlowAreaSkill>> Holders = new();

    public static void Caught(Enemy enemy, SlowAreaSkill area) => Holders.GetOrCreateValue(enemy).Add(area);

    /// <summary>The speed <paramref name="enemy"/> moves at once <paramref name="area"/> lets go.</summary>
    public static float Released(Enemy enemy, SlowAreaSkill area, float speedWhenCaught)
    {
        if (!Holders.TryGetValue(enemy, out List<SlowAreaSkill>? holders))
        {
            return speedWhenCaught;
        }

        int index = holders.IndexOf(area);
        if (index < 0)
        {
            return speedWhenCaught;
        }

        float speed = index == 0 ? speedWhenCaught : holders[0].SpeedWhenCaught(enemy);
        holders.RemoveAt(index);
        foreach (SlowAreaSkill other in holders)
        {
            speed *= other.slowFactor;
        }

        if (holders.Count == 0)
        {
            Holders.Remove(enemy);
        }

        return speed;
    }
}
