using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>One shape in its home cell of the grid, with its box copied in so a bucket reads as one run of memory.</summary>
internal struct GridEntry
{
    public Vector2 Low;
    public Vector2 High;
    public int Slot;

    /// <summary>The shape's flags when it was put in the grid, and its layer above them (<see cref="SpatialHash.LayerShift"/>).</summary>
    public int Flags;

    /// <summary>The home cell: cells of different places can share a bucket, so a look into one says which it wants.</summary>
    public int CellX;
    public int CellY;
}
