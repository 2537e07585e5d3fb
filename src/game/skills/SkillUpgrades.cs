using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Skills;

/// <summary>Clears the upgrades every shipped skill's executor carries, when a scene loads.</summary>
public static class SkillUpgrades
{
    public static void ClearAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (SkillData skill in world.Resources.LoadAll<SkillData>("SkillsAssets"))
        {
            skill.skillPrefab?.GetComponent<ISkillUpgrades>()?.ClearUpgrades();
        }
    }
}
