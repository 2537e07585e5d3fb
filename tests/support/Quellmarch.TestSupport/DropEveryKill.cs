using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;

namespace Quellmarch.TestSupport;

/// <summary>Every killed unit leaves an item, so a drop can be looked at and picked up at once.</summary>
public static class DropEveryKill
{
    public const string Option = "--drop-every-kill";

    public const string Help = "every killed enemy drops an item";

    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject.Create(nameof(DropEveryKill)).AddComponent<SureDrops>();
    }

    /// <summary>Sets every live unit's drop chance to 1 each frame, so units the wave director spawns drop too.</summary>
    private sealed class SureDrops : Behaviour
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
