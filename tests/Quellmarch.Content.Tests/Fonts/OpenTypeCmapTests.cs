/*
 * Tests OpenTypeCmap against a tiny font assembled in memory, so each expected mapping is known by
 * construction. Format4 and Format12 build the subtables, and Font wraps them in a cmap table and
 * a one-entry table directory. Put16 and Put32 write the big-endian numbers they are made of.
 */
using System.Buffers.Binary;

namespace Quellmarch.Content.Tests.Fonts;

public class OpenTypeCmapTests
{
    [Fact]
    public void Reads_format_4_and_12_mappings_and_skips_characters_on_glyph_zero()
    {
        var cmap = OpenTypeCmap.Read(Font(Format4(), Format12()), "fixture.otf");

        // A-C by delta, 中 through the glyph array, two emoji by a format 12 group.
        foreach (var mapped in new[] { 'A', 'B', 'C', '中' })
        {
            Assert.True(cmap.Maps(mapped), $"{mapped} should be mapped");
        }

        Assert.True(cmap.Maps(0x1F600) && cmap.Maps(0x1F601));

        // P's delta wraps to glyph 0, the array gives 丮 glyph 0, D and U+1F602 lie outside every range.
        foreach (var unmapped in new[] { 'P', '丮', 'D' })
        {
            Assert.False(cmap.Maps(unmapped), $"{unmapped} should not be mapped");
        }

        Assert.False(cmap.Maps(0x1F602));
        // The exact total, A, B, C, 中 and two emoji, catches stray mappings the checks above do
        // not name.
        Assert.Equal(6, cmap.Count);
    }

    [Fact]
    public void Bad_data_names_the_file()
    {
        var font = Font(Format4(), Format12());
        // The directory still declares all 100 cmap bytes, so the cut font fails when the table is
        // sliced, before any subtable is read.
        var cut = Assert.Throws<InvalidDataException>(() => OpenTypeCmap.Read(font[..^20], "cut.otf"));
        Assert.StartsWith("cut.otf: ", cut.Message, StringComparison.Ordinal);

        var notFont = Assert.Throws<InvalidDataException>(() => OpenTypeCmap.Read(new byte[64], "zeros.otf"));
        Assert.Contains("zeros.otf: not an OpenType font", notFont.Message, StringComparison.Ordinal);
    }

    private static byte[] Font(params byte[][] subtables)
    {
        var cmap = new List<byte>();
        Put16(cmap, 0, subtables.Length);
        // Subtables start after the 4-byte header and their 8-byte records: with two of them the
        // first is at 20 and the second, after 52 bytes of format 4, at 72.
        var offset = 4 + (subtables.Length * 8);
        foreach (var subtable in subtables)
        {
            var format = BinaryPrimitives.ReadUInt16BigEndian(subtable);
            Put16(cmap, 3, format == 12 ? 10 : 1);
            Put32(cmap, offset);
            offset += subtable.Length;
        }

        foreach (var subtable in subtables)
        {
            cmap.AddRange(subtable);
        }

        var font = new List<byte>();
        Put32(font, 0x4F54544F);
        Put16(font, 1, 16, 0, 0);
        font.AddRange("cmap"u8.ToArray());
        // Checksum, offset and length complete the record. The 12-byte header and this 16-byte
        // record put cmap at byte 28.
        Put32(font, 0, 28, cmap.Count);
        font.AddRange(cmap);
        return [.. font];
    }

    private static byte[] Format4()
    {
        // Segments: A-C (delta -0x40), P (delta wrapping to 0), 中-丮 (glyph array), the final 0xFFFF.
        var table = new List<byte>();
        // The length stays 0 until the table is complete; 8 is twice the four segments.
        Put16(table, 4, 0, 0, 8, 0, 0, 0);
        Put16(table, 'C', 'P', 0x4E2E, 0xFFFF, 0);
        Put16(table, 'A', 'P', 0x4E2D, 0xFFFF);
        Put16(table, 0x10000 - 0x40, 0x10000 - 'P', 0, 1);
        // The third entry sits at byte 44, so its offset of 4 leads to byte 48, where the glyph
        // array starts: 5 for 中, then 0 for 丮.
        Put16(table, 0, 0, 4, 0);
        Put16(table, 5, 0);
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(table)[2..], (ushort)table.Count);
        return [.. table];
    }

    private static byte[] Format12()
    {
        var table = new List<byte>();
        Put16(table, 12, 0);
        // Length, language and group count, then one group whose two emoji get glyphs 7 and 8.
        Put32(table, 28, 0, 1, 0x1F600, 0x1F601, 7);
        return [.. table];
    }

    private static void Put16(List<byte> to, params int[] values)
    {
        foreach (var v in values)
        {
            to.Add((byte)(v >> 8));
            to.Add((byte)v);
        }
    }

    private static void Put32(List<byte> to, params int[] values)
    {
        foreach (var v in values)
        {
            Put16(to, v >> 16, v & 0xFFFF);
        }
    }
}
