/*
 * Turns a sprite job into sheet pixels and into a line of JSON giving its scale, pivot, border and
 * frame count. Render draws the frames left to right on one premultiplied surface, then passes it
 * to ReadStraight, which converts to unpremultiplied bytes for the RenderedSprite. Sidecar works
 * from the job alone and needs no rendering first.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Quellmarch.AssetGen.Core;

/// <summary>Draws a job's frames side by side and reads them back as straight-alpha RGBA.</summary>
internal static class SpriteRenderer
{
    public static RenderedSprite Render(SpriteJob job)
    {
        int width = job.FrameWidth * job.Frames;
        int height = job.FrameHeight;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        for (int f = 0; f < job.Frames; f++)
        {
            canvas.Save();
            // The clip is set in sheet coordinates, before the translate, so a frame that draws
            // past its edge cannot spill into its neighbour.
            canvas.ClipRect(new SKRect(f * job.FrameWidth, 0, (f + 1) * job.FrameWidth, height));
            canvas.Translate(f * job.FrameWidth, 0);
            job.Draw(canvas, f);
            canvas.Restore();
        }

        return new RenderedSprite(job, width, height, ReadStraight(surface, width, height));
    }

    public static byte[] ReadStraight(SKSurface surface, int width, int height)
    {
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(straight);
        // Rows are width * 4 bytes with no padding, which lets the loop below step through whole
        // pixels.
        surface.ReadPixels(straight, bitmap.GetPixels(), width * 4, 0, 0);

        var rgba = bitmap.GetPixelSpan().ToArray();

        // Fully transparent pixels carry no colour; zero them so the bytes never depend on blending residue.
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
            }
        }

        return rgba;
    }

    public static string Sidecar(SpriteJob job)
    {
        // JSON needs a dot as decimal mark; a comma culture would write 0.5 as 0,5 and split the
        // pivot into extra numbers.
        var ci = CultureInfo.InvariantCulture;
        var b = job.Border ?? [0, 0, 0, 0];
        var sb = new StringBuilder();
        sb.Append("{\"pixelsPerUnit\": ").Append(job.PixelsPerUnit.ToString(ci));
        sb.Append(", \"pivot\": [").Append(job.PivotX.ToString("0.###", ci)).Append(", ").Append(job.PivotY.ToString("0.###", ci)).Append(']');
        sb.Append(", \"border\": [").Append(string.Join(", ", b.Select(v => v.ToString(ci)))).Append(']');
        sb.Append(", \"frames\": ").Append(job.Frames.ToString(ci)).Append("}\n");
        return sb.ToString();
    }
}
