/*
 * Encodes tiny PNG files by hand and compares what PngRowReader returns with independently
 * computed premultiplied pixels. The path runs from Pixels through Filter, Compress and Png to a
 * file, then back through TryOpen and ReadAll. Failures come in two stages: TryOpen returns null
 * for a file it does not handle, while damage in the image data surfaces as InvalidDataException
 * once rows are read. Filter, Compress and Png are called separately where a test has to damage or
 * split one stage.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>Images read a band of rows at a time, premultiplied, from PNG files written here by hand.</summary>
public sealed class PngRowReaderTests : IDisposable
{
    /// <summary>
    /// Width and height differ, so swapping them would show. At four bytes per pixel a row is 20
    /// bytes.
    /// </summary>
    private const int Width = 5;
    private const int Height = 4;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // Each row filtered the same way, or every row its own way, as encoders choose.
    public static TheoryData<string, byte[]> Filters() => new()
    {
        { "none", [0, 0, 0, 0] },
        { "sub", [1, 1, 1, 1] },
        { "up", [2, 2, 2, 2] },
        { "average", [3, 3, 3, 3] },
        { "paeth", [4, 4, 4, 4] },
        { "mixed", [4, 1, 3, 2] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Every_filter_reads_back_the_premultiplied_pixels(string name, byte[] filters)
    {
        // Filtering is lossless, so each case must give the same pixels; only the stored bytes
        // differ.
        byte[] pixels = Pixels();
        string path = Write(name, Encode(pixels, filters));

        using PngRowReader reader = PngRowReader.TryOpen(path)!;
        Assert.Equal((Width, Height, Width * 4), (reader.Width, reader.Height, reader.Stride));
        Assert.Equal(Premultiplied(pixels), ReadAll(reader, rowsPerBand: Height));
    }

    [Fact]
    public void A_band_gets_whole_rows_until_the_image_is_read()
    {
        string path = Write("bands", Encode(Pixels(), [4, 1, 3, 2]));
        using PngRowReader reader = PngRowReader.TryOpen(path)!;

        // Room for three rows and a bit: three, then the last one, then nothing.
        var band = new byte[(reader.Stride * 3) + 7];
        // The band has 67 bytes: three rows take 60 and the last 7 are too few for a fourth, so
        // they stay unused. The same buffer then serves the final row, and 0 marks the end.
        Assert.Equal(3, reader.ReadRows(band));
        Assert.Equal(1, reader.ReadRows(band));
        Assert.Equal(0, reader.ReadRows(band));
        // A buffer shorter than one row could never make progress, so it is an error and not a
        // result of 0, which would look like the end of the image.
        Assert.Throws<ArgumentException>(() => PngRowReader.TryOpen(path)!.ReadRows(new byte[reader.Stride - 1]));
    }

    [Fact]
    public void The_image_data_may_be_split_over_chunks_with_others_between()
    {
        byte[] pixels = Pixels();
        byte[] data = Compress(Filter(pixels, [4, 4, 2, 1]));
        int half = data.Length / 2;
        // Both IDAT chunks carry one continuous compressed stream cut at an arbitrary byte, so the
        // reader has to join them and skip the text chunk in between.
        string path = Write("split", Png(Header(), [("IDAT", data[..half]), ("tEXt", "Comment\0moss"u8.ToArray()), ("IDAT", data[half..])]));

        using PngRowReader reader = PngRowReader.TryOpen(path)!;
        Assert.Equal(Premultiplied(pixels), ReadAll(reader, rowsPerBand: 1));
    }

    // Other kinds of PNG, and files that are none, are left to another decoder.
    public static TheoryData<string, byte[]> NotOurKind() => new()
    {
        { "palette", Png(Header(colourType: 3), []) },
        { "16 bits per channel", Png(Header(bitDepth: 16), []) },
        { "interlaced", Png(Header(interlace: 1), []) },
        { "no rows", Png(Header(height: 0), []) },
        { "a JPEG", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "shorter than a header", [0x89, (byte)'P', (byte)'N', (byte)'G'] },
    };

    [Theory]
    [MemberData(nameof(NotOurKind))]
    public void Other_kinds_of_file_are_declined(string name, byte[] file)
    {
        // A null result, not an exception, is the sign that another decoder may try. The PNG cases
        // need no image data because the header alone decides.
        Assert.Null(PngRowReader.TryOpen(Write(name, file)));
    }

    // Damage found while reading: what the renderer reports as a texture that cannot be loaded.
    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] filtered = Filter(Pixels(), [0, 1, 2, 3]);
        byte[] unknownFilter = (byte[])filtered.Clone();
        // A filtered row takes 21 bytes including its leading filter byte, so index 21 is the
        // filter byte of the second row. The format defines filters 0 to 4, which makes 9 invalid.
        unknownFilter[(Width * 4) + 1] = 9;
        byte[] whole = Compress(filtered);
        // The headers are all valid, so TryOpen accepts these files and the fault appears only
        // while reading. The short data loses 3 of its 84 bytes, leaving the last row incomplete.
        // The cut file loses 30 bytes: 12 of the end chunk, 4 of the checksum and the last 14 of
        // the compressed data.
        return new()
        {
            { "a row filter that does not exist", Png(Header(), [("IDAT", Compress(unknownFilter))]) },
            { "data that ends a row early", Png(Header(), [("IDAT", Compress(filtered[..^3]))]) },
            { "no image data at all", Png(Header(), []) },
            { "a file cut inside its data", Png(Header(), [("IDAT", whole)])[..^30] },
            { "data that is not deflate", Png(Header(), [("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0xFF, 0, 1, 2, 3])]) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_data_is_an_invalid_data_error(string name, byte[] file)
    {
        using PngRowReader reader = PngRowReader.TryOpen(Write(name, file))!;
        Assert.Throws<InvalidDataException>(() => ReadAll(reader, rowsPerBand: Height));
    }

    /// <summary>Colours and alphas that exercise every branch: opaque, clear, and in between, with full and odd channel values.</summary>
    private static byte[] Pixels()
    {
        var pixels = new byte[Width * Height * 4];
        // Eight alphas over rows of five pixels, so the columns do not repeat the same alpha from
        // row to row.
        byte[] alphas = [255, 0, 128, 1, 254, 77, 255, 200];
        for (int i = 0; i < Width * Height; i++)
        {
            // The casts wrap modulo 256: the first channel of pixel 5 is 265, stored as 9. The
            // result is varied but the same on every run.
            pixels[(i * 4) + 0] = (byte)(i * 53);
            pixels[(i * 4) + 1] = (byte)(255 - (i * 31));
            pixels[(i * 4) + 2] = (byte)((i * i * 7) + 3);
            pixels[(i * 4) + 3] = alphas[i % alphas.Length];
        }

        return pixels;
    }

    private static byte[] Premultiplied(byte[] pixels)
    {
        byte[] expected = (byte[])pixels.Clone();
        for (int i = 0; i < expected.Length; i += 4)
        {
            int a = expected[i + 3];
            for (int c = 0; c < 3; c++)
            {
                // The division truncates, and the reader has to round the same way to match. A
                // channel of 193 at alpha 128 gives 24704 / 255, which is 96 and not 97. Alpha
                // itself is left as it is.
                expected[i + c] = (byte)(expected[i + c] * a / 255);
            }
        }

        return expected;
    }

    private static byte[] ReadAll(PngRowReader reader, int rowsPerBand)
    {
        var band = new byte[reader.Stride * rowsPerBand];
        using var all = new MemoryStream();
        // Only the rows just read are copied, because the band is reused and a short last read
        // leaves older rows behind them.
        while (reader.ReadRows(band) is var rows and > 0)
        {
            all.Write(band, 0, rows * reader.Stride);
        }

        return all.ToArray();
    }

    private string Write(string name, byte[] file)
    {
        string path = Path.Combine(folder.Path, name + ".png");
        File.WriteAllBytes(path, file);
        return path;
    }

    private static byte[] Encode(byte[] pixels, byte[] filters) => Png(Header(), [("IDAT", Compress(Filter(pixels, filters)))]);

    /// <summary>The rows with a filter byte in front of each, filtered as the PNG format defines it.</summary>
    private static byte[] Filter(byte[] pixels, byte[] filters)
    {
        const int stride = Width * 4;
        var output = new byte[(stride + 1) * Height];
        for (int y = 0; y < Height; y++)
        {
            output[y * (stride + 1)] = filters[y];
            for (int x = 0; x < stride; x++)
            {
                // Neighbours are taken from the unfiltered pixels, four bytes back so that each
                // channel is predicted from itself. Outside the image they count as 0, which the
                // first row and the first pixel rely on.
                int left = x >= 4 ? pixels[(y * stride) + x - 4] : 0;
                int up = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int upLeft = x >= 4 && y > 0 ? pixels[((y - 1) * stride) + x - 4] : 0;
                int predicted = filters[y] switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256, and the decoder's addition wraps back. With a
                // left neighbour of 255 and a pixel of 224, the stored byte is -31, or 225; adding
                // 255 gives 480, which is 224 again.
                output[(y * (stride + 1)) + 1 + x] = (byte)(pixels[(y * stride) + x] - predicted);
            }
        }

        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, and the order of the tests settles ties: a,
        // then b, then c. For 10, 16 and 12 the estimate is 14, with distances 4, 2 and 2, so b
        // wins with 16. Another order would encode bytes that a decoder following the format
        // restores wrongly.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var packed = new MemoryStream();
        // The inner block closes the deflater before the bytes are taken; until then its last
        // block and checksum may not have been written.
        using (var deflater = new ZLibStream(packed, CompressionLevel.Optimal))
        {
            deflater.Write(data);
        }

        return packed.ToArray();
    }

    /// <summary>
    /// The defaults describe the accepted kind, 8 bits per channel with colour type 6, which is
    /// RGBA. A test changes one argument to get a declined variant. Numbers are big-endian, and
    /// bytes 10 and 11 stay 0, the only compression and filter methods the format defines.
    /// </summary>
    private static byte[] Header(int height = Height, byte bitDepth = 8, byte colourType = 6, byte interlace = 0)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;
        header[12] = interlace;
        return header;
    }

    /// <summary>A PNG file of the header and the chunks given (check sums left at zero: the reader does not verify them).</summary>
    private static byte[] Png(byte[] header, (string Type, byte[] Data)[] chunks)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var length = new byte[4];
        // IHDR must come first and IEND last, so they are added here and callers pass only what
        // goes between.
        foreach ((string type, byte[] data) in chunks.Prepend(("IHDR", header)).Append(("IEND", [])))
        {
            // The length covers the data alone, not the type or the checksum, so an empty chunk
            // still takes 12 bytes.
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            file.Write(length);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(data);
            file.Write(new byte[4]);
        }

        return file.ToArray();
    }
}
