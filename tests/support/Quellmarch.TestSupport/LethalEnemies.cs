using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Waves;

namespace Quellmarch.TestSupport;

/// <summary>Makes an enemy's touch kill the hero at once, so end-to-end tests reach the defeat screen quickly.</summary>
public static class LethalEnemies
{
    public const string Option = "--lethal-enemies";

    public const string Help = "enemies kill the hero with one touch";

    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (Enemy enemy in world.FindObjectsOfType<Enemy>(includeInactive: true))
        {
            enemy.attackDamage = float.MaxValue;
        }

        // The wave director copies its templates, so lethal templates give lethal units, bosses included.
        foreach (EnemySpawner director in world.FindObjectsOfType<EnemySpawner>(includeInactive: true))
        {
            foreach (Template? unit in director.normalWaveConfig?.enemyPrefabs ?? [])
            {
                MakeLethal(unit);
            }

            foreach (EnemySpawner.BossConfig? boss in director.bossConfigs ?? [])
            {
                MakeLethal(boss?.bossPrefab);
            }
        }
    }

    private static void MakeLethal(Template? unit)
    {
        if (unit?.GetComponent<Enemy>() is { } enemy)
        {
            enemy.attackDamage = float.MaxValue;
        }
    }
}
