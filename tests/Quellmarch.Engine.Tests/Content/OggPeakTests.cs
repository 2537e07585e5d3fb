/*
 * Builds small Ogg Vorbis streams byte by byte and checks the peak that MediaHeaders.Peak reads
 * from them. Stream wraps an identification packet and a comment packet in one page each,
 * CommentHeader fills the second packet, and Write puts the bytes in a temporary folder, since
 * Peak takes a file path. Whatever is missing, malformed or out of range must give 1 and not an
 * exception.
 */
using System.Buffers.Binary;
using System.Text;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>
/// The mixer's view of a compressed track's loudness: the "PEAK=" comment of its Vorbis comment header, and full
/// scale whenever the stream does not say or says something that cannot be a peak.
/// </summary>
public sealed class OggPeakTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The key matches in either case and need not come first. A value counts only if it parses and
    /// lies above 0 and not above full scale, so 1.7, 0 and -0.3 all fall back to 1.
    /// </summary>
    public static TheoryData<string[], float> Comments => new()
    {
        { ["PEAK=0.8460"], 0.846f },
        { ["TITLE=Falling Leaves", "peak=0.5"], 0.5f },
        { ["TITLE=Falling Leaves"], 1f },
        { [], 1f },
        { ["PEAK=loud"], 1f },
        { ["PEAK=1.7"], 1f },
        { ["PEAK=0"], 1f },
        { ["PEAK=-0.3"], 1f },
    };

    [Theory]
    [MemberData(nameof(Comments))]
    public void The_peak_comes_from_the_comment_header_or_is_full_scale(string[] comments, float expected)
    {
        string file = Write("track.ogg", Stream(CommentHeader(comments)));

        Assert.Equal(expected, MediaHeaders.Peak(file), 4);
    }

    [Fact]
    public void A_damaged_or_cut_stream_reads_as_full_scale()
    {
        byte[] whole = Stream(CommentHeader(["PEAK=0.25"]));
        // Twelve bytes off the end remove the closing byte, the nine of "PEAK=0.25" and two of the
        // four that hold its length, so the stream stops inside a length field.
        byte[] cut = whole[..(whole.Length - 12)];
        // A length this large overflows an int as soon as an offset is added to it, so a bounds
        // check written as a plain sum would pass wrongly.
        byte[] lyingVendor = Stream(CommentHeader(["PEAK=0.25"], vendorLength: int.MaxValue));
        byte[] notOgg = Encoding.ASCII.GetBytes("RIFF but not really a sound at all");

        Assert.Equal(0.25f, MediaHeaders.Peak(Write("whole.ogg", whole)), 4);
        Assert.Equal(1f, MediaHeaders.Peak(Write("cut.ogg", cut)));
        Assert.Equal(1f, MediaHeaders.Peak(Write("lying.ogg", lyingVendor)));
        Assert.Equal(1f, MediaHeaders.Peak(Write("noise.ogg", notOgg)));
        Assert.Equal(1f, MediaHeaders.Peak(Path.Combine(folder.Path, "missing.ogg")));
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(folder.Path, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // Two pages: the identification header, then the comment header (a real stream's setup header follows it).
    private static byte[] Stream(byte[] comments)
    {
        // The comment header has to be the second packet, so this one stands in front of it. Both
        // open with a type byte, 1 here and 3 there, followed by "vorbis".
        byte[] identification = [1, .. "vorbis"u8, 0, 0, 0, 0, 2, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xB8, 1];
        return [.. Page(identification), .. Page(comments)];
    }

    private static byte[] Page(byte[] packet)
    {
        // Ogg stores a packet's size as a run of bytes to be summed, ended by the first one below
        // 255. A packet of 300 bytes gives 255, 45, and one of exactly 255 gives 255, 0; without
        // that final 0 the packet would count as continuing on the next page.
        var lacing = new List<byte>();
        int left = packet.Length;
        while (left >= 255)
        {
            lacing.Add(255);
            left -= 255;
        }

        lacing.Add((byte)left);
        byte[] header = new byte[27];
        "OggS"u8.CopyTo(header);
        // The count is a single byte, so one page holds at most 255 size bytes, which limits a
        // packet here to 65,024 bytes.
        header[26] = (byte)lacing.Count;
        return [.. header, .. lacing, .. packet];
    }

    private static byte[] CommentHeader(string[] comments, int? vendorLength = null)
    {
        var packet = new List<byte> { 3 };
        packet.AddRange("vorbis"u8.ToArray());
        byte[] vendor = "our encoder"u8.ToArray();
        // Only the stated length changes when vendorLength is given; the vendor bytes that follow
        // stay the same, which is what makes the header lie.
        AddLength(packet, vendorLength ?? vendor.Length);
        packet.AddRange(vendor);
        AddLength(packet, comments.Length);
        foreach (string comment in comments)
        {
            AddString(packet, comment);
        }

        packet.Add(1);
        return [.. packet];
    }

    private static void AddString(List<byte> packet, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // The prefix counts UTF-8 bytes, not characters, so the text is encoded before it is
        // measured.
        AddLength(packet, bytes.Length);
        packet.AddRange(bytes);
    }

    private static void AddLength(List<byte> packet, int length)
    {
        byte[] four = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, length);
        packet.AddRange(four);
    }
}
