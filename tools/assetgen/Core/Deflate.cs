/*
 * Compresses a byte array into one zlib stream. ZLib walks the input once, turning it into
 * literals and back-references held in two parallel lists, where distance 0 marks a literal. After
 * about 256 KB of input, WriteBlock counts the symbols, gets code lengths and codes from Huffman,
 * and sends the code tables and then the tokens to the shared BitWriter. The head and prev tables
 * live across blocks, so a match may reach back into an earlier block. An Adler-32 checksum of the
 * uncompressed data ends the stream.
 */
namespace Quellmarch.AssetGen.Core;

/// <summary>
/// Our own zlib/deflate writer (hash-chain LZ77, dynamic Huffman blocks). The runtime's compressor
/// may change its output between versions; ours keeps the committed PNGs byte-stable.
/// </summary>
internal static class Deflate
{
    private const int WindowSize = 32768;
    private const int WindowMask = WindowSize - 1;
    private const int HashSize = 1 << 15;
    /// <summary>
    /// Caps the candidates tried per position, trading some compression for bounded time on
    /// repetitive input. Changing it can change the output bytes.
    /// </summary>
    private const int MaxChain = 48;
    private const int MinMatch = 3;
    private const int MaxMatch = 258;
    private const int BlockInput = 1 << 18;

