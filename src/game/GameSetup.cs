using Quellmarch.Engine.Core;

namespace Quellmarch.Game;

/// <summary>Prepares a world to run this game: what its documents may name, where its scenes come from.</summary>
public static class GameSetup
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
    }
}
