/*
 * Selects which callback a pair's behaviours receive.
 */
namespace Quellmarch.Engine.Physics;

internal enum ContactPhase
{
    Enter,
    Stay,
    /// <summary>
    /// Skipped for pairs whose Enter was never delivered.
    /// </summary>
    Exit,
}
