using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Finds the pairs of shapes close enough to matter (within the solver's margin) through the grid and
/// hands each to the narrow phase once, lower slot first and in slot order: a small shape meets the
/// others of its home cell and those of four of its eight neighbours (the other four meet it from
/// theirs); a large one looks through the home cells its box reaches, and large ones meet each other in
/// a sweep along x. Pairs where neither side moves are never looked at.
/// <para>Slot order is the colliders' registration order, the order contacts are kept and delivered in,
/// and it does not depend on the grid, so the solver's rounding, and with it the whole step, is the same
/// whatever the cell size.</para>
/// </summary>
internal sealed class BroadPhase
{
    private const float Margin = PhysicsWorld.SolverMargin;

    private readonly SpatialHash grid = new();
    private long[] candidates = new long[256];
    private long[] ordered = new long[256];
    private int[] starts = new int[65];
    private int candidateCount;

    public SpatialHash Grid => grid;

    public void Build(ShapeTable shapes, float cellSize) => grid.Build(shapes, cellSize, Margin);

    public void FindPairs(ShapeTable shapes, NarrowPhase narrow)
    {
        candidateCount = 0;
        FindSmallPairs();
        ReadOnlySpan<int> large = grid.Large;
        for (int p = 0; p < large.Length; p++)
        {
            ref SlotShape a = ref shapes[large[p]];
            Vector2 low = a.Low - new Vector2(Margin);
            Vector2 high = a.High + new Vector2(Margin);
            FindAround(large[p], a.Flags, low, high);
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
                    Note(large[p], large[q]);
                }
            }
        }

        Order(shapes.Count);
        long[] pairs = ordered;
        for (int k = 0; k < candidateCount; k++)
        {
            long pair = pairs[k];
            narrow.Test((int)(pair >> 32), (int)pair);
        }
    }

    /// <summary>
    /// Puts the pairs found in slot order without a comparison sort: a counting sort by lower slot leaves
    /// only the few pairs sharing one to be put in order, which an insertion sort does in one short sweep.
    /// </summary>
    private void Order(int slots)
    {
        if (starts.Length < slots + 1)
        {
            starts = new int[Math.Max(slots + 1, starts.Length * 2)];
        }

        // As long as the list it sorts, so it grows while the list does, not later when the list fills up.
        if (ordered.Length < candidates.Length)
        {
            ordered = new long[candidates.Length];
        }

        Array.Clear(starts, 0, slots + 1);
        long[] found = candidates;
        int count = candidateCount;
        for (int k = 0; k < count; k++)
        {
            starts[(int)(found[k] >> 32) + 1]++;
        }

        for (int s = 0; s < slots; s++)
        {
            starts[s + 1] += starts[s];
        }

        long[] sorted = ordered;
        for (int k = 0; k < count; k++)
        {
            long pair = found[k];
            sorted[starts[(int)(pair >> 32)]++] = pair;
        }

        for (int k = 1; k < count; k++)
        {
            long pair = sorted[k];
            if (sorted[k - 1] <= pair)
            {
                continue;
            }

            int m = k - 1;
            while (m >= 0 && sorted[m] > pair)
            {
                sorted[m + 1] = sorted[m];
                m--;
            }

            sorted[m + 1] = pair;
        }
    }

    private void FindSmallPairs()
    {
        ReadOnlySpan<GridEntry> all = grid.Entries;
        for (int p = 0; p < all.Length; p++)
        {
            ref readonly GridEntry a = ref all[p];
            Vector2 low = a.Low - new Vector2(Margin);
            Vector2 high = a.High + new Vector2(Margin);
            int x = a.CellX;
            int y = a.CellY;
            // The rest of its own cell and, when in the same chunk, the next cell along lie in one run.
            if (grid.ChunkEnd(x) > x)
            {
                Near(in a, low, high, grid.RunFrom(p + 1, y, x + 1), y, x, x + 1);
            }
            else
            {
                Near(in a, low, high, grid.RunFrom(p + 1, y, x), y, x, x);
                Near(in a, low, high, grid.Run(y, x + 1, x + 1), y, x + 1, x + 1);
            }

            NearRow(in a, low, high, y + 1, x - 1, x + 1);
        }
    }

    /// <summary>Notes the shapes of cells <paramref name="x0"/>..<paramref name="x1"/> of a row whose boxes meet a small shape's grown box.</summary>
    private void NearRow(in GridEntry a, Vector2 low, Vector2 high, int y, int x0, int x1)
    {
        for (int x = x0; x <= x1;)
        {
            int last = Math.Min(x1, grid.ChunkEnd(x));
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

        int slot = a.Slot;
        uint width = (uint)(x1 - x0);
        int n = candidateCount;
        long[] found = candidates;
        for (int q = 0; q < run.Length; q++)
        {
            ref readonly GridEntry e = ref run[q];
            // No branch at all: whether two boxes meet is a coin toss the processor cannot guess.
            bool meet = (e.CellY == y) & ((uint)(e.CellX - x0) <= width) & (((a.Flags | e.Flags) & ShapeTable.MovingFlag) != 0)
                & (e.Low.X <= high.X) & (e.High.X >= low.X) & (e.Low.Y <= high.Y) & (e.High.Y >= low.Y);
            // The lower slot first, without a branch either: which side is lower is another coin toss.
            int other = e.Slot;
            int swap = (other ^ slot) & ((other - slot) >> 31);
            found[n] = ((long)(slot ^ swap) << 32) | (uint)(other ^ swap);
            n += meet ? 1 : 0;
        }

        candidateCount = n;
    }

    /// <summary>A pair as one number that sorts by lower slot, then higher.</summary>
    private static long Pack(int i, int j) => ((long)Math.Min(i, j) << 32) | (uint)Math.Max(i, j);

    private void Note(int i, int j)
    {
        if (candidateCount == candidates.Length)
        {
            Array.Resize(ref candidates, candidateCount * 2);
        }

        candidates[candidateCount++] = Pack(i, j);
    }

    /// <summary>Notes a large shape's grown box against every small shape whose home cell it could reach.</summary>
    private void FindAround(int slot, int flags, Vector2 low, Vector2 high)
    {
        // A small shape's box spans its home cell and the next, so homes one cell short of the box count.
        int x0 = grid.Cell(low.X) - 1;
        int y0 = grid.Cell(low.Y) - 1;
        int x1 = grid.Cell(high.X);
        int y1 = grid.Cell(high.Y);
        if (SpatialHash.CellCount(x0, y0, x1, y1) > grid.Entries.Length)
        {
            Against(slot, flags, low, high, grid.Entries);
            return;
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1;)
            {
                int last = Math.Min(x1, grid.ChunkEnd(x));
                ReadOnlySpan<GridEntry> run = grid.Run(y, x, last);
                for (int q = 0; q < run.Length; q++)
                {
                    ref readonly GridEntry e = ref run[q];
                    if (e.CellY == y && e.CellX >= x && e.CellX <= last && ((flags | e.Flags) & ShapeTable.MovingFlag) != 0
                        && e.Low.X <= high.X && e.High.X >= low.X && e.Low.Y <= high.Y && e.High.Y >= low.Y)
                    {
                        Note(slot, e.Slot);
                    }
                }

                x = last + 1;
            }
        }
    }

    private void Against(int slot, int flags, Vector2 low, Vector2 high, ReadOnlySpan<GridEntry> entries)
    {
        foreach (ref readonly GridEntry e in entries)
        {
            if (((flags | e.Flags) & ShapeTable.MovingFlag) != 0
                && e.Low.X <= high.X && e.High.X >= low.X && e.Low.Y <= high.Y && e.High.Y >= low.Y)
            {
                Note(slot, e.Slot);
            }
        }
    }
}
