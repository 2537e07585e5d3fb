/*
 * Checks that the shipped fonts can draw the text the content uses. JsonTexts pulls the strings
 * out of each document, OpenTypeCmap says which characters a font maps, and MissingCharacters
 * compares the two. Further tests hold the regular font to a base set with an upper size limit,
 * and require the licence beside the fonts. Problems are gathered before asserting, so one run
 * names them all.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quellmarch.Content.Tests.Fonts;

public class FontCoverageTests
{
    private const string Regular = "NotoSansSC-Regular.otf";
    private const string Bold = "NotoSansSC-Bold.otf";

    [Theory]
    [InlineData(Regular)]
    [InlineData(Bold)]
    public void Every_character_of_every_text_under_resources_has_a_glyph(string fontFile)
    {
        var cmap = OpenTypeCmap.Read(Path.Combine(RepoPaths.Fonts, fontFile));
        var report = new StringBuilder();
        IEnumerable<string> documents = Directory.EnumerateFiles(RepoPaths.Resources, "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(RepoPaths.TestScenes, "*.json", SearchOption.AllDirectories));
        // Ordinal order keeps the report the same on machines that enumerate folders differently.
        foreach (var file in documents.Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(RepoPaths.Root, file);
            List<string> texts;
            try
            {
                texts = JsonTexts.Read(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                report.AppendLine(CultureInfo.InvariantCulture, $"{relative}: not valid JSON: {e.Message}");
                // A broken document still fails the test through the report, while the remaining
                // documents are checked as well.
                continue;
            }

            var missing = MissingCharacters(texts, cmap);
            if (missing.Count > 0)
            {
                report.AppendLine(CultureInfo.InvariantCulture, $"{relative}: {string.Join(", ", missing.Select(Describe))}");
            }
        }

        Assert.True(
            report.Length == 0,
            $"{fontFile} lacks characters the texts use; run tools/fontsubset/subset-fonts and commit the fonts:\n{report}");
    }

    [Fact]
    public void Both_fonts_and_the_licence_ship()
    {
        foreach (var font in new[] { Regular, Bold })
        {
            var cmap = OpenTypeCmap.Read(Path.Combine(RepoPaths.Fonts, font));
            // One Latin letter and one hanzi show that the file parses and covers both scripts.
            Assert.True(cmap.Maps('A') && cmap.Maps('中'), $"{font} maps neither Latin nor hanzi");
        }

        var licence = File.ReadAllText(Path.Combine(RepoPaths.Fonts, "LICENSE-OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence, StringComparison.Ordinal);
        Assert.Contains("Copyright", licence, StringComparison.Ordinal);
        Assert.Contains("Adobe", licence, StringComparison.Ordinal);
    }

    [Fact]
    public void Regular_font_keeps_the_base_set_and_only_a_subset_of_the_face()
    {
        var cmap = OpenTypeCmap.Read(Path.Combine(RepoPaths.Fonts, Regular));
        var expected = new List<int>();
        // Covers printable ASCII, 0x20 to 0x7E; 0x7F is a control character and stays out.
        for (var c = 0x20; c < 0x7F; c++)
        {
            expected.Add(c);
        }

        expected.AddRange("“”‘’—…·，。、！？：；《》「」（）【】～￥".Select(c => (int)c));
        expected.AddRange(Gb2312LevelOne());

        var missing = expected.Where(c => !cmap.Maps(c)).Select(c => new Rune(c)).ToList();
        Assert.True(missing.Count == 0, $"{Regular} lacks base characters: {string.Join(", ", missing.Select(Describe))}");

        // The full face maps about 44,800 characters; the base set is about 4,100.
        Assert.True(cmap.Count < 10_000, $"{Regular} maps {cmap.Count} characters, so it is not the subset");
    }

    private static List<Rune> MissingCharacters(List<string> texts, OpenTypeCmap cmap)
    {
        // The set lists a character once per document, in code point order, however often the
        // texts use it.
        var missing = new SortedSet<Rune>();
        foreach (var text in texts)
        {
            // Runes join surrogate pairs, so an emoji is looked up as one code point and not as
            // two halves that no cmap maps.
            foreach (var rune in text.EnumerateRunes())
            {
                // Line breaks and tabs are layout, not glyphs.
                if (Rune.GetUnicodeCategory(rune) != UnicodeCategory.Control && !cmap.Maps(rune.Value))
                {
                    missing.Add(rune);
                }
            }
        }

        return [.. missing];
    }

    private static List<int> Gb2312LevelOne()
    {
        // Asking the provider directly works without registering it for the whole process.
        var gb2312 = CodePagesEncodingProvider.Instance.GetEncoding("gb2312")
            ?? throw new InvalidOperationException("no gb2312 encoding");
        var hanzi = new List<int>();
        // Level one fills lead bytes 0xB0 to 0xD7: 39 full rows of 94 cells plus 89 in the last
        // give 3,755 hanzi.
        for (var row = 0xB0; row <= 0xD7; row++)
        {
            // The last row stops at 0xF9; the five cells after it are unassigned.
            var lastCell = row == 0xD7 ? 0xF9 : 0xFE;
            for (var cell = 0xA1; cell <= lastCell; cell++)
            {
                hanzi.Add(char.ConvertToUtf32(gb2312.GetString([(byte)row, (byte)cell]), 0));
            }
        }

        // Counting distinct values also catches failed decoding, since replacement characters
        // would collapse into one.
        Assert.Equal(3755, hanzi.Distinct().Count());
        return hanzi;
    }

    private static string Describe(Rune rune) => string.Create(CultureInfo.InvariantCulture, $"U+{rune.Value:X4} '{rune}'");
}
