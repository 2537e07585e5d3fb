/*
 * Tags a skill's data; SkillData starts as Projectile, the zero value.
 */
namespace Quellmarch.Game.Skills;

public enum SkillType
{
    Projectile = 0,
    Generative = 1,
}
