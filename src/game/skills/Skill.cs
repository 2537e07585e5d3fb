using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Skills;

/// <summary>Base of every skill effect placed in the scene: the damage and radius it was given.</summary>
public class Skill : Behaviour
{
    /// <summary>How many enemies an area's own sets have room for from the start.</summary>
    private protected const int CrowdSize = 64;

    [Serialized]
    protected float damage;

    [Serialized]
    protected float damageMultiplier;

    [Serialized]
    protected float effectRadius;

    public Action<Vector3>? OnHitTarget;

    public float CurrentDamage => damage;

    public float CurrentRadius => effectRadius;

    public virtual void Initialize(float baseDamage, float radius, SkillData data, SkillType type)
    {
        damage = baseDamage;
        effectRadius = radius;
        ApplySkillEffects();
    }

    public virtual void Initialize(float baseDamage, float radius)
    {
        damage = baseDamage;
        effectRadius = radius;
        ApplySkillEffects();
    }

    protected virtual void ApplySkillEffects()
    {
    }

    public virtual void Execute(Transform caster, Transform target)
    {
    }

    protected void AutoDestroy(float delay) => Destroy(SceneObject, delay);

    /// <summary>A live copy of an effect template; effects come and go by the hundred in a fight, so copies come from the world's pools.</summary>
    protected static SceneObject? PlaceCopy(Template prefab, Vector3 position, Quaternion rotation) => InstantiatePooled(prefab, position, rotation);
}
