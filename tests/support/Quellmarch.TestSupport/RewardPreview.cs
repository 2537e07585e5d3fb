using Quellmarch.Engine.Core;
using Quellmarch.Game.Rewards;

namespace Quellmarch.TestSupport;

/// <summary>Shows the draw's development button, which opens the window with every reward card at once.</summary>
public static class RewardPreview
{
    public const string Option = "--reward-preview";

    public const string Help = "show a button that opens the draw with every reward card";

    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (TestBtn button in world.FindObjectsOfType<TestBtn>(includeInactive: true))
        {
            button.Transform.Parent?.SceneObject.SetActive(true);
        }
    }
}
