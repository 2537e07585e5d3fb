using Quellmarch.Engine.Content;

namespace Quellmarch.Game.Waves;

/// <summary>One kind of unit in a category spawner's wave, with how many of it the wave brings.</summary>
public class EnemyType
{
    public Template? prefab;
    public bool isBoss;
    public bool isElite;
    public int quantity;
}
