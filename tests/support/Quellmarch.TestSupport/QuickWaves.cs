using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Waves;

namespace Quellmarch.TestSupport;

/// <summary>
/// Short waves for end-to-end tests: ordinary units come ten times as fast and the hero's arrows kill any
/// of them at once from across the field, so a wave is over seconds after its draw. Waves that pick their
/// own kinds end only by time, so they are also cut to a sixth of their length. A boss still stands
/// long enough against those arrows and the skills they set off to show each of its attacks, and the hero
/// takes thirty times the hits, so a quick run reaches its last wave. Units are born beside the hero's starting
/// spot, in view.
/// </summary>
public static class QuickWaves
{
    public const string Option = "--quick-waves";

    public const string Help = "waves spawn ten times as fast, the hero kills with one arrow from afar and takes thirty times the hits, bosses stand about 30 s";

    private const float SpawnSpeedUp = 10f;
    private const float TimedWaveShortening = 6f;
    private const float QuickAttackSpeed = 25f;
    private const float QuickAttack = 1000f;

    // Long enough for the slowest opening attack, the slime's first acid pool (3 s delay, 3-5 s loop, 2 s warning),
    // and for a boss born across the field to walk into view.
    private const float BossStandSeconds = 30f;
    /// <summary>How many times its own health the quick hero has.</summary>
    public const float HeroToughness = 30f;

    private const float InViewHalfWidth = 9f;

    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (EnemySpawner director in world.FindObjectsOfType<EnemySpawner>(includeInactive: true))
        {
            director.normalWaveConfig.spawnInterval /= SpawnSpeedUp;

            // Every unit is born on the hero's starting row, at most a view's half-width from its start, so a
            // fight is on screen while the hero stands there.
            director.spawnAreaBackground = null;
            director.spawnAreaMin = new Vector2(-InViewHalfWidth, 0f);
            director.spawnAreaMax = new Vector2(InViewHalfWidth, 0f);
            foreach (EnemySpawner.SpecificWaveConfig? wave in director.waveConfigs ?? [])
            {
                if (wave is not null)
                {
                    wave.spawnInterval /= SpawnSpeedUp;
                    wave.duration /= TimedWaveShortening;
                }
            }

            foreach (EnemySpawner.BossConfig? boss in director.bossConfigs ?? [])
            {
                // Set, not scaled: the templates are shared, and a reloaded scene applies this again.
                if (boss?.bossPrefab?.GetComponent<Enemy>() is { } unit)
                {
                    unit.health = BossStandSeconds * QuickAttackSpeed * QuickAttack;
                    if (unit.GetComponent<BossStand>() is null)
                    {
                        unit.SceneObject.AddComponent<BossStand>().seconds = BossStandSeconds;
                    }
                }
            }
        }

        foreach (Player hero in world.FindObjectsOfType<Player>(includeInactive: true))
        {
            hero.attackRange = 30f;
            hero.attackSpeed = QuickAttackSpeed;
            hero.baseAttack = QuickAttack;
            hero.ModifyMaxHealth((HeroToughness - 1f) * hero.maxHealth);
        }
    }
}
