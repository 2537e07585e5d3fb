namespace Quellmarch.Game.Rewards;

/// <summary>The attribute boosts of the registry, plus <see cref="Skill"/> for skill pick-ups, which has no entry.</summary>
public enum ItemEffectType
{
    Health = 0,
    Attack = 1,
    AttackSpeed = 2,
    SkillTrigger = 3,
    CriticalRate = 4,
    Skill = 5,
}
