using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Game.Audio;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>
/// Strikes the hit enemy, then jumps 0.1 s apart to the nearest enemy not yet struck, losing a share of its
/// damage each jump. The whole chain runs on the template's own component, so casts that overlap in time
/// share one chain: a new cast restarts it and the pending jump carries the new one on.
/// </summary>
public class ChainLightningSkill : Skill, ISkillExecutor, ISkillUpgrades
{
    private const float JumpRadius = 5f;

    private static readonly Action<SceneObject> WithEffect = static bolt => bolt.AddComponent<LightningEffect>();

    public Template? hitEffect;

    public Template? lightningLinePrefab;

    public float lightningDuration = 0.5f;

    public int bounceCount = 3;

    public float damageDecay = 0.7f;

    [RuntimeState]
    public Player? currentPlayer;

    [RuntimeState]
    public SkillData? currentSkillData;

    [RuntimeState]
    public float timeDelay = 0.1f;

    [RuntimeState]
    public float extendsMultiplier;

    private readonly List<Transform> hitTargets = [];
    private (int Bounces, float Decay)? designed;
    private float currentDamage;
    private Transform? lastTarget;
    private Vector3 currentPosition;
    private int currentBounceCount;

    internal IReadOnlyList<Transform> HitTargets => hitTargets;

    internal float CurrentChainDamage => currentDamage;

    public void SetBounceCount(int count)
    {
        KeepDesignedValues();
        bounceCount += count;
    }

    public void AddDamage(float num) => extendsMultiplier += num;

    public void SetDamageDecay(float decay)
    {
        KeepDesignedValues();
        damageDecay = decay;
    }

    public void ClearUpgrades()
    {
        extendsMultiplier = 0f;
        if (designed is { } values)
        {
            (bounceCount, damageDecay) = values;
            designed = null;
        }
    }

    // The bounce count and the decay are the designer's values until an upgrade changes them.
    private void KeepDesignedValues() => designed ??= (bounceCount, damageDecay);

    public void Init(Transform caster, Transform target, Player player, SkillData skillData)
    {
        currentPlayer = player;
        currentSkillData = skillData;
        Initialize(player.baseAttack, skillData.effectRadius, skillData, skillData.skillType);
        Execute(caster, target);
    }

    public override void Initialize(float baseDamage, float radius, SkillData data, SkillType type)
    {
        base.Initialize(baseDamage, radius, data, type);
        currentSkillData = data;
    }

    public override void Execute(Transform caster, Transform target)
    {
        if (currentSkillData is null || currentPlayer == null)
        {
            return;
        }

        hitTargets.Clear();
        if (target == null)
        {
            return;
        }

        currentPosition = target.Position;
        lastTarget = caster;

        // The upgrade cards raise extendsMultiplier; the chain's damage reads it like the other skills do.
        currentDamage = currentPlayer!.baseAttack * (currentSkillData.damageMultiplier + extendsMultiplier);
        currentBounceCount = 0;
        if (target.GetComponent<Enemy>() is not { } enemy)
        {
            return;
        }

        Strike(enemy, target);
        if (bounceCount >= 2)
        {
            Invoke(nameof(ProcessNextBounce), timeDelay);
        }
    }

    public void ProcessNextBounce()
    {
        currentBounceCount++;
        if (currentBounceCount >= bounceCount)
        {
            return;
        }

        int found = GetEnemies(currentPosition);
        Transform? next = GetNearestEnemy(found, currentPosition);
        SkillTargets.Release(found);
        if (next is null)
        {
            return;
        }

        currentDamage *= damageDecay;
        if (next.GetComponent<Enemy>() is not { } enemy)
        {
            return;
        }

        Strike(enemy, next);
        if (currentBounceCount < bounceCount - 1)
        {
            Invoke(nameof(ProcessNextBounce), timeDelay);
        }
    }

    /// <summary>Fills the skills' search buffer with the enemies within jump reach of <paramref name="centre"/>.</summary>
    public int GetEnemies(Vector3 centre) => SkillTargets.Search(centre, JumpRadius);

    /// <summary>The nearest of the first <paramref name="count"/> search results not yet struck; the first listed wins a tie.</summary>
    public Transform? GetNearestEnemy(int count, Vector3 centre)
    {
        Collider2D[] found = SkillTargets.Found;
        Transform? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            if (!IsAlive(found[i]) || hitTargets.Contains(found[i].Transform))
            {
                continue;
            }

            float distance = SkillTargets.PlanarDistanceSquared(found[i].Transform.Position, centre);
            if (distance < best)
            {
                best = distance;
                nearest = found[i].Transform;
            }
        }

        return nearest;
    }

    public void CreateLightningBetweenPoints(Transform? startTransform, Transform? endTransform)
    {
        if (startTransform == null || endTransform == null)
        {
            Log.Warning("起点或终点的Transform已被销毁，无法创建闪电特效");
            return;
        }

        if (lightningLinePrefab is null)
        {
            Log.Error("闪电预制体为空，无法创建闪电特效");
            return;
        }

        // Every bolt gets its effect; bolts come from a pool whose copies are made with it.
        SceneObject? bolt = World.Current is { } world
            ? world.Pools.Take(lightningLinePrefab, startTransform!.Position, Quaternion.Identity, WithEffect)
            : Instantiate(lightningLinePrefab, startTransform!.Position, Quaternion.Identity);
        if (bolt is null)
        {
            return;
        }

        LightningEffect effect = bolt.GetComponent<LightningEffect>() ?? bolt.AddComponent<LightningEffect>();
        effect.Initialize(startTransform, endTransform!, lightningDuration);
        AudioManager.Instance?.PlaySFX("lighting");
        LightningEffect.Place(bolt.Transform, startTransform.Position, endTransform!.Position);
    }

    private void Strike(Enemy enemy, Transform at)
    {
        enemy.TakeDamage(currentDamage);
        hitTargets.Add(at);
        if (hitEffect is not null)
        {
            PlaceCopy(hitEffect, at.Position, Quaternion.Identity);
        }

        CreateLightningBetweenPoints(lastTarget, at);
        lastTarget = at;
        currentPosition = at.Position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.LayerName != SkillTargets.EnemyLayer)
        {
            return;
        }

        Log.Info("ChainLightning OnTriggerEnter2D");
        other.GetComponent<Enemy>()?.TakeDamage(damage);
    }
}
