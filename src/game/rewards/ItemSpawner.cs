using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Rewards;

// Surface agreed between the enemies and item-drop work; the item drops are built later.
public class ItemSpawner : Behaviour
{
    public static ItemSpawner? Instance => World.Current?.Services.Resolve<ItemSpawner>("ItemSpawner");

    public void SpawnRandomItem(Vector3 position, bool isBoss) => _ = (position, isBoss);
}
