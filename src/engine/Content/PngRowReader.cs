using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Reads an 8-bit RGBA, non-interlaced PNG (the kind our asset generator writes) a band of rows at a time,
/// with premultiplied alpha, so an image goes to the GPU without ever sitting in memory whole. The
/// inflating is the runtime's native zlib; other kinds of PNG are left to the backend's own decoder.
/// </summary>
public sealed class PngRowReader : IDisposable
{
    private const int BytesPerPixel = 4;

    private readonly ZLibStream inflater;
    // Each with the filter byte in front; the previous row is all zeros before the first.
    private byte[] previous;
    private byte[] current;
    private int rowsLeft;

    private PngRowReader(Stream file, int width, int height)
    {
        Width = width;
        Height = height;
        rowsLeft = height;
        inflater = new ZLibStream(new ImageDataStream(file), CompressionMode.Decompress);
        previous = new byte[Stride + 1];
        current = new byte[Stride + 1];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes in one row of pixels.</summary>
    public int Stride => Width * BytesPerPixel;

    /// <summary>
    /// A reader for <paramref name="path"/>, or null when the file is no PNG of the kind this reads (the
    /// caller decodes it another way, which also reports a file that is no image at all).
    /// </summary>
    public static PngRowReader? TryOpen(string path)
    {
        FileStream file = File.OpenRead(path);
        try
        {
            // Signature and header chunk, up to its check sum, which the image data stream skips.
            Span<byte> head = stackalloc byte[29];
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length
                || !head[..8].SequenceEqual(MediaHeaders.PngSignature)
                || BinaryPrimitives.ReadInt32BigEndian(head[8..]) != 13
                || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                file.Dispose();
                return null;
            }

            int width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            int height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            bool ours = head[24] == 8 && head[25] == 6 && head[26] == 0 && head[27] == 0 && head[28] == 0;
            if (!ours || width <= 0 || height <= 0 || width > int.MaxValue / 4 / BytesPerPixel)
            {
                file.Dispose();
                return null;
            }

            return new PngRowReader(file, width, height);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Fills <paramref name="band"/> with as many whole rows as fit (at least one must), premultiplied RGBA,
    /// and returns how many; 0 once every row has been read.
    /// </summary>
    /// <exception cref="InvalidDataException">The image data is damaged or ends early.</exception>
    public int ReadRows(Span<byte> band)
    {
        int stride = Stride;
        int rows = Math.Min(rowsLeft, band.Length / stride);
        if (rows == 0 && rowsLeft > 0)
        {
            throw new ArgumentException("the band is narrower than one row", nameof(band));
        }

        for (int row = 0; row < rows; row++)
        {
            ReadRow();
            Premultiply(current.AsSpan(1), band.Slice(row * stride, stride));
            (previous, current) = (current, previous);
        }

        rowsLeft -= rows;
        return rows;
    }

    public void Dispose() => inflater.Dispose();

    private void ReadRow()
    {
        try
        {
            if (inflater.ReadAtLeast(current, current.Length, throwOnEndOfStream: false) < current.Length)
            {
                throw new InvalidDataException("the image data ends before its last row");
            }
        }
        catch (IOException e) when (e is not EndOfStreamException)
        {
            throw new InvalidDataException("the image data cannot be inflated: " + e.Message, e);
        }

        Unfilter(current[0], current.AsSpan(1), previous.AsSpan(1));
    }

    /// <summary>Undoes the row's filter in place; <paramref name="above"/> is the row before, already unfiltered.</summary>
    internal static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = BytesPerPixel; i < row.Length; i++)
                {
                    row[i] += row[i - BytesPerPixel];
                }

                break;
            case 2:
                AddUp(row, above);
                break;
            case 3:
                for (int i = 0; i < BytesPerPixel; i++)
                {
                    row[i] += (byte)(above[i] >> 1);
                }

                for (int i = BytesPerPixel; i < row.Length; i++)
                {
                    row[i] += (byte)((row[i - BytesPerPixel] + above[i]) >> 1);
                }

                break;
            case 4:
                if (Vector128.IsHardwareAccelerated)
                {
                    PaethByPixel(row, above);
                }
                else
                {
                    PaethByByte(row, above);
                }

                break;
            default:
                throw new InvalidDataException("unknown row filter " + filter);
        }
    }

    /// <summary>Colour times alpha, rounded down, as the backends premultiply.</summary>
    public static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> output)
    {
        for (int i = 0; i < rgba.Length; i += BytesPerPixel)
        {
            int a = rgba[i + 3];
            output[i + 3] = (byte)a;
            if (a == 255)
            {
                output[i] = rgba[i];
                output[i + 1] = rgba[i + 1];
                output[i + 2] = rgba[i + 2];
            }
            else
            {
                output[i] = (byte)(rgba[i] * a / 255);
                output[i + 1] = (byte)(rgba[i + 1] * a / 255);
                output[i + 2] = (byte)(rgba[i + 2] * a / 255);
            }
        }
    }

    private static void AddUp(Span<byte> row, ReadOnlySpan<byte> above)
    {
        int i = 0;
        for (; i + Vector128<byte>.Count <= row.Length; i += Vector128<byte>.Count)
        {
            (Vector128.Create(row[i..]) + Vector128.Create(above[i..])).CopyTo(row[i..]);
        }

        for (; i < row.Length; i++)
        {
            row[i] += above[i];
        }
    }

    /// <summary>
    /// The Paeth filter one pixel at a time, its four channels side by side: most rows of our larger images use
    /// it, and byte by byte it is the slowest part of reading them.
    /// </summary>
    private static void PaethByPixel(Span<byte> row, ReadOnlySpan<byte> above)
    {
        ref byte at = ref MemoryMarshal.GetReference(row);
        ref byte up = ref MemoryMarshal.GetReference(above);
        Vector128<short> left = Vector128<short>.Zero;
        Vector128<short> upLeft = Vector128<short>.Zero;
        for (int i = 0; i < row.Length; i += BytesPerPixel)
        {
            Vector128<short> b = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref up, i)));
            Vector128<short> fromUp = Vector128.Abs(left - upLeft);
            Vector128<short> fromLeft = Vector128.Abs(b - upLeft);
            Vector128<short> fromUpLeft = Vector128.Abs(left + b - upLeft - upLeft);
            Vector128<short> takeLeft = Vector128.LessThanOrEqual(fromLeft, fromUp) & Vector128.LessThanOrEqual(fromLeft, fromUpLeft);
            Vector128<short> takeUp = Vector128.LessThanOrEqual(fromUp, fromUpLeft);
            Vector128<short> predicted = Vector128.ConditionalSelect(takeLeft, left, Vector128.ConditionalSelect(takeUp, b, upLeft));
            Vector128<byte> sum = Vector128.CreateScalar(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref at, i))).AsByte()
                + Vector128.Narrow(predicted.AsUInt16(), predicted.AsUInt16());
            uint pixel = sum.AsUInt32().ToScalar();
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref at, i), pixel);
            left = Widen(pixel);
            upLeft = b;
        }
    }

    private static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalar(pixel).AsByte()).AsInt16();

    private static void PaethByByte(Span<byte> row, ReadOnlySpan<byte> above)
    {
        for (int i = 0; i < BytesPerPixel; i++)
        {
            row[i] += above[i];
        }

        for (int i = BytesPerPixel; i < row.Length; i++)
        {
            row[i] += Paeth(row[i - BytesPerPixel], above[i], above[i - BytesPerPixel]);
        }
    }

    private static byte Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
        {
            return (byte)left;
        }

        return toUp <= toUpLeft ? (byte)up : (byte)upLeft;
    }
}
