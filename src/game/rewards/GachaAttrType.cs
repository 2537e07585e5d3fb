namespace Quellmarch.Game.Rewards;

/// <summary>The statistic a designer-made attribute card names.</summary>
public enum GachaAttrType
{
    Health = 0,
    AttackSpeed = 1,
    AttackPower = 2,
    CriticalChance = 3,
    HealthIncrease = 4,
    SkillTrigger = 5,
}
