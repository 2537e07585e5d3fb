/*
 * Turns a PNG file into a flat RGBA byte array that tests read pixel by pixel. Load walks the
 * chunks, takes size and colour type from IHDR, joins the IDAT data and inflates it as one zlib
 * stream. Unfilter then undoes the per-row prediction, with Paeth as one of its predictors, and
 * widens RGB to RGBA. The private constructor means an instance exists only once decoding has
 * finished.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>Reads an 8-bit RGB or RGBA PNG (as the game's screenshots are) into pixels.</summary>
public sealed class PngImage
{
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row by row: in a 1280-wide image, (2, 1) starts at (1280 + 2)
            // * 4 = 5128.
            int i = ((y * Width) + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G')
        {
            throw new InvalidDataException(path + ": not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 of IHDR hold bit depth, colour type (2 is RGB, 6 is RGBA) and
                // interlace method.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                {
                    throw new InvalidDataException(path + ": only 8-bit RGB or RGBA without interlacing is read");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            // Length counts the data alone; 12 adds the length, type and CRC fields. A 13-byte
            // IHDR at 8 puts the next chunk at 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where inflating would find nothing.
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by its pixels, hence stride + 1.
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The left, upper and upper-left neighbours come from rows already restored, so
                // the order must stay top to bottom, left to right. Outside the image they count
                // as 0.
                int a = x >= channels ? rows[(y * stride) + x - channels] : 0;
                int b = y > 0 ? rows[((y - 1) * stride) + x] : 0;
                int c = x >= channels && y > 0 ? rows[((y - 1) * stride) + x - channels] : 0;
                int value = raw[(y * (stride + 1)) + 1 + x];
                value += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low 8 bits, as PNG filters work modulo 256: 200 + 100 gives
                // 44.
                rows[(y * stride) + x] = (byte)value;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rows.Length; i += channels, j += 4)
        {
            rgba[j] = rows[i];
            rgba[j + 1] = rows[i + 1];
            rgba[j + 2] = rows[i + 2];
            rgba[j + 3] = channels == 4 ? rows[i + 3] : (byte)255;
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, so c wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
