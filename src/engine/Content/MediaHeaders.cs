/*
 * Pulls size, length, channel, rate and loudness facts out of PNG, WAV and Ogg Vorbis files by
 * checking magic bytes and reading fields at fixed offsets or by walking chunks and pages. The
 * methods are static and each call opens its own file. The size and length readers throw
 * `InvalidDataException` when the layout does not fit, while the peak readers answer 1 for content
 * they cannot use and for the I/O errors they catch. `WavPeak` finds its samples through
 * `DataChunk`; `OggPeak` passes the second page's body to `PeakComment`.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quellmarch.Engine.Content;

/// <summary>Reads only the headers of image and sound files; the backends decode the data.</summary>
internal static class MediaHeaders
{
    internal static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    public static (int Width, int Height) ReadPngSize(string file)
    {
        // 24 bytes reach exactly to the end of the height: 8 of signature, 4 of chunk length, 4 of
        // chunk type, then 4 each for width and height.
        Span<byte> head = stackalloc byte[24];
        int read;
        using (FileStream stream = File.OpenRead(file))
        {
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }

        // The length test must come first: a short file leaves the rest of the buffer unread, and
        // it ends in the same exception as a wrong signature.
        if (read < head.Length || !head[..8].SequenceEqual(PngSignature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("not a PNG file (no PNG signature and IHDR chunk)");
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        // The fields are read as signed, so a stored value above `int.MaxValue` turns negative and
        // is rejected here along with zero.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"invalid PNG size {width}x{height}");
        }

        return (width, height);
    }

    /// <summary>Length in seconds, channels and sample rate of a RIFF PCM 16-bit WAV file.</summary>
    public static (float Length, int Channels, int SampleRate) ReadWav(string file)
    {
        using FileStream stream = File.OpenRead(file);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || Encoding.ASCII.GetString(reader.ReadBytes(4)) != "RIFF")
        {
            throw new InvalidDataException("not a RIFF file");
        }

        // The RIFF size is passed over; the chunk walk is bounded by the stream's real length
        // instead.
        reader.ReadInt32();
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != "WAVE")
        {
            throw new InvalidDataException("not a WAVE file");
        }

        // The zeros stand for "no fmt chunk yet", which the data branch relies on before it
        // divides by channels and rate.
        int channels = 0, rate = 0, bits = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            string id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            uint size = reader.ReadUInt32();
            // Chunks are padded to an even size, so a size of 5 moves on 6 bytes. The sum is a
            // `long`, so a large unsigned size cannot wrap.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                int format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = reader.ReadInt32();
                // Byte rate and block alignment are read only to bring the reader to the bits per
                // sample.
                reader.ReadInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException($"expected 16-bit PCM, found format {format} with {bits} bits");
                }
            }
            else if (id == "data")
            {
                if (rate <= 0 || channels <= 0)
                {
                    throw new InvalidDataException("data chunk before a valid fmt chunk");
                }

                // A size that claims more than the file holds is cut to the bytes present. With 2
                // bytes a sample, 176400 bytes in 2 channels at 44100 Hz give 176400 / 176400 = 1
                // second.
                long bytes = Math.Min(size, stream.Length - stream.Position);
                return (bytes / (2f * channels * rate), channels, rate);
            }

            // Jumping to the computed position also passes any extra fmt bytes beyond the 16 read
            // above.
            stream.Position = next;
        }

        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// The loudest sample of a sound file as a fraction of full scale: measured in a 16-bit PCM WAV, read from the
    /// "PEAK=" comment our generator writes into an Ogg Vorbis stream; 1 when neither tells.
    /// </summary>
    public static float Peak(string file) =>
        file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? OggPeak(file) : WavPeak(file);

    /// <summary>The loudest sample of a 16-bit PCM WAV file as a fraction of full scale; 1 when the file is not one.</summary>
    public static float WavPeak(string file)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            int data = DataChunk(bytes, out int length);
            if (data < 0)
            {
                return 1f;
            }

            int peak = 0;
            // Samples are two bytes each, so an odd byte at the end is left out.
            for (int i = data; i + 1 < data + length; i += 2)
            {
                // Widening to `int` first matters: the absolute value of -32768 does not fit a
                // `short`, and `Math.Abs` would throw.
                int sample = Math.Abs((int)BitConverter.ToInt16(bytes, i));
                peak = Math.Max(peak, sample);
            }

            // A sample of -32768 gives 32768 / 32767, slightly over 1, hence the cap.
            return Math.Min(1f, peak / 32767f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 1f;
        }
    }

    /// <summary>
    /// Gives the index of the first sample byte, with `length` cut to what the array holds, or -1
    /// when the RIFF/WAVE header or the data chunk is missing.
    /// </summary>
    private static int DataChunk(byte[] bytes, out int length)
    {
        length = 0;
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
        {
            return -1;
        }

        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "data")
            {
                length = Math.Min(size, bytes.Length - at - 8);
                return at + 8;
            }

            at += 8 + size + (size & 1);
        }

        return -1;
    }

    /// <summary>Channels and rate from the Vorbis identification header; length from the last page's granule position.</summary>
    public static (float Length, int Channels, int SampleRate) ReadOgg(string file)
    {
        using FileStream stream = File.OpenRead(file);
        Span<byte> head = stackalloc byte[64];
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < 28 || !head[..4].SequenceEqual("OggS"u8))
        {
            throw new InvalidDataException("not an Ogg file");
        }

        // A page header is 27 bytes plus a table whose entry count is in byte 26. With one entry
        // the packet starts at 28, putting channels at 39 and the rate at 40 to 43.
        int packet = 27 + head[26];
        if (read < packet + 16 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("no Vorbis identification header");
        }

        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0)
        {
            throw new InvalidDataException("invalid Vorbis channels or rate");
        }

        // An Ogg page is at most 27 + 255 + 255 * 255 = 65307 bytes, so this tail is long enough
        // to hold a whole final page.
        int tailLength = (int)Math.Min(stream.Length, 65536);
        byte[] tail = new byte[tailLength];
        stream.Position = stream.Length - tailLength;
        stream.ReadExactly(tail);
        int last = tail.AsSpan().LastIndexOf("OggS"u8);
        // The granule position sits 6 bytes into the page and counts samples per channel: 441000
        // at 44100 Hz is 10 seconds. Without a positive one the length is reported as 0.
        long granule = last >= 0 && last + 14 <= tail.Length ? BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6, 8)) : 0;
        return (granule > 0 ? granule / (float)rate : 0f, channels, rate);
    }
    /// <summary>The "PEAK=" value of an Ogg Vorbis comment header, in 0..1; 1 when the stream has none.</summary>
    public static float OggPeak(string file)
    {
        try
        {
            byte[] head = new byte[8192];
            int read;
            using (FileStream stream = File.OpenRead(file))
            {
                read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            }

            ReadOnlySpan<byte> comments = SecondPageBody(head.AsSpan(0, read));
            // A missing, zero, negative, NaN or above-1 value falls back to 1, so "PEAK=0.5" gives
            // 0.5 but "PEAK=1.2" gives 1.
            return PeakComment(comments) is float peak and > 0f and <= 1f ? peak : 1f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 1f;
        }
    }

    // The comment header opens the stream's second page: 0x03, "vorbis", the vendor string, then the comments.
    private static ReadOnlySpan<byte> SecondPageBody(ReadOnlySpan<byte> bytes)
    {
        int first = PageLength(bytes);
        if (first <= 0 || first >= bytes.Length)
        {
            return [];
        }

        ReadOnlySpan<byte> page = bytes[first..];
        int second = PageLength(page);
        if (second <= 0)
        {
            return [];
        }

        int body = 27 + page[26];
        // `PageLength` has already made sure the header and table are present, so the start is in
        // range; the end is cut to the bytes that were read.
        return page[body..Math.Min(second, page.Length)];
    }

    /// <summary>
    /// Header, table and body together, or -1 when the header is absent or incomplete. One table
    /// entry of 30 gives 27 + 1 + 30 = 58. The body itself may run past the span, so callers
    /// compare.
    /// </summary>
    private static int PageLength(ReadOnlySpan<byte> page)
    {
        if (page.Length < 27 || !page[..4].SequenceEqual("OggS"u8) || page.Length < 27 + page[26])
        {
            return -1;
        }

        int length = 27 + page[26];
        foreach (byte lacing in page.Slice(27, page[26]))
        {
            length += lacing;
        }

        return length;
    }

    /// <summary>
    /// Walks length-prefixed fields, checking each length against the bytes left before slicing; a
    /// field that does not fit ends the search with null.
    /// </summary>
    private static float? PeakComment(ReadOnlySpan<byte> packet)
    {
        if (packet.Length < 11 || packet[0] != 3 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            return null;
        }

        int at = 7;
        if (!TakeLength(packet, ref at, out int vendor) || vendor > packet.Length - at)
        {
            return null;
        }

        at += vendor;
        if (!TakeLength(packet, ref at, out int count))
        {
            return null;
        }

        // A huge count cannot run on, since each pass uses up at least 4 bytes or returns.
        for (int i = 0; i < count; i++)
        {
            if (!TakeLength(packet, ref at, out int length) || length > packet.Length - at)
            {
                return null;
            }

            string comment = Encoding.UTF8.GetString(packet.Slice(at, length));
            at += length;
            // A PEAK value that does not parse is passed over and the search continues. The
            // invariant culture keeps the decimal point independent of the machine's settings.
            if (comment.StartsWith("PEAK=", StringComparison.OrdinalIgnoreCase)
                && float.TryParse(comment.AsSpan(5), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float peak))
            {
                return peak;
            }
        }

        return null;
    }

    /// <summary>
    /// Reads a 4-byte little-endian length and moves `at` past it. False means too few bytes remain
    /// or the value is negative as a signed number, so callers can slice with the result once they
    /// have checked its upper bound.
    /// </summary>
    private static bool TakeLength(ReadOnlySpan<byte> packet, ref int at, out int length)
    {
        length = 0;
        if (at + 4 > packet.Length)
        {
            return false;
        }

        length = BinaryPrimitives.ReadInt32LittleEndian(packet.Slice(at, 4));
        at += 4;
        return length >= 0;
    }
}
