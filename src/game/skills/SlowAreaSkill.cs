using System.Collections;
using System.Globalization;
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>
/// An area placed at the hit enemy that halves the speed of the enemies it catches and hurts every enemy
/// within its radius at a fixed tick; it lets them go when they leave or when it ends, then fades for a second.
/// </summary>
public class SlowAreaSkill : Skill, ISkillExecutor
{
    private const float IndicatorAlpha = 0.3f;
    private const float FadeSeconds = 1f;

    // Under the crowd and above the ground, behind the area's own visual.
    private const string IndicatorLayer = "Items";
    private const string IndicatorName = "AreaIndicator";

    // Areas come from a pool whose copies are made with their indicator, which Start sets up.
    private static readonly Action<SceneObject> WithIndicator = static area =>
    {
        var indicator = new SceneObject(IndicatorName);
        indicator.Transform.SetParent(area.Transform, false);
        indicator.AddComponent<SpriteRenderer>();
    };

    public ParticleEffect? areaEffect;

    public Color slowEffectColor = new(0.5f, 0.8f, 1f, 0.5f);

    public float slowFactor = 0.5f;

    public float tickDamageInterval = 0.5f;

    public float duration = 5f;

    // Sized for a crowd from the start: a pooled area's sets keep their room from one life to the next,
    // and growing them in a later, busier life would allocate mid-fight.
    private readonly HashSet<Enemy> affectedEnemies = new(CrowdSize);
    private readonly Dictionary<Enemy, float> originalSpeeds = new(CrowdSize);
    private readonly List<Enemy> restoring = new(CrowdSize);
    private float nextDamageTime;
    private bool isActive;
    [KeptInPool]
    private EndingAfter? ending;
    [KeptInPool]
    private Routine? endingRoutine;

    internal bool IsActive => isActive;

    internal IReadOnlyCollection<Enemy> AffectedEnemies => affectedEnemies;

