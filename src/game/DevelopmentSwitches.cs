using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game;

/// <summary>Switches for looking at the skills and the drops without playing for them (end-to-end tests, art reviews).</summary>
public static class DevelopmentSwitches
{
    /// <summary>The hero knows every skill and each one fires on every arrow hit.</summary>
    public const string AllSkillsOption = "--all-skills";

    public const string AllSkillsHelp = "the hero knows every skill and each fires on every hit";

    /// <summary>Every killed unit leaves an item.</summary>
    public const string DropEveryKillOption = "--drop-every-kill";

    public const string DropEveryKillHelp = "every killed enemy drops an item";

    public static void TeachAllSkills(World world)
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

    public static void DropOnEveryKill(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject.Create(nameof(DropEveryKill)).AddComponent<DropEveryKill>();
    }

    /// <summary>Sets every live unit's drop chance to 1 each frame, so units the wave director spawns drop too.</summary>
    private sealed class DropEveryKill : Behaviour
    {
        protected override void Update()
        {
            foreach (Enemy unit in World?.FindObjectsOfType<Enemy>() ?? [])
            {
                unit.DropChance = 1f;
            }
        }
    }
}
