/*
 * Plays two roles with one class. On the effect template, Init places a copy, hands it damage,
 * radius, hero and healing multiplier, and schedules its removal. On the placed copy, Update heals
 * the referenced hero each frame and, once damageTimer reaches the tick rate, searches the radius
 * and damages the set of enemies. Trigger callbacks edit that same set and the hero reference
 * between ticks; the search only adds enemies, so leaving is handled by OnTriggerExit2D.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>
/// A zone placed at the hit enemy that heals the hero continuously (from the start, wherever the hero
/// stands, until the hero walks out of it) and hurts the enemies within its radius at a fixed tick.
/// </summary>
public class HealingZoneSkill : Skill, ISkillExecutor, ISkillUpgrades
{
    public ParticleEffect? healingEffect;

    public ParticleEffect? damageEffect;

    public SceneObject? rangeIndicator;

    public float healingAmount = 10f;

    public float damageTickRate = 0.3f;

    [RuntimeState]
    public float duration = 5f;

    [RuntimeState]
    public float healingMultiplier = 1f;

    [RuntimeState]
    public Player? playerReference;

    // Sized for a crowd: a pooled zone keeps its sets' room from one life to the next.
    private readonly HashSet<Enemy> enemiesInRange = new(CrowdSize);
    /// <summary>
    /// A snapshot to iterate while dealing damage, because adding to a HashSet during its
    /// enumeration would make the enumerator throw.
    /// </summary>
    private readonly List<Enemy> pass = new(CrowdSize);
    private float damageTimer;

    internal IReadOnlyCollection<Enemy> EnemiesInRange => enemiesInRange;

    /// <summary>
    /// Init reads this from the template, so a change reaches zones cast afterwards, not those
    /// already placed.
    /// </summary>
    public void SetDuration(float newDuration) => duration = newDuration;

    public void SetHealingMultiplier(float multiplier) => healingMultiplier = multiplier;

    public void ClearUpgrades()
    {
        duration = 5f;
        healingMultiplier = 1f;
    }

    public void Init(Transform caster, Transform target, Player player, SkillData skillData)
    {
        if (skillData.skillPrefab is not { } prefab)
        {
            return;
        }

        SceneObject? copy = PlaceCopy(prefab, target.Position, Quaternion.Identity);
        if (copy?.GetComponent<Skill>() is { } effect)
        {
            effect.Initialize(skillData.damageMultiplier * player.baseAttack, skillData.effectRadius, skillData, skillData.skillType);
            if (effect is HealingZoneSkill zone)
            {
                zone.playerReference = player;

                // The upgrade is set on the template; later zones must heal by it or it would change nothing.
                zone.healingMultiplier = healingMultiplier;
            }
        }

        Destroy(copy, duration);
    }

    protected override void Start()
    {
        if (rangeIndicator is not null)
        {
            // The scale is the diameter, so a radius of 2 gives 4 by 4.
            rangeIndicator.Transform.LocalScale = new Vector3(2f * effectRadius, 2f * effectRadius, 1f);
        }
    }

    protected override void Update()
    {
        if (playerReference != null)
        {
            // Scaling by frame time makes the amount a rate: 10 with multiplier 1 heals 10 per
            // second, or 0.2 in a 0.02 s frame.
            playerReference!.ModifyCurrentHealth(healingAmount * healingMultiplier * Time.DeltaTime);
            if (healingEffect is not null && !healingEffect.isPlaying)
            {
                healingEffect.Play();
            }
        }

        damageTimer += Time.DeltaTime;
        // The timer restarts from zero and drops any overshoot: at a rate of 0.3 with 0.125 s
        // frames, a tick comes every third frame, at 0.375 s.
        if (damageTimer < damageTickRate)
        {
            return;
        }

        int found = SkillTargets.Search(Transform.Position, effectRadius);
        Collider2D[] hits = SkillTargets.Found;
        for (int i = 0; i < found; i++)
        {
            if (hits[i].GetComponent<Enemy>() is { } enemy)
            {
                // The set keeps an enemy once, even if a trigger already added it or several of
                // its colliders are found, so it takes one hit per tick.
                enemiesInRange.Add(enemy);
            }
        }

        // Clears the shared buffer that hits points to, so it must follow the loop.
        SkillTargets.Release(found);
        DamageEnemiesInRange();
        damageTimer = 0f;
    }

    private void DamageEnemiesInRange()
    {
        if (enemiesInRange.Count == 0)
        {
            return;
        }

        pass.Clear();
        pass.AddRange(enemiesInRange);
        foreach (Enemy enemy in pass)
        {
            if (enemy == null)
            {
                continue;
            }

            enemy.TakeDamage(damage);
            if (damageEffect is not null)
            {
                // One effect serves all enemies, so it ends the tick at the last one damaged.
                damageEffect.Transform.Position = enemy.Transform.Position;
                if (!damageEffect.isPlaying)
                {
                    damageEffect.Play();
                }
            }
        }

        pass.Clear();
        enemiesInRange.RemoveWhere(static e => e == null);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string layer = other.SceneObject.LayerName;
        if (layer == "player")
        {
            playerReference = other.GetComponent<Player>();
        }
        else if (layer == SkillTargets.EnemyLayer && other.GetComponent<Enemy>() is { } enemy)
        {
            enemiesInRange.Add(enemy);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        string layer = other.SceneObject.LayerName;
        if (layer == "player")
        {
            playerReference = null;
        }
        else if (layer == SkillTargets.EnemyLayer && other.GetComponent<Enemy>() is { } enemy)
        {
            enemiesInRange.Remove(enemy);
        }
    }

    /// <summary>
    /// A pooled zone must not carry enemies into its next life.
    /// </summary>
    protected override void OnDestroy() => enemiesInRange.Clear();
}
