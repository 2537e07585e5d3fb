namespace Quellmarch.Engine.Physics;

/// <summary>
/// Finds the pairs of shapes close enough to matter (within the solver's margin) through the grid and
/// hands each to the narrow phase once. Pairs where neither side moves are never looked at.
/// </summary>
internal sealed class BroadPhase
{
    private readonly SpatialHash grid = new();

    public SpatialHash Grid => grid;

    public void Build(ShapeTable shapes, float cellSize)
    {
        grid.Begin(cellSize, shapes.Entries);
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Flags == 0)
            {
                continue;
            }

            (int x0, int y0, int x1, int y1) = shapes[i].Cells;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    grid.Insert(x, y, i);
                }
            }
        }
    }

    public void FindPairs(ShapeTable shapes, NarrowPhase narrow)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            if ((shapes[i].Flags & ShapeTable.MovingFlag) == 0)
            {
                continue;
            }

            (int x0, int y0, int x1, int y1) = shapes[i].Cells;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int e = grid.First(x, y); e >= 0; e = grid.Next(e))
                    {
                        int j = grid.Item(e);
                        if (j == i || (j < i && (shapes[j].Flags & ShapeTable.MovingFlag) != 0))
                        {
                            continue;
                        }

                        // A pair sharing several cells is tested only in the first of them.
                        (int bx0, int by0, _, _) = shapes[j].Cells;
                        if (Math.Max(x0, bx0) != x || Math.Max(y0, by0) != y)
                        {
                            continue;
                        }

                        narrow.Test(i, j);
                    }
                }
            }
        }
    }
}
