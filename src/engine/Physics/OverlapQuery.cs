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
        float left = point.X - reach;
        float right = point.X + reach;
        float bottom = point.Y - reach;
        float top = point.Y + reach;
        int found = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (ref readonly GridEntry entry in grid.Bucket(grid.BucketOf(x, y)))
                {
                    // The grid's boxes are where the shapes were when it was built; the reach covers any move since.
                    if (entry.Low.X > right)
                    {
                        break;
                    }

                    if (entry.High.X < left || entry.Low.Y > top || entry.High.Y < bottom)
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

        hits.AsSpan(0, found).Sort();
        return found;
    }
}
