using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Skills;

/// <summary>Clears the upgrades skill executors carry on their templates, when a scene loads.</summary>
public static class SkillUpgrades
{
    public static void ClearAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // Only templates already read can carry upgrades; one still on disk is as fresh as its file, so none
        // is read here (the first scene no longer reads every skill before the menu shows).
        foreach (Template template in world.Resources.Loaded<Template>())
        {
            template.GetComponent<ISkillUpgrades>()?.ClearUpgrades();
        }
    }
}
