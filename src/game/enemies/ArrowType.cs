/*
 * Splits arrows into two kinds; an unset field reads as Normal.
 */
namespace Quellmarch.Game.Enemies;

public enum ArrowType
{
    Normal = 0,
    Slow = 1,
}
