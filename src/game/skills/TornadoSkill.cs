using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Routines;
using Quellmarch.Game.Audio;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>
/// Places short-lived tornadoes at the hit enemy and its nearest neighbours; enemies inside move at the
/// tornado's slowdown and take its damage in steps. Leaving sets an enemy's speed multiplier back to exactly 1.
/// </summary>
public class TornadoSkill : Skill, ISkillExecutor, ISkillUpgrades
{
    private const float SearchRadius = 50f;

    public float damageInterval = 0.5f;

    public float slowdownFactor = 0.5f;

    public float duration = 2f;

    [RuntimeState]
    public float count = 1f;

    [RuntimeState]
    public float extendsMultiplier;

    // Sized for a crowd: a pooled tornado keeps its sets' room from one life to the next.
    private readonly HashSet<Enemy> affectedEnemies = new(CrowdSize);
    private readonly List<Enemy> pass = new(CrowdSize);

    // Tornadoes come from a pool: the damage routine's body and handle are made once per copy.
    [KeptInPool]
    private DamageTicks? ticks;
    [KeptInPool]
    private Routine? ticking;

    internal IReadOnlyCollection<Enemy> AffectedEnemies => affectedEnemies;

    public void AddCount(int num) => count += num;

    public void AddDamage(float num) => extendsMultiplier += num;

    public void ClearUpgrades()
    {
        count = 1f;
        extendsMultiplier = 0f;
    }

    public void Init(Transform caster, Transform target, Player player, SkillData skillData)
    {
        float extra = extendsMultiplier;
        float tornadoes = count;
        if (skillData.skillPrefab is not { } prefab)
        {
            return;
        }

        AudioManager.Instance?.PlaySFX("wind1");
        Vector3 centre = target.Position;
        int found = SkillTargets.Search(centre, SearchRadius);
        if (found == 0)
        {
            return;
        }

        SkillTargets.SortByDistance(found, centre);
        Collider2D[] sorted = SkillTargets.Found;
        float tornadoDamage = (skillData.damageMultiplier + extra) * player.baseAttack;
        for (int i = 0; i < tornadoes && i < found; i++)
        {
            Vector3 at = i == 0 ? centre : sorted[i].Transform.Position;
            SceneObject? copy = PlaceCopy(prefab, at, Quaternion.Identity);
            copy?.GetComponent<Skill>()?.Initialize(tornadoDamage, skillData.effectRadius, skillData, skillData.skillType);
            if (Log.IsEnabled(LogLevel.Info))
            {
                Log.Info("释放龙卷风技能: " + skillData.skillName + " 在敌人: " + sorted[i].SceneObject.Name);
            }
        }

        SkillTargets.Release(found);
    }

    protected override void Start()
    {
        ticks ??= new DamageTicks(this);
        ticks.Begin();
        ticking = StartRoutine(ticks, ticking);
        Destroy(SceneObject, duration);
    }

    /// <summary>Every enemy inside takes <c>damageInterval × damage</c> at once and then every <c>damageInterval</c> seconds.</summary>
    private void DealDamage()
    {
        pass.Clear();
        pass.AddRange(affectedEnemies);
        foreach (Enemy enemy in pass)
        {
            if (enemy != null)
            {
                enemy.TakeDamage(damageInterval * damage);
            }
        }

        pass.Clear();
    }

    /// <summary>The damage routine's body, endless until the tornado ends; the wait is read once per run.</summary>
    private sealed class DamageTicks(TornadoSkill tornado) : IEnumerator
    {
        private WaitForSeconds? wait;

        public object? Current => wait;

        public void Begin()
        {
            if (wait is null || wait.Seconds != tornado.damageInterval)
            {
                wait = new WaitForSeconds(tornado.damageInterval);
            }
        }

        public bool MoveNext()
        {
            tornado.DealDamage();
            return true;
        }

        public void Reset() => Begin();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.LayerName == SkillTargets.EnemyLayer && other.GetComponent<Enemy>() is { } enemy)
        {
            affectedEnemies.Add(enemy);
            enemy.speedMultiplier = slowdownFactor;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.SceneObject.LayerName == SkillTargets.EnemyLayer && other.GetComponent<Enemy>() is { } enemy)
        {
            affectedEnemies.Remove(enemy);
            enemy.speedMultiplier = 1f;
        }
    }

    protected override void OnDestroy()
    {
        foreach (Enemy enemy in affectedEnemies)
        {
            if (enemy != null)
            {
                enemy.speedMultiplier = 1f;
            }
        }

        affectedEnemies.Clear();
    }
}
