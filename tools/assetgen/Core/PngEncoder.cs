/*
 * Encodes 8-bit RGBA pixels as a PNG with one header, one data and one end chunk. Filter tries the
 * five PNG row filters on each row and keeps the one that looks cheapest to compress, then
 * Deflate.ZLib packs the result. WriteChunk frames the parts with length and checksum. The input
 * must hold width * height * 4 bytes in top-down rows with straight alpha.
 */
using System.Buffers.Binary;

namespace Quellmarch.AssetGen.Core;

/// <summary>
/// Writes RGBA PNGs ourselves so the bytes depend only on the pixels: no timestamps, no
/// encoder-specific chunks, one filter heuristic.
/// </summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, then colour type 6 for RGBA. The last three bytes stay zero:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Deflate.ZLib(Filter(rgba, width, height)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] Filter(byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        // The extra byte per row holds its filter type.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = FilterRow(rgba, y, stride, type, candidate);
                // The strict comparison gives ties to the lower filter type, which keeps the
                // choice deterministic. Type 0 always beats the initial maximum, so best is filled
                // for each row.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    // Copied because candidate is overwritten by the next filter tried.
                    candidate.CopyTo(best, 0);
                }
            }

            int at = y * (stride + 1);
            filtered[at] = bestType;
            best.CopyTo(filtered, at + 1);
        }

        return filtered;
    }

    /// <summary>
    /// Predicts from the original pixels, not from filtered ones, since a decoder has already
    /// restored those neighbours. Neighbours outside the image count as 0, and left means the same
    /// channel one pixel back, hence the 4.
    /// </summary>
    private static long FilterRow(byte[] px, int y, int stride, byte type, byte[] row)
    {
        int start = y * stride;
        long score = 0;
        for (int i = 0; i < stride; i++)
        {
            int cur = px[start + i];
            int left = i >= 4 ? px[start + i - 4] : 0;
            int up = y > 0 ? px[start - stride + i] : 0;
            int upLeft = y > 0 && i >= 4 ? px[start - stride + i - 4] : 0;
            int predicted = type switch
            {
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            byte value = (byte)(cur - predicted);
            row[i] = value;
            // Reads the byte as a signed difference and adds its magnitude: 255 means -1 and costs
            // 1. Low sums tend to compress better.
            score += value < 128 ? value : 256 - value;
        }

        return score;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, preferring a, then b on ties, as PNG requires. For
    /// 10, 20, 12 the estimate is 18, so it returns 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = new byte[4];
        for (int i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length, and is inverted at the start and
        // end.
        uint crc = UpdateCrc(0xFFFFFFFFu, typeBytes);
        crc = UpdateCrc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint UpdateCrc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Uses the reflected CRC-32 polynomial, so bits leave from the low end, matching
                // the right shift in UpdateCrc.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
