using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// A uniform grid of square cells, rebuilt each step by a counting sort into one flat array. A shape
/// whose box (grown by the margin) spans at most two cells each way is small and listed once, in its home
/// cell (the one holding its box's low corner), so two small shapes can only meet when their home cells
/// are neighbours. Anything bigger is large and kept in a short list of its own, so an absurdly large
/// shape costs one entry, not the cells it covers.
/// <para>When the small shapes' home cells fit a rectangle of a few cells per shape, every cell of it has
/// a bucket of its own, row by row, so a run of cells along a row is one run of entries; a scattered
/// world hashes its cells into a power-of-two table instead.</para>
/// </summary>
internal sealed class SpatialHash
{
    // Cell coordinates stop here, far past any level, so stepping through a range never overflows.
    private const float CellLimit = 1 << 29;

    /// <summary>An entry's flags carry its layer above the shape flags, so a query's mask is tested without looking the shape up.</summary>
    public const int LayerShift = 8;

    private const int ChunkShift = 3;
    private const int ChunkMask = (1 << ChunkShift) - 1;

    // Large shapes up to this wide (big enemies, bosses) are found by a query through their left edges;
    // wider ones (walls, zones) would widen that search for all, so they are read one by one.
    private const int HugeCells = 8;

    // A rectangle of up to this many cells a shape, plus a few, gets a bucket a cell.
    private const int DenseCellsPerShape = 4;
    private const int DenseSpareCells = 1024;

    private int[] starts = new int[258];
    private int[] buckets = new int[64];
    private int[] homeX = new int[64];
    private int[] homeY = new int[64];
    private GridEntry[] entries = new GridEntry[64];
    private int[] large = new int[8];
    private float[] largeKeys = new float[8];
    private bool[] largeIsHuge = new bool[8];
    private int[] huge = new int[8];
    private int hugeCount;
    private float otherLargeWidth;
    private int smallCount;
    private int largeCount;
    private int mask = 255;
    private int bucketCount = 256;
    private bool dense;
    private int minX;
    private int minY;
    private int maxX;
    private int maxY;
    private int width;
    private float inverseCellSize = 0.5f;

    public int BucketCount => bucketCount;

    /// <summary>Every small shape, bucket by bucket.</summary>
    public ReadOnlySpan<GridEntry> Entries => entries.AsSpan(0, smallCount);

    /// <summary>Slots of the large shapes, by the left edge of their boxes.</summary>
    public ReadOnlySpan<int> Large => large.AsSpan(0, largeCount);

    /// <summary>Slots of the large shapes wider than <see cref="HugeCells"/> cells (walls, zones), which a query reads one by one.</summary>
    public ReadOnlySpan<int> Huge => huge.AsSpan(0, hugeCount);

    public int Cell(float coordinate) => Cell(inverseCellSize, coordinate);

    public static int Cell(float inverseCellSize, float coordinate)
    {
        float cell = MathF.Floor(coordinate * inverseCellSize);
        return cell >= CellLimit ? (int)CellLimit : cell <= -CellLimit ? -(int)CellLimit : float.IsNaN(cell) ? 0 : (int)cell;
    }

    /// <summary>How many cells a range of cells holds, without overflowing.</summary>
    public static long CellCount(int x0, int y0, int x1, int y1) => Math.Max(0L, (long)x1 - x0 + 1) * Math.Max(0L, (long)y1 - y0 + 1);

    /// <summary>
    /// Hashed, eight cells side by side along a row hash together and take eight buckets in a row, so a
    /// run of cells along a row within those eight is one run of entries; dense, a whole row is.
    /// </summary>
    private int BucketOf(int cx, int cy) => dense
        ? ((cy - minY) * width) + (cx - minX)
        : (((((cx >> ChunkShift) * 73856093) ^ (cy * 19349663)) << ChunkShift) | (cx & ChunkMask)) & mask;

    /// <summary>
    /// The entries of the cells <paramref name="x0"/>..<paramref name="x1"/> of row <paramref name="y"/>,
    /// which must lie in one chunk (<see cref="ChunkEnd"/>); some may belong to other places hashed alike.
    /// </summary>
    public ReadOnlySpan<GridEntry> Run(int y, int x0, int x1)
    {
        if (dense)
        {
            x0 = Math.Max(x0, minX);
            x1 = Math.Min(x1, maxX);
            if (y < minY || y > maxY || x0 > x1)
            {
                return default;
            }
        }

        int from = starts[BucketOf(x0, y)];
        return entries.AsSpan(from, starts[BucketOf(x1, y) + 1] - from);
    }

    /// <summary>
    /// The entries from <paramref name="index"/>, an entry of cell (x, <paramref name="y"/>), to the end of
    /// cell <paramref name="x1"/> of the same row and chunk, x1 being x or the next cell.
    /// </summary>
    public ReadOnlySpan<GridEntry> RunFrom(int index, int y, int x1) =>
        entries.AsSpan(index, starts[BucketOf(dense ? Math.Min(x1, maxX) : x1, y) + 1] - index);

    /// <summary>The last cell of the chunk holding <paramref name="x"/>: eight cells hashed, the whole row dense.</summary>
    public int ChunkEnd(int x) => dense ? int.MaxValue : x | ChunkMask;

