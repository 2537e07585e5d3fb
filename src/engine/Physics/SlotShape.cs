using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// A collider's shape as the hot loops read it, packed so one look at a neighbour touches one cache line
/// instead of one per field.
/// </summary>
internal struct SlotShape
{
    public Vector2 Low;
    public Vector2 High;
    public (int X0, int Y0, int X1, int Y1) Cells;
    public int LayerBit;
    public int LayerMask;

    /// <summary>Slot of the collider's body in the body list, or -1 for a static collider.</summary>
    public int BodySlot;

    /// <summary>Zero when the collider takes no part; otherwise the world's shape flags.</summary>
    public byte Flags;
}
