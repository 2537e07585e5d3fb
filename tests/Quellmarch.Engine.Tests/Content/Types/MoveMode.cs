/*
 * Speed choice held by Mover's mode field; Slow is the zero value.
 */
namespace Quellmarch.Engine.Tests.Content.Types;

public enum MoveMode
{
    Slow,
    Fast,
}
