namespace Quellmarch.Engine.Physics;

/// <summary>
/// A uniform grid of square cells hashed into a power-of-two table of buckets, rebuilt each step by a
/// counting sort into flat arrays: each bucket's entries lie side by side, ordered by the left edge of
/// their boxes so a search along a bucket can stop at the first entry past its reach. Cells that share
/// a bucket only cost a few extra box tests; a shape is listed at most once per bucket. A shape covering
/// more cells than <see cref="WideCells"/> is listed once in every bucket instead, so even an absurdly
/// large one costs the size of the table.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>More cells than this and a shape or query goes by buckets rather than by cells.</summary>
    public const long WideCells = 4096;

    // Cell coordinates stop here, far past any level, so stepping through a range never overflows.
    private const float CellLimit = 1 << 29;

    private int[] starts = new int[257];
    private int[] cursors = new int[256];
    private int[] lastSlot = new int[256];
    private int[] moving = new int[256];
    private (int X0, int Y0, int X1, int Y1)[] cells = new (int, int, int, int)[64];
    private int[] pendingBucket = new int[128];
    private int[] pendingSlot = new int[128];
    private GridEntry[] entries = new GridEntry[128];
    private int[] order = [];
    private float[] orderKeys = [];
    private int orderCount = -1;
    private int mask = 255;
    private float inverseCellSize = 0.5f;

    public int BucketCount => mask + 1;

    public int Cell(float coordinate) => Cell(inverseCellSize, coordinate);

    public static int Cell(float inverseCellSize, float coordinate)
    {
        float cell = MathF.Floor(coordinate * inverseCellSize);
        return cell >= CellLimit ? (int)CellLimit : cell <= -CellLimit ? -(int)CellLimit : float.IsNaN(cell) ? 0 : (int)cell;
    }

    /// <summary>How many cells a range of cells holds, without overflowing.</summary>
    public static long CellCount(int x0, int y0, int x1, int y1) => Math.Max(0L, (long)x1 - x0 + 1) * Math.Max(0L, (long)y1 - y0 + 1);

    public int BucketOf(int cx, int cy) => ((cx * 73856093) ^ (cy * 19349663)) & mask;

    /// <summary>The entries of a bucket, by the left edge of their boxes.</summary>
    public ReadOnlySpan<GridEntry> Bucket(int bucket) => entries.AsSpan(starts[bucket], starts[bucket + 1] - starts[bucket]);

    /// <summary>Whether any shape in the bucket moves; buckets of walls alone make no pairs.</summary>
    public bool HasMoving(int bucket) => moving[bucket] != 0;

    /// <summary>The slots were renumbered: the next build sorts from scratch.</summary>
    public void ForgetOrder() => orderCount = -1;

    /// <summary>Puts every shape taking part into each cell its box (grown by <paramref name="margin"/>) covers.</summary>
    public void Build(ShapeTable shapes, float cellSize, float margin)
    {
        inverseCellSize = 1f / cellSize;
        (int total, int wide) = CoverCells(shapes, margin);
        Resize(total, wide);
        Array.Clear(starts);
        Array.Clear(moving);
        Array.Fill(lastSlot, -1);
        SortByLeftEdge(shapes);
        int pending = 0;
        for (int k = 0; k < shapes.Count; k++)
        {
            int i = order[k];
            if (shapes[i].Flags == 0)
            {
                continue;
            }

            (int x0, int y0, int x1, int y1) = cells[i];
            int isMoving = shapes[i].Flags & ShapeTable.MovingFlag;
            if (CellCount(x0, y0, x1, y1) > WideCells)
            {
                for (int b = 0; b <= mask; b++)
                {
                    starts[b + 1]++;
                    moving[b] |= isMoving;
                    pendingBucket[pending] = b;
                    pendingSlot[pending++] = i;
                }

                continue;
            }

            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int b = BucketOf(x, y);
                    if (lastSlot[b] == i)
                    {
                        continue;
                    }

                    lastSlot[b] = i;
                    starts[b + 1]++;
                    moving[b] |= isMoving;
                    pendingBucket[pending] = b;
                    pendingSlot[pending++] = i;
                }
            }
        }

        for (int b = 0; b <= mask; b++)
        {
            starts[b + 1] += starts[b];
        }

        Array.Copy(starts, cursors, mask + 1);
        for (int k = 0; k < pending; k++)
        {
            int slot = pendingSlot[k];
            ref GridEntry entry = ref entries[cursors[pendingBucket[k]]++];
            entry.Low = shapes[slot].Low;
            entry.High = shapes[slot].High;
            entry.Slot = slot;
            entry.Flags = shapes[slot].Flags;
        }
    }

    /// <summary>
    /// Orders the slots by the left edge of their boxes. While the same slots stay, it starts from the
    /// last build's order: shapes move little in a step, so an insertion sort has little to do. When
    /// shapes came or went the slots were renumbered, the old order means nothing, and a full sort is
    /// cheaper than inserting from registration order. The counting sort that fills the buckets is
    /// stable, so each bucket comes out in this order.
    /// </summary>
    private void SortByLeftEdge(ShapeTable shapes)
    {
        int count = shapes.Count;
        bool fresh = count != orderCount;
        if (order.Length < count)
        {
            int size = Math.Max(count, order.Length * 2);
            order = new int[size];
            orderKeys = new float[size];
        }

        if (fresh)
        {
            for (int k = 0; k < count; k++)
            {
                order[k] = k;
            }

            orderCount = count;
        }

        for (int k = 0; k < count; k++)
        {
            ref SlotShape shape = ref shapes[order[k]];
            orderKeys[k] = shape.Flags == 0 ? float.MaxValue : shape.Center.X - shape.Half.X;
        }

        if (fresh)
        {
            Array.Sort(orderKeys, order, 0, count);
            return;
        }

        for (int k = 1; k < count; k++)
        {
            float key = orderKeys[k];
            if (!(orderKeys[k - 1] > key))
            {
                continue;
            }

            int slot = order[k];
            int m = k - 1;
            while (m >= 0 && orderKeys[m] > key)
            {
                orderKeys[m + 1] = orderKeys[m];
                order[m + 1] = order[m];
                m--;
            }

            orderKeys[m + 1] = key;
            order[m + 1] = slot;
        }
    }

    /// <summary>Works out each shape's cells; returns how many entries the ordinary ones make at most, and how many are wide.</summary>
    private (int Total, int Wide) CoverCells(ShapeTable shapes, float margin)
    {
        if (cells.Length < shapes.Count)
        {
            Array.Resize(ref cells, Math.Max(shapes.Count, cells.Length * 2));
        }

        int total = 0;
        int wide = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Flags == 0)
            {
                continue;
            }

            System.Numerics.Vector2 low = shapes[i].Low;
            System.Numerics.Vector2 high = shapes[i].High;
            int x0 = Cell(low.X - margin);
            int y0 = Cell(low.Y - margin);
            int x1 = Cell(high.X + margin);
            int y1 = Cell(high.Y + margin);
            cells[i] = (x0, y0, x1, y1);
            long count = CellCount(x0, y0, x1, y1);
            if (count > WideCells)
            {
                wide++;
            }
            else
            {
                total += (int)count;
            }
        }

        return (total, wide);
    }

    private void Resize(int total, int wide)
    {
        int wanted = BucketCount;
        while (wanted < total * 2)
        {
            wanted *= 2;
        }

        int needed = total + (wide * wanted);
        if (pendingSlot.Length < needed)
        {
            int size = Math.Max(needed, pendingSlot.Length * 2);
            pendingSlot = new int[size];
            pendingBucket = new int[size];
            entries = new GridEntry[size];
        }

        if (wanted != BucketCount)
        {
            starts = new int[wanted + 1];
            cursors = new int[wanted];
            lastSlot = new int[wanted];
            moving = new int[wanted];
            mask = wanted - 1;
        }
    }
}
