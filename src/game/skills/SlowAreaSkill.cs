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

    public ParticleEffect? areaEffect;

    public Color slowEffectColor = new(0.5f, 0.8f, 1f, 0.5f);

    public float slowFactor = 0.5f;

    public float tickDamageInterval = 0.5f;

    public float duration = 5f;

    private readonly HashSet<Enemy> affectedEnemies = [];
    private readonly Dictionary<Enemy, float> originalSpeeds = [];
    private readonly List<Enemy> restoring = [];
    private float nextDamageTime;
    private bool isActive;

    internal bool IsActive => isActive;

    internal IReadOnlyCollection<Enemy> AffectedEnemies => affectedEnemies;

    public void Init(Transform caster, Transform target, Player player, SkillData skillData)
    {
        if (skillData.skillPrefab is not { } prefab)
        {
            return;
        }

        SceneObject? copy = PlaceCopy(prefab, target.Position, Quaternion.Identity);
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

        SceneObject indicator = SceneObject.Create("AreaIndicator", Transform);
        indicator.Transform.LocalPosition = Vector3.Zero;
        SpriteRenderer sprite = indicator.AddComponent<SpriteRenderer>();
        sprite.sprite = Resources.Load<Sprite>("Circle");
        sprite.color = slowEffectColor with { A = IndicatorAlpha };
        sprite.sortingLayerName = IndicatorLayer;
        sprite.sortingOrder = -1;
        indicator.Transform.LocalScale = new Vector3(2f * effectRadius, 2f * effectRadius, 1f);
        StartRoutine(EndOfLife());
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
            if (enemy != null)
            {
                RestoreEnemySpeed(enemy);
            }
        }

        restoring.Clear();
        affectedEnemies.Clear();
        originalSpeeds.Clear();
    }

    private IEnumerator EndOfLife()
    {
        yield return new WaitForSeconds(duration);
        RestoreAllEnemiesSpeeds();
        areaEffect?.Stop();
        isActive = false;
        Destroy(SceneObject, FadeSeconds);
    }

    protected override void OnDestroy() => RestoreAllEnemiesSpeeds();
}
