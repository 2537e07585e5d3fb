namespace Quellmarch.Game.Enemies;

/// <summary>The kind of trail a snail leaves; there is no value 0.</summary>
public enum SnailType
{
    Normal = 1,
    Slow = 2,
    Poison = 3,
}
