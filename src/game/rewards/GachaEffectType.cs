namespace Quellmarch.Game.Rewards;

/// <summary>The kind of a reward card.</summary>
public enum GachaEffectType
{
    SkillEnhancement = 0,
    AttributeModification = 1,
    learnSkill = 2,
}
