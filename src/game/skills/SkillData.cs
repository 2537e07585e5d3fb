using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Skills;

/// <summary>A skill definition. Shared and read-only while the game runs.</summary>
public class SkillData : DataAsset
{
    [Serialized]
    private string _skillID = "";

    public string skillName = "New Skill";

    public string description = "Skill Description";

    public Template? skillPrefab;

    public float triggerProbability = 0.3f;

    public float damageMultiplier = 1.5f;

    [NotNegative]
    public float effectRadius = 2f;

    public Sprite? skillIcon;

    public SkillType skillType = SkillType.Projectile;

    public string SkillID => _skillID;

    /// <summary>Hands the cast to the executor on the effect template itself; no template or executor means no effect.</summary>
    public virtual void ExecuteSkill(Transform caster, Transform target, Player player)
    {
        ISkillExecutor? executor = skillPrefab?.GetComponent<ISkillExecutor>();
        executor?.Init(caster, target, player, this);
    }
}
