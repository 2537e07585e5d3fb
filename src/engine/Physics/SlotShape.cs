using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// A collider's shape as the hot loops read it, packed so one look at a neighbour touches one cache line
/// instead of one per field.
/// </summary>
internal struct SlotShape
{
    public Vector2 Center;

    /// <summary>Half width and height; a circle's are both its radius.</summary>
    public Vector2 Half;

    public int LayerBit;
    public int LayerMask;

    /// <summary>Slot of the collider's body in the body list, or -1 for a static collider.</summary>
    public int BodySlot;

    /// <summary>The collider's id, which orders contact pairs.</summary>
    public int Id;

    /// <summary>Zero when the collider takes no part; otherwise the world's shape flags.</summary>
    public byte Flags;

    public readonly Vector2 Low => Center - Half;

    public readonly Vector2 High => Center + Half;
}
