using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>Circle queries over the grid, answered in registration order from the shapes the last build left.</summary>
internal sealed class OverlapQuery
{
    private readonly ShapeTable shapes;
    private readonly BroadPhase broadPhase;
    private int[] hits = new int[64];

    // One bit a slot, set for each hit, so a query with many hits reads them out in slot order instead of sorting them.
    private ulong[] hitBits = new ulong[64];
    private int lowestHit;
    private int highestHit;
    private int[] candidates = new int[64];
    private int candidateCount;
    private int found;
    private Vector2 low;
    private Vector2 high;
    private int layerMask;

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
        this.layerMask = layerMask;
        if (hitBits.Length * 64 < shapes.Count)
        {
            hitBits = new ulong[Math.Max((shapes.Count + 63) / 64, hitBits.Length * 2)];
        }

        lowestHit = int.MaxValue;
        highestHit = -1;
        SpatialHash grid = broadPhase.Grid;
        // The grid's boxes are where the shapes were when it was built; the reach covers any move since.
        float reach = radius + slack + PhysicsWorld.SolverMargin;
        low = point - new Vector2(reach);
        high = point + new Vector2(reach);
        found = 0;
        candidateCount = 0;
        // A small shape's box spans its home cell and the next, so homes one cell short of the box count.
        int x0 = grid.Cell(low.X) - 1;
        int y0 = grid.Cell(low.Y) - 1;
        int x1 = grid.Cell(high.X);
        int y1 = grid.Cell(high.Y);
        if (SpatialHash.CellCount(x0, y0, x1, y1) > grid.BucketCount)
        {
            // A query wider than the table looks at every small shape once instead of each cell.
            foreach (ref readonly GridEntry entry in grid.Entries)
            {
                Consider(roster, entry.Low, entry.High, entry.Slot, point, radius, layerMask);
            }
        }
        else
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1;)
                {
                    int last = Math.Min(x1, grid.ChunkEnd(x));
                    Collect(grid.Run(y, x, last), y, x, last);
                    x = last + 1;
                }
            }

            for (int k = 0; k < candidateCount; k++)
            {
                int slot = candidates[k];
                Consider(roster, shapes[slot].Low, shapes[slot].High, slot, point, radius, layerMask);
            }
        }

        foreach (int slot in grid.Huge)
        {
            Consider(roster, shapes[slot].Low, shapes[slot].High, slot, point, radius, layerMask);
        }

        (int from, int to) = grid.LargeAlong(low.X, high.X);
        ReadOnlySpan<int> large = grid.Large;
        for (int k = from; k < to; k++)
        {
            if (!grid.IsHuge(k))
            {
                int slot = large[k];
                Consider(roster, shapes[slot].Low, shapes[slot].High, slot, point, radius, layerMask);
            }
        }

        PutInSlotOrder();
        return found;
    }

    /// <summary>
    /// Hits spread over few words of the bit set are read out of it; a few hits scattered far apart are
    /// sorted. Either way every bit is left clear for the next query.
    /// </summary>
    private void PutInSlotOrder()
    {
        if (found == 0)
        {
            return;
        }

        int first = lowestHit >> 6;
        int last = highestHit >> 6;
        ulong[] bits = hitBits;
        if (last - first + 1 > found * 2)
        {
            hits.AsSpan(0, found).Sort();
            for (int k = 0; k < found; k++)
            {
                bits[hits[k] >> 6] = 0;
            }

            return;
        }

        int n = 0;
        for (int w = first; w <= last; w++)
        {
            ulong word = bits[w];
            bits[w] = 0;
            while (word != 0)
            {
                hits[n++] = (w << 6) + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
            }
        }
    }

    /// <summary>Notes the shapes of a run of cells along a row whose boxes meet the query's, without a branch to mispredict.</summary>
    private void Collect(ReadOnlySpan<GridEntry> run, int y, int x0, int x1)
    {
        if (candidates.Length < candidateCount + run.Length)
        {
            Array.Resize(ref candidates, Math.Max(candidateCount + run.Length, candidates.Length * 2));
        }

        uint width = (uint)(x1 - x0);
        int mask = layerMask;
        int n = candidateCount;
        int[] noted = candidates;
        foreach (ref readonly GridEntry e in run)
        {
            bool meet = (e.CellY == y) & ((uint)(e.CellX - x0) <= width) & (((mask >> (e.Flags >> SpatialHash.LayerShift)) & 1) != 0)
                & (e.Low.X <= high.X) & (e.High.X >= low.X) & (e.Low.Y <= high.Y) & (e.High.Y >= low.Y);
            noted[n] = e.Slot;
            n += meet ? 1 : 0;
        }

        candidateCount = n;
    }

    private void Consider(PhysicsRoster roster, Vector2 boxLow, Vector2 boxHigh, int slot, Vector2 point, float radius, int layerMask)
    {
        if (boxLow.X > high.X || boxHigh.X < low.X || boxLow.Y > high.Y || boxHigh.Y < low.Y
            || (shapes[slot].LayerBit & layerMask) == 0 || shapes[slot].Flags == 0
            || !shapes.Touches(point, radius, slot) || roster.Collider(slot) is not { IsDestroyed: false })
        {
            return;
        }

        if (found == hits.Length)
        {
            Array.Resize(ref hits, found * 2);
        }

        hits[found++] = slot;
        hitBits[slot >> 6] |= 1UL << slot;
        lowestHit = Math.Min(lowestHit, slot);
        highestHit = Math.Max(highestHit, slot);
    }
}
