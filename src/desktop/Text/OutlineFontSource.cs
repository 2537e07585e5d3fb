using FontStashSharp.Interfaces;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// A face whose glyphs are their own outline: each glyph's coverage is what its eight copies, offset by the
/// outline width around it (sides and corners), cover together. Tinted with the outline colour and drawn
/// under the text, one such glyph paints what the eight copies painted, in one quad instead of eight.
/// The width is a fraction of the em, so every size of the face gets its own.
/// </summary>
internal sealed class OutlineFontSource(IFontSource face, float widthPerFontSize) : IFontSource
{
    private static readonly (int X, int Y)[] Directions = [(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)];

    private byte[] glyph = [];
    private float[] uncovered = [];

    public int? GetGlyphId(int codepoint) => face.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        face.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        face.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        face.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
        if (x1 > x0 && y1 > y0)
        {
            int pad = Pad(fontSize);
            x0 -= pad;
            y0 -= pad;
            x1 += pad;
            y1 += pad;
        }
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        int pad = Pad(fontSize);
        int width = outWidth - (2 * pad);
        int height = outHeight - (2 * pad);
        if (width <= 0 || height <= 0)
        {
            return;
        }

        if (glyph.Length < width * height)
        {
            glyph = new byte[width * height];
        }

        Array.Clear(glyph, 0, width * height);
        face.RasterizeGlyphBitmap(glyphId, fontSize, glyph, 0, width, height, width);
        Dilate(glyph, width, height, Width(fontSize), pad, buffer, startIndex, outStride);
    }

    public void Dispose() => face.Dispose();

    /// <summary>
    /// Writes into <paramref name="output"/> (the glyph grown by <paramref name="pad"/> on every side) the coverage
    /// of the eight copies of <paramref name="coverage"/> offset by <paramref name="width"/>: one minus the product
    /// of what each leaves uncovered, so that blending it once matches blending the copies one after another.
    /// Each copy is read between texels as a GPU filters it, and ends at its own edges as its quad does.
    /// </summary>
    internal void Dilate(byte[] coverage, int width, int height, float offset, int pad, byte[] output, int start, int stride)
    {
        int outWidth = width + (2 * pad);
        int outHeight = height + (2 * pad);
        if (uncovered.Length < outWidth * outHeight)
        {
            uncovered = new float[outWidth * outHeight];
        }

        Array.Fill(uncovered, 1f, 0, outWidth * outHeight);
        foreach ((int dx, int dy) in Directions)
        {
            for (int y = 0; y < outHeight; y++)
            {
                float ty = y - pad - (dy * offset);
                if (ty < -0.5f || ty >= height - 0.5f)
                {
                    continue;
                }

                int iy = (int)MathF.Floor(ty);
                float fy = ty - iy;
                for (int x = 0; x < outWidth; x++)
                {
                    float tx = x - pad - (dx * offset);
                    if (tx < -0.5f || tx >= width - 0.5f)
                    {
                        continue;
                    }

                    int ix = (int)MathF.Floor(tx);
                    float fx = tx - ix;
                    float top = Lerp(Texel(coverage, width, height, ix, iy), Texel(coverage, width, height, ix + 1, iy), fx);
                    float bottom = Lerp(Texel(coverage, width, height, ix, iy + 1), Texel(coverage, width, height, ix + 1, iy + 1), fx);
                    uncovered[(y * outWidth) + x] *= 1f - (Lerp(top, bottom, fy) / 255f);
                }
            }
        }

        for (int y = 0; y < outHeight; y++)
        {
            for (int x = 0; x < outWidth; x++)
            {
                output[start + (y * stride) + x] = (byte)MathF.Round((1f - uncovered[(y * outWidth) + x]) * 255f);
            }
        }
    }

    /// <summary>The outline's offset in pixels at a size of the face.</summary>
    private float Width(float fontSize) => widthPerFontSize * fontSize;

    /// <summary>How far a glyph grows: the offset, plus the texel a filtered read reaches beyond it.</summary>
    private int Pad(float fontSize) => (int)MathF.Ceiling(Width(fontSize)) + 1;

    private static float Texel(byte[] coverage, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0f : coverage[(y * width) + x];

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
