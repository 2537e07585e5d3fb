using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>Circle queries over the grid, answered in registration order from the shapes the last build left.</summary>
internal sealed class OverlapQuery
{
    private readonly ShapeTable shapes;
    private readonly BroadPhase broadPhase;
    private int[] stamps = new int[64];
    private int[] hits = new int[64];
    private int stamp;
    private int found;
    private (float Left, float Right, float Bottom, float Top) box;

    public OverlapQuery(ShapeTable shapes, BroadPhase broadPhase)
    {
        this.shapes = shapes;
        this.broadPhase = broadPhase;
    }

    /// <summary>Slot of the <paramref name="index"/>th hit of the last query.</summary>
    public int Hit(int index) => hits[index];

    /// <summary>
    /// Collects the slots whose shapes touch the circle and returns how many; <paramref name="slack"/>
    /// is how far shapes may have moved since the grid was built.
    /// </summary>
    public int Run(PhysicsRoster roster, Vector2 point, float radius, int layerMask, float slack)
    {
        if (stamps.Length < shapes.Count)
        {
            Array.Resize(ref stamps, Math.Max(shapes.Count, stamps.Length * 2));
        }

        SpatialHash grid = broadPhase.Grid;
        stamp++;
        float reach = radius + slack + PhysicsWorld.SolverMargin;
        int x0 = grid.Cell(point.X - reach);
        int y0 = grid.Cell(point.Y - reach);
        int x1 = grid.Cell(point.X + reach);
        int y1 = grid.Cell(point.Y + reach);
        box = (point.X - reach, point.X + reach, point.Y - reach, point.Y + reach);
        found = 0;
        if (SpatialHash.CellCount(x0, y0, x1, y1) > grid.BucketCount)
        {
            // A query wider than the table visits each bucket once instead of each cell.
            for (int b = 0; b < grid.BucketCount; b++)
            {
                Scan(roster, grid.Bucket(b), point, radius, layerMask);
            }
        }
        else
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    Scan(roster, grid.Bucket(grid.BucketOf(x, y)), point, radius, layerMask);
                }
            }
        }

        hits.AsSpan(0, found).Sort();
        return found;
    }

    private void Scan(PhysicsRoster roster, ReadOnlySpan<GridEntry> bucket, Vector2 point, float radius, int layerMask)
    {
        foreach (ref readonly GridEntry entry in bucket)
        {
            // The grid's boxes are where the shapes were when it was built; the reach covers any move since.
            if (entry.Low.X > box.Right)
            {
                break;
            }

            if (entry.High.X < box.Left || entry.Low.Y > box.Top || entry.High.Y < box.Bottom)
            {
                continue;
            }

            int slot = entry.Slot;
            if (stamps[slot] == stamp || (shapes[slot].LayerBit & layerMask) == 0 || shapes[slot].Flags == 0)
            {
                continue;
            }

            stamps[slot] = stamp;
            if (!shapes.Touches(point, radius, slot) || roster.Collider(slot) is not { IsDestroyed: false })
            {
                continue;
            }

            if (found == hits.Length)
            {
                Array.Resize(ref hits, found * 2);
            }

            hits[found++] = slot;
        }
    }
}