    /// <summary>
    /// Entry i is the shortest length for symbol 257 + i, and LengthExtra[i] says how many bits
    /// hold the remainder. Length 20 uses entry 12 (base 19), so symbol 269 with remainder 1 in 2
    /// bits.
    /// </summary>
    private static readonly int[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly int[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    private static readonly int[] DistanceBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly int[] DistanceExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];
    private static readonly int[] CodeLengthOrder = [16, 17, 18, 0, 8, 7, 9, 6, 10, 5, 11, 4, 12, 3, 13, 2, 14, 1, 15];

    public static byte[] ZLib(byte[] data)
    {
        var w = new BitWriter();
        // Zlib header: deflate with a 32 KB window. The two bytes read as a big-endian number must
        // be a multiple of 31, and 0x7801 is 31 * 991.
        w.Put(0x78);
        w.Put(0x01);
        var head = new int[HashSize];
        // Position 0 is a valid entry, so -1 marks an empty chain.
        Array.Fill(head, -1);
        var prev = new int[WindowSize];
        var lengths = new List<int>();
        var distances = new List<int>();
        int pos = 0;
        // The body runs at least once, so empty input still yields a final block holding just the
        // end marker.
        do
        {
            int end = Math.Min(data.Length, pos + BlockInput);
            lengths.Clear();
            distances.Clear();
            while (pos < end)
            {
                var (len, dist) = LongestMatch(data, pos, head, prev);
                if (len >= MinMatch)
                {
                    lengths.Add(len);
                    distances.Add(dist);
                    // Positions inside the match are indexed too, so later data can match from the
                    // middle of it. The match may run past end; the next block then starts where
                    // it stopped.
                    for (int i = 0; i < len; i++)
                    {
                        Insert(data, pos + i, head, prev);
                    }

                    pos += len;
                }
                else
                {
                    lengths.Add(data[pos]);
                    distances.Add(0);
                    Insert(data, pos, head, prev);
                    pos++;
                }
            }

            WriteBlock(w, lengths, distances, final: pos >= data.Length);
        }
        while (pos < data.Length);

        w.AlignToByte();
        uint adler = Adler32(data);
        w.Put((byte)(adler >> 24));
        w.Put((byte)(adler >> 16));
        w.Put((byte)(adler >> 8));
        w.Put((byte)adler);
        return w.ToArray();
    }

    private static int Hash(byte[] d, int i) => ((d[i] << 10) ^ (d[i + 1] << 5) ^ d[i + 2]) & (HashSize - 1);

    /// <summary>
    /// Puts position i at the front of its hash chain. prev is a ring indexed by the low 15 bits,
    /// so a position's link is overwritten 32768 bytes later, when it leaves the window. The last
    /// two positions have no three bytes to hash and are skipped.
    /// </summary>
    private static void Insert(byte[] d, int i, int[] head, int[] prev)
    {
        if (i + MinMatch > d.Length)
        {
            return;
        }

        int h = Hash(d, i);
        prev[i & WindowMask] = head[h];
        head[h] = i;
    }

    /// <summary>
    /// Walks the chain from newest to oldest and keeps the first of equally long matches, which is
    /// the nearest and cheapest to encode. Hash collisions can give a length below MinMatch, which
    /// the caller treats as a literal.
    /// </summary>
    private static (int Length, int Distance) LongestMatch(byte[] d, int pos, int[] head, int[] prev)
    {
        if (pos + MinMatch > d.Length)
        {
            return (0, 0);
        }

        int max = Math.Min(MaxMatch, d.Length - pos);
        int bestLen = 0;
        int bestDist = 0;
        int cand = head[Hash(d, pos)];
        for (int chain = 0; chain < MaxChain && cand >= 0 && pos - cand <= WindowSize; chain++)
        {
            // A candidate can only beat the best if it also agrees at offset bestLen, so this one
            // comparison rejects most losers cheaply. The index stays in range because the search
            // stops once len reaches max.
            if (d[cand + bestLen] == d[pos + bestLen] || bestLen == 0)
            {
                int len = 0;
                // The candidate may overlap the current position: in a run of equal bytes,
                // distance 1 matches the whole rest of the run, up to 258.
                while (len < max && d[cand + len] == d[pos + len])
                {
                    len++;
                }

                if (len > bestLen)
                {
                    bestLen = len;
                    bestDist = pos - cand;
                    if (len == max)
                    {
                        break;
                    }
                }
            }

            // Links must lead strictly backwards; anything else ends the search, so it can't loop.
            int next = prev[cand & WindowMask];
            if (next >= cand)
            {
                break;
            }

            cand = next;
        }

        return (bestLen, bestDist);
    }

    /// <summary>
    /// Searches from the top, so length 258 takes its own last entry with no extra bits, while 257
    /// falls to base 227.
    /// </summary>
    private static int LengthSymbol(int len)
    {
        int i = LengthBase.Length - 1;
        while (LengthBase[i] > len)
        {
            i--;
        }

        return i;
    }

    private static int DistanceSymbol(int dist)
    {
        int i = DistanceBase.Length - 1;
        while (DistanceBase[i] > dist)
        {
            i--;
        }

        return i;
    }

    /// <summary>
    /// Emits one dynamic Huffman block. The tokens are read twice, first to count symbols and then
    /// to write them, and both passes must pick the same symbols or a token could get a code of
    /// length zero.
    /// </summary>
    private static void WriteBlock(BitWriter w, List<int> lengths, List<int> distances, bool final)
    {
        var litFreq = new int[286];
        var distFreq = new int[30];
        for (int i = 0; i < lengths.Count; i++)
        {
            if (distances[i] == 0)
            {
                litFreq[lengths[i]]++;
            }
            else
            {
                litFreq[257 + LengthSymbol(lengths[i])]++;
                distFreq[DistanceSymbol(distances[i])]++;
            }
        }

        // The end-of-block symbol occurs once per block and needs a code even when there are no
        // tokens.
        litFreq[256] = 1;

        // Inflaters want at least two distance codes to form a complete code.
        distFreq[0] = Math.Max(distFreq[0], 1);
        distFreq[1] = Math.Max(distFreq[1], 1);
        var litLen = Huffman.Lengths(litFreq, 15);
        var distLen = Huffman.Lengths(distFreq, 15);
        var litCode = Huffman.Codes(litLen);
        var distCode = Huffman.Codes(distLen);

        // Trailing unused symbols are left out of the header, but the format requires at least 257
        // literal/length codes and one distance code.
        int hlit = 286;
        while (hlit > 257 && litLen[hlit - 1] == 0)
        {
            hlit--;
        }

        int hdist = 30;
        while (hdist > 1 && distLen[hdist - 1] == 0)
        {
            hdist--;
        }

        // Both tables form one sequence, so a run may cross from the literal lengths into the
        // distance lengths.
        var sequence = new byte[hlit + hdist];
        Array.Copy(litLen, sequence, hlit);
        Array.Copy(distLen, 0, sequence, hlit, hdist);
        var rle = RunLengths(sequence);
        var clFreq = new int[19];
        foreach (var (symbol, _, _) in rle)
        {
            clFreq[symbol]++;
        }

        // A lone symbol would give an incomplete code, so an unused one is counted as well.
        if (clFreq.Count(f => f > 0) < 2)
        {
            clFreq[clFreq[0] > 0 ? 1 : 0]++;
        }

        // These lengths are sent in 3 bits, hence the limit of 7.
        var clLen = Huffman.Lengths(clFreq, 7);
        var clCode = Huffman.Codes(clLen);
        int hclen = 19;
        while (hclen > 4 && clLen[CodeLengthOrder[hclen - 1]] == 0)
        {
            hclen--;
        }

        w.Write(final ? 1u : 0u, 1);
        w.Write(2, 2);
        w.Write((uint)(hlit - 257), 5);
        w.Write((uint)(hdist - 1), 5);
        w.Write((uint)(hclen - 4), 4);
        for (int i = 0; i < hclen; i++)
        {
            w.Write(clLen[CodeLengthOrder[i]], 3);
        }

        foreach (var (symbol, extra, bits) in rle)
        {
            w.WriteCode(clCode[symbol], clLen[symbol]);
            if (bits > 0)
            {
                w.Write((uint)extra, bits);
            }
        }

        for (int i = 0; i < lengths.Count; i++)
        {
            if (distances[i] == 0)
            {
                w.WriteCode(litCode[lengths[i]], litLen[lengths[i]]);
                continue;
            }

            int ls = LengthSymbol(lengths[i]);
            w.WriteCode(litCode[257 + ls], litLen[257 + ls]);
            w.Write((uint)(lengths[i] - LengthBase[ls]), LengthExtra[ls]);
            // Distance 100 uses entry 13 (base 97), so the remainder 3 goes out in 5 bits.
            int ds = DistanceSymbol(distances[i]);
            w.WriteCode(distCode[ds], distLen[ds]);
            w.Write((uint)(distances[i] - DistanceBase[ds]), DistanceExtra[ds]);
        }

        w.WriteCode(litCode[256], litLen[256]);
    }

    /// <summary>Code-length alphabet: lengths, 16 = repeat previous 3–6, 17 = 3–10 zeros, 18 = 11–138 zeros.</summary>
    private static List<(int Symbol, int Extra, int Bits)> RunLengths(byte[] seq)
    {
        var output = new List<(int, int, int)>();
        int i = 0;
        while (i < seq.Length)
        {
            int v = seq[i];
            int run = 1;
            while (i + run < seq.Length && seq[i + run] == v)
            {
                run++;
            }

            i += run;
            if (v == 0)
            {
                // A run of 140 zeros becomes one symbol 18 covering 138, and the two left over are
                // written singly below.
                while (run >= 11)
                {
                    int r = Math.Min(run, 138);
                    output.Add((18, r - 11, 7));
                    run -= r;
                }

                if (run >= 3)
                {
                    output.Add((17, run - 3, 3));
                    run = 0;
                }
            }
            else
            {
                // Symbol 16 repeats the previous length, so the value must be written once first.
                // Nine 8s become an 8, a repeat of six and two more 8s.
                output.Add((v, 0, 0));
                run--;
                while (run >= 3)
                {
                    int r = Math.Min(run, 6);
                    output.Add((16, r - 3, 2));
                    run -= r;
                }
            }

            for (; run > 0; run--)
            {
                output.Add((v, 0, 0));
            }
        }

        return output;
    }

    private static uint Adler32(byte[] data)
    {
        uint a = 1;
        uint b = 0;
        int i = 0;
        while (i < data.Length)
        {
            // 5552 is the largest number of bytes that can be summed before b could overflow 32
            // bits, so the modulo can wait until then.
            int chunk = Math.Min(5552, data.Length - i);
            for (int k = 0; k < chunk; k++)
            {
                a += data[i++];
                b += a;
            }

            a %= 65521;
            b %= 65521;
        }

        return (b << 16) | a;
    }
}
