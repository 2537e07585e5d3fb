/*
 * Compares outline glyphs with a software model of eight offset copies, then compares the layout
 * of an outline font with that of its plain face. The first test rasterises one glyph both ways
 * and blends each result over the same ground, pixel by pixel. CopyCoverage supplies the cover of
 * one shifted copy, reading the glyph bitmap through Texel. The second test goes through
 * FontStashFonts and checks glyph bounds, text width and which requests share a font.
 */
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Microsoft.Xna.Framework;
using Quellmarch.Desktop.Text;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>
/// A text's outline used to be the text drawn eight times, offset by the outline width to the sides and corners,
/// before the text itself. The outline glyphs must paint what those eight draws painted, blended once.
/// </summary>
public sealed class OutlineFontTests : IDisposable
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "resources");
    private static readonly (int X, int Y)[] Directions = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    private readonly FontStashFonts fonts = new(Resources);

    [Theory]
    [InlineData(FontStashFonts.RegularPath, '8', 36f, 0.1f)]
    [InlineData(FontStashFonts.RegularPath, 'g', 13f, 0.23f)]
    [InlineData(FontStashFonts.RegularPath, '中', 24f, 0.06f)]
    [InlineData(FontStashFonts.BoldPath, 'W', 48f, 0.05f)]
    [InlineData(FontStashFonts.BoldPath, '.', 20f, 0.1f)]
    public void An_outline_glyph_blended_once_paints_what_eight_offset_copies_painted(string face, char character, float fontSize, float widthPerFontSize)
    {
        byte[] data = File.ReadAllBytes(Path.Combine(Resources, face));
        // Both sources are made from the same bytes by the same loader, so any difference in the
        // result comes from the outline step.
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        using IFontSource plain = loader.Load(data);
        using IFontSource outline = new OutlineFontLoader(new PreparedFaceLoader(loader.Load(data)), widthPerFontSize).Load(PreparedFaceLoader.NoBytes);
        // Looked up once in the plain face and used for both, so the outline source has to keep
        // the glyph ids of the face it wraps.
        int id = plain.GetGlyphId(character)!.Value;
        float width = widthPerFontSize * fontSize;

        plain.GetGlyphMetrics(id, fontSize, out int advance, out int x0, out int y0, out int x1, out int y1);
        var glyph = new byte[(x1 - x0) * (y1 - y0)];
        plain.RasterizeGlyphBitmap(id, fontSize, glyph, 0, x1 - x0, y1 - y0, x1 - x0);
        outline.GetGlyphMetrics(id, fontSize, out int outlineAdvance, out int ox0, out int oy0, out int ox1, out int oy1);
        var mask = new byte[(ox1 - ox0) * (oy1 - oy0)];
        outline.RasterizeGlyphBitmap(id, fontSize, mask, 0, ox1 - ox0, oy1 - oy0, ox1 - ox0);
        // With an equal advance, outlined text stays aligned with the plain text drawn over it.
        Assert.Equal(advance, outlineAdvance);

        const float Ground = 0.8f;
        const float Ink = 0.1f;
        // Goes past the farthest copy, so paint outside the expected shape is caught too: a width
        // of 3.6 gives a reach of 6 pixels.
        int reach = (int)MathF.Ceiling(width) + 2;
        for (int py = y0 - reach; py < y1 + reach; py++)
        {
            for (int px = x0 - reach; px < x1 + reach; px++)
            {
                float copies = Ground;
                foreach ((int dx, int dy) in Directions)
                {
                    // Moves the pixel centre into the copy's own bitmap. With dx 1 and width 3.6,
                    // the pixel at x0 + 4 has its centre 4.5 from x0 and so reads u = 0.9.
                    float cover = CopyCoverage(glyph, x1 - x0, y1 - y0, px + 0.5f - (x0 + (dx * width)), py + 0.5f - (y0 + (dy * width)));
                    // Each copy blends over the result of the ones before. Two copies of cover 0.5
                    // take 0.8 to 0.45 and then 0.275, the same as one blend of cover 0.75, so
                    // covers combine as one minus the product of what each leaves bare.
                    copies = (copies * (1f - cover)) + (Ink * cover);
                }

                // Outside its box the outline glyph paints nothing, so a box too small for the
                // copies fails here instead of being skipped.
                bool inside = px >= ox0 && px < ox1 && py >= oy0 && py < oy1;
                float once = inside ? mask[((py - oy0) * (ox1 - ox0)) + (px - ox0)] / 255f : 0f;
                float blended = (Ground * (1f - once)) + (Ink * once);
                // One step of the mask byte moves the blend by 0.7 / 255, because ground and ink
                // are 0.7 apart. The limit lets rounding to the nearest step pass, at most 0.35 /
                // 255, but not a whole step of error.
                Assert.True(MathF.Abs(blended - copies) <= 0.6f / 255f, $"pixel ({px}, {py}): copies {copies * 255f:0.0}, outline glyph {blended * 255f:0.0}");
            }
        }
    }

    [Fact]
    public void An_outline_face_lays_text_out_as_its_face_with_each_glyph_grown_by_the_width()
    {
        // A damage number's outline: 0.2 of the label's size, half of it each way (3.6 pixels at 36).
        SpriteFontBase face = fonts.Get(36f, false)!;
        SpriteFontBase outline = fonts.GetOutline(36f, false, 0.1f)!;

        List<Glyph> glyphs = face.GetGlyphs("1 08", Vector2.Zero, Vector2.Zero, Vector2.One);
        List<Glyph> outlines = outline.GetGlyphs("1 08", Vector2.Zero, Vector2.Zero, Vector2.One);
        Assert.Equal(glyphs.Count, outlines.Count);
        for (int i = 0; i < glyphs.Count; i++)
        {
            Rectangle grown = glyphs[i].Bounds;
            // The space has empty bounds and must stay empty in the outline font as well.
            if (grown.Width > 0)
            {
                // Inflate moves every edge outwards, so the box gains 10 pixels in width and in
                // height.
                grown.Inflate(5, 5);
            }

            Assert.Equal(grown, outlines[i].Bounds);
        }

        Assert.Equal(face.MeasureString("1 08").X, outline.MeasureString("1 08").X);
        // The same size, weight and width must return the same font object; a change of weight or
        // width alone must give another.
        Assert.Same(outline, fonts.GetOutline(36f, false, 0.1f));
        Assert.NotSame(outline, fonts.GetOutline(36f, true, 0.1f));
        Assert.NotSame(outline, fonts.GetOutline(36f, false, 0.06f));
    }

    public void Dispose() => fonts.Dispose();

    /// <summary>How much of a pixel centre one copy covers: its quad's texels filtered as the GPU reads them, nothing past its edges.</summary>
    private static float CopyCoverage(byte[] glyph, int width, int height, float u, float v)
    {
        if (u < 0f || v < 0f || u >= width || v >= height)
        {
            return 0f;
        }

        // Texel centres lie at half positions. For u = 0.9, tx is 0.4, which mixes 60% of texel 0
        // with 40% of texel 1.
        float tx = u - 0.5f;
        float ty = v - 0.5f;
        // Floor rather than a plain cast, because tx can be negative: u = 0.2 gives -0.3, hence
        // texel -1 and a fraction of 0.7, where a cast would give texel 0 and a negative fraction.
        int ix = (int)MathF.Floor(tx);
        int iy = (int)MathF.Floor(ty);
        float fx = tx - ix;
        float fy = ty - iy;
        float top = (Texel(glyph, width, height, ix, iy) * (1f - fx)) + (Texel(glyph, width, height, ix + 1, iy) * fx);
        float bottom = (Texel(glyph, width, height, ix, iy + 1) * (1f - fx)) + (Texel(glyph, width, height, ix + 1, iy + 1) * fx);
        return ((top * (1f - fy)) + (bottom * fy)) / 255f;
    }

    /// <summary>
    /// Neighbours beyond the bitmap count as empty, so the filter fades the glyph's border and
    /// never indexes outside the array.
    /// </summary>
    private static float Texel(byte[] glyph, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0f : glyph[(y * width) + x];
}
