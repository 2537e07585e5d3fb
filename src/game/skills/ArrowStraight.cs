using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Audio;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>
/// Fires a fan of piercing arrows from the hero, the first aimed at the hit enemy and the others
/// alternating 45° to either side; each copy flies along its own x axis and hurts every enemy it passes.
/// </summary>
public class ArrowStraight : Skill, ISkillExecutor, ISkillUpgrades
{
    private const float DegreesPerRadian = 57.29578f;
    private const float FanStep = 45f;
    private const float CopyLifetime = 0.5f;

    public float moveSpeed = 30f;

    [RuntimeState]
    public float extendsMultiplier;

    [RuntimeState]
    public int instanceCount = 1;

    public void AddCount(int num) => instanceCount += num;

    public void AddDamage(float num) => extendsMultiplier += num;

    public void ClearUpgrades()
    {
        instanceCount = 1;
        extendsMultiplier = 0f;
    }

    /// <summary>The angle of the <paramref name="index"/>th arrow of a fan: 0, +45, −45, +90, −90, … around the aim.</summary>
    public static float FanAngle(float baseAngle, int index)
    {
        if (index == 0)
        {
            return baseAngle;
        }

        int side = index % 2 == 1 ? 1 : -1;
        int step = (index + 1) / 2;
        return baseAngle + (side * step * FanStep);
    }

    public void Init(Transform caster, Transform target, Player player, SkillData skillData)
    {
        float extra = extendsMultiplier;
        if (skillData.skillPrefab is not { } prefab)
        {
            return;
        }

        Vector3 delta = target.Position - caster.Position;
        float aim = MathF.Atan2(delta.Y, delta.X) * DegreesPerRadian;
        AudioManager.Instance?.PlaySFX("arrow");
        float arrowDamage = (skillData.damageMultiplier + extra) * player.baseAttack;
        for (int i = 0; i < instanceCount; i++)
        {
            SceneObject? copy = PlaceCopy(prefab, caster.Position, Transform.FromZAngle(FanAngle(aim, i)));
            copy?.GetComponent<Skill>()?.Initialize(arrowDamage, skillData.effectRadius, skillData, skillData.skillType);
            Destroy(copy, CopyLifetime);
        }

        if (Log.IsEnabled(LogLevel.Info))
        {
            Log.Info("Executing Sword Skill: " + skillData.skillName);
        }
    }

    protected override void Update() => Transform.Position += Transform.Right * (moveSpeed * Time.DeltaTime);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsAlive(other) && other.SceneObject.LayerName == SkillTargets.EnemyLayer && other.GetComponent<Enemy>() is { } enemy)
        {
            enemy.TakeDamage(damage);
        }
    }
}
