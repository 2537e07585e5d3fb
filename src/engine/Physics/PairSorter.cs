namespace Quellmarch.Engine.Physics;

/// <summary>
/// Puts a step's contact pairs in key order without a comparison sort. Ids and slots are both handed
/// out in registration order and compaction keeps that order, so a pair's first slot orders it as its
/// first id does: a counting sort by first slot leaves only the few pairs sharing a first collider to
/// be put in order, which an insertion sort does in one short sweep.
/// </summary>
internal sealed class PairSorter
{
    private int[] starts = new int[65];
    private long[] sortedKeys = new long[64];
    private long[] sortedPairs = new long[64];

    /// <summary>
    /// Sorts the first <paramref name="count"/> pairs by key; each pair holds its first slot in its high
    /// half. The arrays passed in are swapped for sorted ones.
    /// </summary>
    public void Sort(ref long[] keys, ref long[] pairs, int count, int slotCount)
    {
        if (starts.Length < slotCount + 1)
        {
            starts = new int[Math.Max(slotCount + 1, starts.Length * 2)];
        }

        if (sortedKeys.Length < keys.Length)
        {
            sortedKeys = new long[keys.Length];
        }

        if (sortedPairs.Length < pairs.Length)
        {
            sortedPairs = new long[pairs.Length];
        }

        Array.Clear(starts, 0, slotCount + 1);
        for (int k = 0; k < count; k++)
        {
            starts[(int)(pairs[k] >> 32) + 1]++;
        }

        for (int s = 0; s < slotCount; s++)
        {
            starts[s + 1] += starts[s];
        }

        for (int k = 0; k < count; k++)
        {
            int at = starts[(int)(pairs[k] >> 32)]++;
            sortedKeys[at] = keys[k];
            sortedPairs[at] = pairs[k];
        }

        InsertionSort(sortedKeys, sortedPairs, count);
        (keys, sortedKeys) = (sortedKeys, keys);
        (pairs, sortedPairs) = (sortedPairs, pairs);
    }

    private static void InsertionSort(long[] keys, long[] pairs, int count)
    {
        for (int i = 1; i < count; i++)
        {
            long key = keys[i];
            if (keys[i - 1] <= key)
            {
                continue;
            }

            long pair = pairs[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                pairs[j + 1] = pairs[j];
                j--;
            }

            keys[j + 1] = key;
            pairs[j + 1] = pair;
        }
    }
}