    public void Init(Transform caster, Transform target, Player player, SkillData skillData)
    {
        if (skillData.skillPrefab is not { } prefab)
        {
            return;
        }

        SceneObject? copy = World.Current is { } world
            ? world.Pools.Take(prefab, target.Position, Quaternion.Identity, WithIndicator)
            : Instantiate(prefab, target.Position, Quaternion.Identity);
        copy?.GetComponent<Skill>()?.Initialize(skillData.damageMultiplier * player.baseAttack, skillData.effectRadius, skillData, skillData.skillType);
        Vector3 at = target.Position;
        if (!Log.IsEnabled(LogLevel.Info))
        {
            return;
        }

        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "Executing Slow Area Skill: {0} at position: ({1:F2}, {2:F2}, {3:F2})",
            skillData.skillName,
            at.X,
            at.Y,
            at.Z));
    }

    protected override void Start()
    {
        nextDamageTime = Time.GameTime;
        isActive = true;
        if (areaEffect is not null)
        {
            areaEffect.duration = duration;
            areaEffect.startColor = slowEffectColor;
            areaEffect.emissionRadius = effectRadius;
            areaEffect.Play();
        }

        SceneObject indicator = Transform.Find(IndicatorName)?.SceneObject ?? SceneObject.Create(IndicatorName, Transform);
        indicator.Transform.LocalPosition = Vector3.Zero;
        SpriteRenderer sprite = indicator.GetComponent<SpriteRenderer>() ?? indicator.AddComponent<SpriteRenderer>();
        sprite.sprite = Resources.Load<Sprite>("Circle");
        sprite.color = slowEffectColor with { A = IndicatorAlpha };
        sprite.sortingLayerName = IndicatorLayer;
        sprite.sortingOrder = -1;
        indicator.Transform.LocalScale = new Vector3(2f * effectRadius, 2f * effectRadius, 1f);
        ending ??= new EndingAfter(this);
        ending.Begin();
        endingRoutine = StartRoutine(ending, endingRoutine);
    }

    protected override void Update()
    {
        if (isActive && Time.GameTime >= nextDamageTime)
        {
            ApplyAreaEffect();
            nextDamageTime = Time.GameTime + tickDamageInterval;
        }
    }

    private void ApplyAreaEffect()
    {
        LetGoOfTheDead();
        int found = SkillTargets.Search(Transform.Position, effectRadius);
        Collider2D[] hits = SkillTargets.Found;
        restoring.Clear();
        for (int i = 0; i < found; i++)
        {
            if (hits[i].GetComponent<Enemy>() is { } enemy)
            {
                restoring.Add(enemy);
            }
        }

        SkillTargets.Release(found);
        foreach (Enemy enemy in restoring)
        {
            if (affectedEnemies.Add(enemy))
            {
                originalSpeeds[enemy] = enemy.moveSpeed;
                SlowedEnemies.Caught(enemy, this);
                enemy.moveSpeed *= slowFactor;
            }

            enemy.TakeDamage(damage);
        }

        restoring.Clear();
    }

    /// <summary>
    /// A unit that died inside is let go at the next tick: its speed back for its fade, its record dropped if it
    /// is gone. Held longer, a unit taken again from its pool would get the speed of its last life when the area ends.
    /// </summary>
    private void LetGoOfTheDead()
    {
        restoring.Clear();
        foreach (Enemy enemy in affectedEnemies)
        {
            if (!IsAlive(enemy) || enemy.isDead)
            {
                restoring.Add(enemy);
            }
        }

        foreach (Enemy enemy in restoring)
        {
            if (IsAlive(enemy))
            {
                RestoreEnemySpeed(enemy);
                continue;
            }

            SlowedEnemies.Released(enemy, this, 0f);
            affectedEnemies.Remove(enemy);
            originalSpeeds.Remove(enemy);
        }

        restoring.Clear();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.SceneObject.LayerName == SkillTargets.EnemyLayer && other.GetComponent<Enemy>() is { } enemy && affectedEnemies.Contains(enemy))
        {
            RestoreEnemySpeed(enemy);
        }
    }

    private void RestoreEnemySpeed(Enemy enemy)
    {
        if (!originalSpeeds.TryGetValue(enemy, out float speed))
        {
            return;
        }

        enemy.moveSpeed = SlowedEnemies.Released(enemy, this, speed);
        affectedEnemies.Remove(enemy);
        originalSpeeds.Remove(enemy);
    }

    private void RestoreAllEnemiesSpeeds()
    {
        restoring.Clear();
        restoring.AddRange(affectedEnemies);
        foreach (Enemy enemy in restoring)
        {
            if (IsAlive(enemy))
            {
                RestoreEnemySpeed(enemy);
            }
            else
            {
                // A unit gone has no speed to get back, but its record must not outlive the area.
                SlowedEnemies.Released(enemy, this, 0f);
            }
        }

        restoring.Clear();
        affectedEnemies.Clear();
        originalSpeeds.Clear();
    }

    private void EndOfLife()
    {
        RestoreAllEnemiesSpeeds();
        areaEffect?.Stop();
        isActive = false;
        Destroy(SceneObject, FadeSeconds);
    }

    /// <summary>The end-of-life routine's body: waits <see cref="duration"/> seconds of game time, then ends the area.</summary>
    private sealed class EndingAfter(SlowAreaSkill area) : IEnumerator
    {
        private WaitForSeconds? wait;
        private int step;

        public object? Current => step == 1 ? wait : null;

        public void Begin()
        {
            step = 0;
            if (wait is null || wait.Seconds != area.duration)
            {
                wait = new WaitForSeconds(area.duration);
            }
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                return true;
            }

            if (step == 1)
            {
                step = 2;
                area.EndOfLife();
            }

            return false;
        }

        public void Reset() => Begin();
    }

    protected override void OnDestroy() => RestoreAllEnemiesSpeeds();
}
