namespace Quellmarch.Engine.Physics;

/// <summary>
/// A uniform grid of square cells keyed by packed (x, y) cell coordinates, rebuilt each step into
/// reused arrays: an open-addressed table of cells, each heading a chain of entries.
/// </summary>
internal sealed class SpatialHash
{
    private long[] cellKeys = new long[256];
    private int[] cellHeads = new int[256];
    private int[] cellStamps = new int[256];
    private int[] entryItems = new int[128];
    private int[] entryNext = new int[128];
    private int entryCount;
    private int stamp;
    private float inverseCellSize = 0.5f;

    public float CellSize { get; private set; } = 2f;

    /// <summary>Empties the grid for about <paramref name="expectedEntries"/> entries.</summary>
    public void Begin(float cellSize, int expectedEntries)
    {
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
        int wanted = cellKeys.Length;
        while (wanted < expectedEntries * 2)
        {
            wanted *= 2;
        }

        if (wanted != cellKeys.Length || stamp == int.MaxValue)
        {
            cellKeys = new long[wanted];
            cellHeads = new int[wanted];
            cellStamps = new int[wanted];
            stamp = 0;
        }

        stamp++;
        entryCount = 0;
    }

    public int Cell(float coordinate) => Cell(inverseCellSize, coordinate);

    public static int Cell(float inverseCellSize, float coordinate) => (int)MathF.Floor(coordinate * inverseCellSize);

    public void Insert(int cx, int cy, int item)
    {
        if (entryCount == entryItems.Length)
        {
            Array.Resize(ref entryItems, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
        }

        int index = FindOrClaim(cx, cy);
        entryItems[entryCount] = item;
        entryNext[entryCount] = cellHeads[index];
        cellHeads[index] = entryCount;
        entryCount++;
    }

    /// <summary>The first entry of a cell, or -1 when the cell is empty.</summary>
    public int First(int cx, int cy)
    {
        long key = Pack(cx, cy);
        int mask = cellKeys.Length - 1;
        for (int i = Hash(cx, cy) & mask; ; i = (i + 1) & mask)
        {
            if (cellStamps[i] != stamp)
            {
                return -1;
            }

            if (cellKeys[i] == key)
            {
                return cellHeads[i];
            }
        }
    }

    public int Next(int entry) => entryNext[entry];

    public int Item(int entry) => entryItems[entry];

    private int FindOrClaim(int cx, int cy)
    {
        long key = Pack(cx, cy);
        int mask = cellKeys.Length - 1;
        int i = Hash(cx, cy) & mask;
        while (cellStamps[i] == stamp)
        {
            if (cellKeys[i] == key)
            {
                return i;
            }

            i = (i + 1) & mask;
        }

        cellStamps[i] = stamp;
        cellKeys[i] = key;
        cellHeads[i] = -1;
        return i;
    }

    private static long Pack(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    private static int Hash(int cx, int cy) => (cx * 73856093) ^ (cy * 19349663);
}
