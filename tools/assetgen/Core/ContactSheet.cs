/*
 * Lays sprites out left to right in rows on a fixed-width page, then draws them and returns the
 * page as PNG bytes. Compose works in two passes, because the surface can't be created until
 * placement has settled the page height. Its pixels go back through SpriteRenderer.ReadStraight to
 * PngEncoder.
 */
using SkiaSharp;

namespace Quellmarch.AssetGen.Core;

/// <summary>Every drawn sheet on one page, in catalogue order, on a checker that shows light and dark art.</summary>
internal static class ContactSheet
{
    private const int Width = 2048;
    private const int Gap = 12;
    private const int MaxHeight = 160;
    private const int MaxWidth = 720;

    public static byte[] Compose(IReadOnlyList<RenderedSprite> sprites)
    {
        var places = new List<(RenderedSprite Sprite, SKRect Dest)>();
        float x = Gap;
        float y = Gap;
        float rowHeight = 0;
        foreach (var s in sprites)
        {
            // Shrinks to fit both limits but never enlarges: a 320 by 640 sprite gets scale 0.25
            // and takes 80 by 160.
            float scale = MathF.Min(1f, MathF.Min(MaxHeight / (float)s.Height, MaxWidth / (float)s.Width));
            float w = MathF.Round(s.Width * scale);
            float h = MathF.Round(s.Height * scale);
            // MaxWidth is well below the page width, so a sprite always fits on a fresh row and
            // wrapping can't repeat.
            if (x + w + Gap > Width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }

            places.Add((s, new SKRect(x, y, x + w, y + h)));
            x += w + Gap;
            rowHeight = MathF.Max(rowHeight, h);
        }

        // The last row was never added to y, so its height is added here. With no sprites the page
        // is 24 pixels high.
        int height = (int)(y + rowHeight + Gap);
        var info = new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        DrawChecker(c, Width, height);
        using var frame = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = new SKColor(255, 255, 255, 40) };
        foreach (var (sprite, dest) in places)
        {
            using var image = ToImage(sprite);
            c.DrawImage(image, new SKRect(0, 0, sprite.Width, sprite.Height), dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawRect(dest, frame);
            // Thin dividers between animation frames, starting at 1 because the frame rectangle
            // already marks the outer edges.
            for (int f = 1; f < sprite.Job.Frames; f++)
            {
                float fx = dest.Left + (dest.Width * f / sprite.Job.Frames);
                c.DrawLine(fx, dest.Top, fx, dest.Bottom, frame);
            }
        }

        var rgba = SpriteRenderer.ReadStraight(surface, Width, height);
        return PngEncoder.Encode(rgba, Width, height);
    }

    /// <summary>
    /// Labels the pixels as unpremultiplied; calling them premultiplied would give wrong colours at
    /// translucent edges.
    /// </summary>
    private static SKImage ToImage(RenderedSprite s)
    {
        var info = new SKImageInfo(s.Width, s.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(s.Rgba);
        return SKImage.FromPixels(info, data, s.Width * 4);
    }

    private static void DrawChecker(SKCanvas c, int width, int height)
    {
        using var a = new SKPaint { Color = new SKColor(0x4A, 0x52, 0x4C) };
        using var b = new SKPaint { Color = new SKColor(0x5A, 0x63, 0x5C) };
        const int cell = 16;
        for (int y = 0; y < height; y += cell)
        {
            for (int x = 0; x < width; x += cell)
            {
                c.DrawRect(x, y, cell, cell, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }
    }
}
