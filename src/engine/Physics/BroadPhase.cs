using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Finds the pairs of shapes close enough to matter (within the solver's margin) through the grid and
/// hands each to the narrow phase once: within a bucket, a sweep along x over entries sorted by left
/// edge. Pairs where neither side moves are never looked at.
/// </summary>
internal sealed class BroadPhase
{
    private readonly SpatialHash grid = new();
    private float inverseCellSize = 0.5f;

    public SpatialHash Grid => grid;

    public void Build(ShapeTable shapes, float cellSize)
    {
        inverseCellSize = 1f / cellSize;
        grid.Build(shapes, cellSize, PhysicsWorld.SolverMargin);
    }

    public void FindPairs(NarrowPhase narrow)
    {
        const float margin = PhysicsWorld.SolverMargin;
        for (int b = 0; b < grid.BucketCount; b++)
        {
            if (!grid.HasMoving(b))
            {
                continue;
            }

            ReadOnlySpan<GridEntry> bucket = grid.Bucket(b);
            for (int p = 0; p < bucket.Length - 1; p++)
            {
                GridEntry a = bucket[p];
                Vector2 lowA = a.Low - new Vector2(margin);
                Vector2 highA = a.High + new Vector2(margin);
                for (int q = p + 1; q < bucket.Length; q++)
                {
                    ref readonly GridEntry e = ref bucket[q];
                    // Entries run by left edge, so none further on reaches back to this one.
                    if (e.Low.X > highA.X)
                    {
                        break;
                    }

                    if (lowA.Y > e.High.Y || e.Low.Y > highA.Y
                        || ((a.Flags | e.Flags) & ShapeTable.MovingFlag) == 0)
                    {
                        continue;
                    }

                    // A pair sharing several cells is tested only in the bucket of the first of them.
                    int x = Math.Max(SpatialHash.Cell(inverseCellSize, lowA.X), SpatialHash.Cell(inverseCellSize, e.Low.X - margin));
                    int y = Math.Max(SpatialHash.Cell(inverseCellSize, lowA.Y), SpatialHash.Cell(inverseCellSize, e.Low.Y - margin));
                    if (grid.BucketOf(x, y) == b)
                    {
                        narrow.Test(a.Slot, e.Slot);
                    }
                }
            }
        }
    }
}
