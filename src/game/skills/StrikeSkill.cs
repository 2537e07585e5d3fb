using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Game.Audio;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>
/// A skill that strikes the hit enemy and then the next-nearest enemies of a search, one short-lived copy
/// per strike; the copy hurts what its trigger touches. The sword and the explosion differ only in where
/// they search, when the sound plays, how long a copy lives and how strict the copy is about its victims.
/// </summary>
public abstract class StrikeSkill : Skill, ISkillExecutor, ISkillUpgrades
{
    [RuntimeState]
    public float count = 1f;

    [RuntimeState]
    public float extendsMultiplier;

    private protected abstract float SearchRadius { get; }

    private protected abstract float CopyLifetime { get; }

    private protected abstract string Sound { get; }

    /// <summary>True: the search is centred on the hit enemy and the sound plays before sorting; false: on the hero, after.</summary>
    private protected abstract bool CentredOnTarget { get; }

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
        float strikes = count;
        if (skillData.skillPrefab is not { } prefab)
        {
            return;
        }

        Vector3 centre = CentredOnTarget ? target.Position : caster.Position;
        int found = SkillTargets.Search(centre, SearchRadius);
        if (found == 0)
        {
            return;
        }

        if (CentredOnTarget)
        {
            AudioManager.Instance?.PlaySFX(Sound);
        }

        SkillTargets.SortByDistance(found, centre);
        if (!CentredOnTarget)
        {
            AudioManager.Instance?.PlaySFX(Sound);
        }

        float strikeDamage = (skillData.damageMultiplier + extra) * player.baseAttack;
        Collider2D[] sorted = SkillTargets.Found;
        for (int i = 0; i < strikes && i < found; i++)
        {
            Vector3 at = i == 0 ? target.Position : sorted[i].Transform.Position;
            SceneObject? copy = PlaceCopy(prefab, at, Quaternion.Identity);
            copy?.GetComponent<Skill>()?.Initialize(strikeDamage, skillData.effectRadius, skillData, skillData.skillType);
            if (Log.IsEnabled(LogLevel.Info))
            {
                Log.Info("Executing Sword Skill: " + skillData.skillName + " on enemy: " + sorted[i].SceneObject.Name);
            }

            Destroy(copy, CopyLifetime);
        }

        SkillTargets.Release(found);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Log.Info("ParticleDamageHandler OnTriggerEnter2D");
        if (!IsAlive(other) || other.SceneObject.LayerName != SkillTargets.EnemyLayer)
        {
            return;
        }

        if (other.GetComponent<Enemy>() is { } enemy && Accepts(enemy))
        {
            enemy.TakeDamage(damage);
        }
    }

    private protected virtual bool Accepts(Enemy enemy) => true;
}
