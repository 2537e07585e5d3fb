using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Finds the pairs of shapes close enough to matter (within the solver's margin) through the grid and
/// hands each to the narrow phase once: a small shape meets the others of its home cell and those of
/// four of its eight neighbours (the other four meet it from theirs); a large one looks through the
/// home cells its box reaches, and large ones meet each other in a sweep along x. Pairs where neither
/// side moves are never looked at.
/// </summary>
internal sealed class BroadPhase
{
    private const float Margin = PhysicsWorld.SolverMargin;

    private readonly SpatialHash grid = new();
    private long[] candidates = new long[256];
    private int candidateCount;

    public SpatialHash Grid => grid;

    public void Build(ShapeTable shapes, float cellSize) => grid.Build(shapes, cellSize, Margin);

    public void FindPairs(ShapeTable shapes, NarrowPhase narrow)
    {
        FindSmallPairs(narrow);
        ReadOnlySpan<int> large = grid.Large;
        for (int p = 0; p < large.Length; p++)
        {
            ref SlotShape a = ref shapes[large[p]];
            Vector2 low = a.Low - new Vector2(Margin);
            Vector2 high = a.High + new Vector2(Margin);
            FindAround(large[p], a.Flags, low, high, narrow);
            for (int q = p + 1; q < large.Length; q++)
            {
                ref SlotShape e = ref shapes[large[q]];
                Vector2 lowE = e.Low;
                // The list runs by left edge, so none further on reaches back to this one.
                if (lowE.X > high.X)
                {
                    break;
                }

                Vector2 highE = e.High;
                if (((a.Flags | e.Flags) & ShapeTable.MovingFlag) != 0 && highE.X >= low.X && lowE.Y <= high.Y && highE.Y >= low.Y)
                {
                    narrow.Test(large[p], large[q]);
                }
            }
        }
    }

    private void FindSmallPairs(NarrowPhase narrow)
    {
        candidateCount = 0;
        ReadOnlySpan<GridEntry> all = grid.Entries;
        for (int b = 0; b < grid.BucketCount; b++)
        {
            int end = grid.Start(b + 1);
            for (int p = grid.Start(b); p < end; p++)
            {
                ref readonly GridEntry a = ref all[p];
                Vector2 low = a.Low - new Vector2(Margin);
                Vector2 high = a.High + new Vector2(Margin);
                int x = a.CellX;
                int y = a.CellY;
                // The rest of its own cell and, when in the same chunk, the next cell along lie in one run.
                if (SpatialHash.ChunkEnd(x) > x)
                {
                    Near(in a, low, high, grid.RunFrom(p + 1, y, x + 1), y, x, x + 1);
                }
                else
                {
                    Near(in a, low, high, all[(p + 1)..end], y, x, x);
                    Near(in a, low, high, grid.Run(y, x + 1, x + 1), y, x + 1, x + 1);
                }

                NearRow(in a, low, high, y + 1, x - 1, x + 1);
            }
        }

        for (int k = 0; k < candidateCount; k++)
        {
            long pair = candidates[k];
            narrow.Test((int)(pair >> 32), (int)pair);
        }
    }

    /// <summary>Notes the shapes of cells <paramref name="x0"/>..<paramref name="x1"/> of a row whose boxes meet a small shape's grown box.</summary>
    private void NearRow(in GridEntry a, Vector2 low, Vector2 high, int y, int x0, int x1)
    {
        for (int x = x0; x <= x1;)
        {
            int last = Math.Min(x1, SpatialHash.ChunkEnd(x));
            Near(in a, low, high, grid.Run(y, x, last), y, x, last);
            x = last + 1;
        }
    }

    /// <summary>Notes the shapes of a run of entries, in cells x0..x1 of row y, whose boxes meet a small shape's grown box.</summary>
    private void Near(in GridEntry a, Vector2 low, Vector2 high, ReadOnlySpan<GridEntry> run, int y, int x0, int x1)
    {
        if (candidates.Length < candidateCount + run.Length)
        {
            Array.Resize(ref candidates, Math.Max(candidateCount + run.Length, candidates.Length * 2));
        }

        long first = (long)a.Slot << 32;
        uint width = (uint)(x1 - x0);
        int n = candidateCount;
        long[] found = candidates;
        for (int q = 0; q < run.Length; q++)
        {
            ref readonly GridEntry e = ref run[q];
            // No branch at all: whether two boxes meet is a coin toss the processor cannot guess.
            bool meet = (e.CellY == y) & ((uint)(e.CellX - x0) <= width) & (((a.Flags | e.Flags) & ShapeTable.MovingFlag) != 0)
                & (e.Low.X <= high.X) & (e.High.X >= low.X) & (e.Low.Y <= high.Y) & (e.High.Y >= low.Y);
            found[n] = first | (uint)e.Slot;
            n += meet ? 1 : 0;
        }

        candidateCount = n;
    }

    /// <summary>Tests a large shape's grown box against every small shape whose home cell it could reach.</summary>
    private void FindAround(int slot, int flags, Vector2 low, Vector2 high, NarrowPhase narrow)
    {
        // A small shape's box spans its home cell and the next, so homes one cell short of the box count.
        int x0 = grid.Cell(low.X) - 1;
        int y0 = grid.Cell(low.Y) - 1;
        int x1 = grid.Cell(high.X);
        int y1 = grid.Cell(high.Y);
        if (SpatialHash.CellCount(x0, y0, x1, y1) > grid.Entries.Length)
        {
            Against(slot, flags, low, high, grid.Entries, narrow);
            return;
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                ReadOnlySpan<GridEntry> bucket = grid.Bucket(grid.BucketOf(x, y));
                for (int q = 0; q < bucket.Length; q++)
                {
                    ref readonly GridEntry e = ref bucket[q];
                    if (e.CellX == x && e.CellY == y && ((flags | e.Flags) & ShapeTable.MovingFlag) != 0
                        && e.Low.X <= high.X && e.High.X >= low.X && e.Low.Y <= high.Y && e.High.Y >= low.Y)
                    {
                        narrow.Test(slot, e.Slot);
                    }
                }
            }
        }
    }

    private static void Against(int slot, int flags, Vector2 low, Vector2 high, ReadOnlySpan<GridEntry> entries, NarrowPhase narrow)
    {
        foreach (ref readonly GridEntry e in entries)
        {
            if (((flags | e.Flags) & ShapeTable.MovingFlag) != 0
                && e.Low.X <= high.X && e.High.X >= low.X && e.Low.Y <= high.Y && e.High.Y >= low.Y)
            {
                narrow.Test(slot, e.Slot);
            }
        }
    }
}
