using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.TestSupport;

/// <summary>The hero knows every skill and each fires on every arrow hit, to look at the effects over a crowd.</summary>
public static class AllSkills
{
    public const string Option = "--all-skills";

    public const string Help = "the hero knows every skill and each fires on every hit";

    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (Player hero in world.FindObjectsOfType<Player>(includeInactive: true))
        {
            foreach (SkillData skill in Resources.LoadAll<SkillData>("SkillsAssets"))
            {
                hero.LearnSkill(skill);
            }

            hero.skillTriggerProbability = 1f;
        }
    }
}
