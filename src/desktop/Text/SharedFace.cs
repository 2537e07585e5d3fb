/*
 * Passes font queries straight through to one parsed face and stops disposal here, so several font
 * systems can use that face independently of each other's lifetimes.
 */
using FontStashSharp.Interfaces;

namespace Quellmarch.Desktop.Text;

/// <summary>A loaded face handed to several font systems; <see cref="SharedFaceLoader"/> frees it, not they.</summary>
internal sealed class SharedFace(IFontSource face) : IFontSource
{
    /// <summary>
    /// The way past the empty Dispose: the loader calls Face.Dispose() through it, after which
    /// calls on this wrapper reach a disposed face.
    /// </summary>
    public IFontSource Face { get; } = face;

    public int? GetGlyphId(int codepoint) => Face.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        Face.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        Face.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        Face.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        Face.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    /// <summary>
    /// Does nothing on purpose: forwarding would let one font system's disposal free a face that
    /// others still rasterize from and that the loader still hands out for its path.
    /// </summary>
    public void Dispose()
    {
    }
}
