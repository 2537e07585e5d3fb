/*
 * Parses just enough of a font file to answer which code points have a glyph. Read finds the cmap
 * table through the font's table directory, then walks its subtables and adds their mappings to
 * one shared set, so the result is their union. Subtables in other formats are skipped. Reads go
 * through U16 and U32, whose slices throw past the end of the data, and Read turns that into
 * InvalidDataException with the font's name.
 */
using System.Buffers.Binary;

namespace Quellmarch.Content.Tests.Fonts;

/// <summary>
/// The characters an OpenType font maps to a real glyph, read from its cmap table (formats 4 and
/// 12, which every font we ship uses). Read independently of any font library so the check does
/// not share a bug with the renderer.
/// </summary>
public sealed class OpenTypeCmap
{
    private readonly HashSet<int> codePoints;

    private OpenTypeCmap(HashSet<int> codePoints) => this.codePoints = codePoints;

    public int Count => codePoints.Count;

    public bool Maps(int codePoint) => codePoints.Contains(codePoint);

    public static OpenTypeCmap Read(string path) => Read(File.ReadAllBytes(path), path);

    /// <exception cref="InvalidDataException">The data is no font, has no cmap, or is cut short.</exception>
    public static OpenTypeCmap Read(byte[] font, string name)
    {
        ArgumentNullException.ThrowIfNull(font);
        try
        {
            var cmap = FindTable(font, "cmap", name);
            var mapped = new HashSet<int>();
            int subtables = U16(cmap, 2);
            for (var i = 0; i < subtables; i++)
            {
                // Subtable records are 8 bytes after a 4-byte header, with the offset in their
                // last 4 bytes: record 1 has it at byte 16. It counts from the start of cmap, not
                // of the file.
                var offset = checked((int)U32(cmap, 4 + (i * 8) + 4));
                switch (U16(cmap, offset))
                {
                    case 4:
                        ReadFormat4(cmap[offset..], mapped);
                        break;
                    case 12:
                        ReadFormat12(cmap[offset..], mapped, name);
                        break;
                    default:
                        break;
                }
            }

            return new OpenTypeCmap(mapped);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            // Slicing beyond the data and offsets too large for int both end here, so callers
            // handle one exception type.
            throw new InvalidDataException($"{name}: cmap data is cut short or points outside the file", e);
        }
    }

    private static ReadOnlySpan<byte> FindTable(byte[] font, string tag, string name)
    {
        var version = U32(font, 0);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            throw new InvalidDataException($"{name}: not an OpenType font (sfnt version 0x{version:X8})");
        }

        int tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            // Directory records follow the 12-byte header, 16 bytes each: tag, checksum, offset,
            // length.
            var record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                var offset = checked((int)U32(font, record + 8));
                var length = checked((int)U32(font, record + 12));
                return font.AsSpan(offset, length);
            }
        }

        throw new InvalidDataException($"{name}: no {tag} table");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, HashSet<int> mapped)
    {
        // The header stores twice the segment count. Four parallel arrays of 2-byte entries
        // follow, with 2 padding bytes between the end codes and the start codes.
        var segments = U16(table, 6) / 2;
        var endCodes = 14;
        var startCodes = endCodes + (segments * 2) + 2;
        var deltas = startCodes + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, endCodes + (s * 2));
            int start = U16(table, startCodes + (s * 2));
            int delta = U16(table, deltas + (s * 2));
            var rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(table, rangeOffsetAt);
            // The closing segment at 0xFFFF only ends the table and is no character. An int
            // counter can pass 0xFFFF without wrapping.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                // With no range offset the glyph is the code plus delta modulo 65536: 0x41 +
                // 0xFFC0 gives 1. Otherwise the offset counts from the position of its own entry
                // in the table.
                var glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : GlyphFromArray(table, rangeOffsetAt + rangeOffset + ((c - start) * 2), delta);
                if (glyph != 0)
                {
                    mapped.Add(c);
                }
            }
        }
    }

    private static int GlyphFromArray(ReadOnlySpan<byte> table, int at, int delta)
    {
        int glyph = U16(table, at);
        // A zero in the array means no glyph, so delta must not be added, or a missing character
        // would look mapped.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, HashSet<int> mapped, string name)
    {
        var groups = U32(table, 12);
        for (var g = 0u; g < groups; g++)
        {
            var at = checked(16 + ((int)g * 12));
            var start = U32(table, at);
            var end = U32(table, at + 4);
            var startGlyph = U32(table, at + 8);
            // Besides rejecting invalid code points, the upper bound lets the loop below end: with
            // an end of 0xFFFFFFFF the uint counter would wrap and never exceed it.
            if (end > 0x10FFFF || start > end)
            {
                throw new InvalidDataException($"{name}: cmap format 12 group {g} spans 0x{start:X}-0x{end:X}");
            }

            for (var c = start; c <= end; c++)
            {
                // Glyphs rise with the code, so a group starting at glyph 0 loses only its first
                // character.
                if (startGlyph + (c - start) != 0)
                {
                    mapped.Add((int)c);
                }
            }
        }
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
