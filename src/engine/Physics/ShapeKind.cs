/*
 * Selects between the circle and box cases of collision tests.
 */
namespace Quellmarch.Engine.Physics;

internal enum ShapeKind
{
    Circle,
    Box,
}
