using Quellmarch.Engine.Core;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Waves;

namespace Quellmarch.TestSupport;

/// <summary>
/// Short waves for end-to-end tests: ordinary units come ten times as fast and the hero's arrows kill any
/// of them at once from across the field, so a wave is over seconds after its draw.
/// </summary>
public static class QuickWaves
{
    public const string Option = "--quick-waves";

    public const string Help = "waves spawn ten times as fast and the hero kills with one arrow from afar";

    private const float SpawnSpeedUp = 10f;

    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (EnemySpawner director in world.FindObjectsOfType<EnemySpawner>(includeInactive: true))
        {
            director.normalWaveConfig.spawnInterval /= SpawnSpeedUp;
        }

        foreach (Player hero in world.FindObjectsOfType<Player>(includeInactive: true))
        {
            hero.attackRange = 30f;
            hero.attackSpeed = 25f;
            hero.baseAttack = 1000f;
        }
    }
}
