/*
 * Turns symbol counts into prefix codes in two steps: Lengths decides how many bits each symbol
 * gets, and Codes derives the bit patterns from those lengths alone, which is why a decoder needs
 * only the lengths. Build does the tree work for Lengths, merging the two lightest nodes until one
 * root remains. Symbols with a count of zero get length 0 and no code.
 */
namespace Quellmarch.AssetGen.Core;

/// <summary>Length-limited canonical Huffman codes for deflate's dynamic blocks.</summary>
internal static class Huffman
{
    /// <summary>
    /// Code lengths for the given symbol frequencies, none longer than <paramref name="limit"/>.
    /// Ties break on symbol order, so equal input always gives equal codes. When the tree is too deep
    /// the frequencies are halved and it is built again, a simple and stable way to flatten it.
    /// </summary>
    public static byte[] Lengths(int[] frequencies, int limit)
    {
        // Halving works on a copy, so the caller's counts stay intact.
        var freq = (int[])frequencies.Clone();
        while (true)
        {
            var lengths = Build(freq);
            int max = 0;
            foreach (byte l in lengths)
            {
                max = Math.Max(max, l);
            }

            if (max <= limit)
            {
                return lengths;
            }

            for (int i = 0; i < freq.Length; i++)
            {
                if (freq[i] > 0)
                {
                    // The floor of 1 keeps rare symbols in the tree; at zero they would lose their
                    // code. Repeated halving evens out the counts, which makes the tree shallower.
                    freq[i] = Math.Max(1, freq[i] / 2);
                }
            }
        }
    }

    /// <summary>Canonical codes from lengths, as in RFC 1951 section 3.2.2.</summary>
    public static uint[] Codes(byte[] lengths)
    {
        // Indexed by code length, so lengths must not exceed 15.
        var count = new int[16];
        foreach (byte l in lengths)
        {
            count[l]++;
        }

        count[0] = 0;
        var next = new uint[16];
        uint code = 0;
        // Finds the first code of each length. Lengths 2, 1, 3, 3 give first codes 0, 10 and 110,
        // so the symbols get 10, 0, 110 and 111.
        for (int bits = 1; bits < 16; bits++)
        {
            code = (code + (uint)count[bits - 1]) << 1;
            next[bits] = code;
        }

        var codes = new uint[lengths.Length];
        for (int i = 0; i < lengths.Length; i++)
        {
            if (lengths[i] > 0)
            {
                codes[i] = next[lengths[i]]++;
            }
        }

        return codes;
    }

    private static byte[] Build(int[] freq)
    {
        int n = freq.Length;
        var lengths = new byte[n];
        var weight = new List<long>();
        var parent = new List<int>();
        var alive = new List<int>();
        var leafOf = new int[n];
        for (int s = 0; s < n; s++)
        {
            leafOf[s] = -1;
            if (freq[s] > 0)
            {
                leafOf[s] = weight.Count;
                alive.Add(weight.Count);
                weight.Add(freq[s]);
                parent.Add(-1);
            }
        }

        // A lone symbol would be both leaf and root at depth 0, so it is given one bit.
        if (alive.Count == 1)
        {
            lengths[Array.FindIndex(leafOf, v => v >= 0)] = 1;
            return lengths;
        }

        while (alive.Count > 1)
        {
            int a = TakeSmallest(alive, weight);
            int b = TakeSmallest(alive, weight);
            int node = weight.Count;
            weight.Add(weight[a] + weight[b]);
            parent.Add(-1);
            parent[a] = node;
            parent[b] = node;
            alive.Add(node);
        }

        for (int s = 0; s < n; s++)
        {
            if (leafOf[s] < 0)
            {
                continue;
            }

            int depth = 0;
            for (int v = leafOf[s]; parent[v] >= 0; v = parent[v])
            {
                depth++;
            }

            // The clamp keeps a very deep leaf from wrapping to a small byte that would pass the
            // limit check.
            lengths[s] = (byte)Math.Min(255, depth);
        }

        return lengths;
    }

    /// <summary>
    /// Removes and returns the lightest node. Equal weights go to the lower node index, so the
    /// result doesn't depend on the list order.
    /// </summary>
    private static int TakeSmallest(List<int> alive, List<long> weight)
    {
        int best = 0;
        for (int i = 1; i < alive.Count; i++)
        {
            if (weight[alive[i]] < weight[alive[best]] || (weight[alive[i]] == weight[alive[best]] && alive[i] < alive[best]))
            {
                best = i;
            }
        }

        int node = alive[best];
        alive.RemoveAt(best);
        return node;
    }
}