    /// <summary>Lists every shape taking part, small ones by the home cell of their box grown by <paramref name="margin"/>.</summary>
    public void Build(ShapeTable shapes, float cellSize, float margin)
    {
        inverseCellSize = 1f / cellSize;
        Sort(shapes, margin);
        Resize();
        int[] counts = starts;
        Array.Clear(counts, 0, bucketCount + 2);
        for (int i = 0; i < shapes.Count; i++)
        {
            if (buckets[i] >= 0)
            {
                int b = BucketOf(homeX[i], homeY[i]);
                buckets[i] = b;
                counts[b + 2]++;
            }
        }

        // Counts sit two ahead, so after the prefix sum each bucket's start sits one ahead and serves
        // as its cursor; filling moves every cursor onto the next bucket's start.
        for (int b = 2; b <= bucketCount + 1; b++)
        {
            counts[b] += counts[b - 1];
        }

        for (int i = 0; i < shapes.Count; i++)
        {
            int b = buckets[i];
            if (b < 0)
            {
                continue;
            }

            ref SlotShape shape = ref shapes[i];
            ref GridEntry entry = ref entries[counts[b + 1]++];
            entry.Low = shape.Low;
            entry.High = shape.High;
            entry.Slot = i;
            entry.Flags = shape.Flags | (BitOperations.TrailingZeroCount(shape.LayerBit) << LayerShift);
            entry.CellX = homeX[i];
            entry.CellY = homeY[i];
        }

        if (largeCount > 1)
        {
            Array.Sort(largeKeys, large, 0, largeCount);
        }

        SortOutHuge(shapes);
    }

    /// <summary>
    /// The large shapes other than the huge ones whose boxes may reach the span <paramref name="lowX"/>..<paramref name="highX"/>
    /// along x: a run of <see cref="Large"/> (its huge members to be skipped, see <see cref="IsHuge"/>).
    /// </summary>
    public (int From, int To) LargeAlong(float lowX, float highX)
    {
        // The first whose left edge is far enough right that its box, at most otherLargeWidth wide, can still reach lowX.
        float from = lowX - otherLargeWidth;
        int lo = 0;
        int hi = largeCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (largeKeys[mid] < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        int to = lo;
        while (to < largeCount && largeKeys[to] <= highX)
        {
            to++;
        }

        return (lo, to);
    }

    /// <summary>Whether the <paramref name="index"/>th of <see cref="Large"/> is huge.</summary>
    public bool IsHuge(int index) => largeIsHuge[index];

    private void SortOutHuge(ShapeTable shapes)
    {
        if (largeIsHuge.Length < largeCount)
        {
            largeIsHuge = new bool[large.Length];
            huge = new int[large.Length];
        }

        float hugeWidth = HugeCells / inverseCellSize;
        hugeCount = 0;
        otherLargeWidth = 0f;
        for (int k = 0; k < largeCount; k++)
        {
            float width = shapes[large[k]].Half.X * 2f;
            bool isHuge = width > hugeWidth;
            largeIsHuge[k] = isHuge;
            if (isHuge)
            {
                huge[hugeCount++] = large[k];
            }
            else
            {
                otherLargeWidth = MathF.Max(otherLargeWidth, width);
            }
        }
    }

    /// <summary>Finds each shape's home cell and tells small from large; leaves -1 for shapes not in the grid.</summary>
    private void Sort(ShapeTable shapes, float margin)
    {
        int count = shapes.Count;
        if (buckets.Length < count)
        {
            int size = Math.Max(count, buckets.Length * 2);
            buckets = new int[size];
            homeX = new int[size];
            homeY = new int[size];
        }

        smallCount = 0;
        largeCount = 0;
        minX = int.MaxValue;
        minY = int.MaxValue;
        maxX = int.MinValue;
        maxY = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            ref SlotShape shape = ref shapes[i];
            buckets[i] = -1;
            if (shape.Flags == 0)
            {
                continue;
            }

            Vector2 low = shape.Low;
            Vector2 high = shape.High;
            int x0 = Cell(low.X - margin);
            int y0 = Cell(low.Y - margin);
            if ((long)Cell(high.X + margin) - x0 > 1 || (long)Cell(high.Y + margin) - y0 > 1)
            {
                if (largeCount == large.Length)
                {
                    Array.Resize(ref large, largeCount * 2);
                    Array.Resize(ref largeKeys, largeCount * 2);
                }

                largeKeys[largeCount] = low.X;
                large[largeCount++] = i;
                continue;
            }

            homeX[i] = x0;
            homeY[i] = y0;
            minX = Math.Min(minX, x0);
            minY = Math.Min(minY, y0);
            maxX = Math.Max(maxX, x0);
            maxY = Math.Max(maxY, y0);
            buckets[i] = 0;
            smallCount++;
        }
    }

    private void Resize()
    {
        long area = smallCount == 0 ? 0 : ((long)maxX - minX + 1) * ((long)maxY - minY + 1);
        dense = smallCount > 0 && area <= ((long)smallCount * DenseCellsPerShape) + DenseSpareCells;
        if (dense)
        {
            width = maxX - minX + 1;
            bucketCount = (int)area;
        }
        else
        {
            int wanted = 256;
            while (wanted < smallCount * 2)
            {
                wanted *= 2;
            }

            mask = wanted - 1;
            bucketCount = wanted;
        }

        // Sized for the largest rectangle this many shapes may take, so a crowd that spreads out does not
        // grow the table in the middle of a fight.
        long room = Math.Max(bucketCount, ((long)smallCount * DenseCellsPerShape) + DenseSpareCells) + 2;
        if (starts.Length < room)
        {
            starts = new int[Math.Max(room, starts.Length * 2L)];
        }

        if (entries.Length < smallCount)
        {
            entries = new GridEntry[Math.Max(smallCount, entries.Length * 2)];
        }
    }
}
