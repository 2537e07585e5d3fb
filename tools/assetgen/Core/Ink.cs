/*
 * Draws shaded, outlined vector shapes onto a Skia canvas. Shape helpers such as Ellipse,
 * RoundRect and SmoothShape build a path and hand it to Body, which paints the gradient, then the
 * rims, then the outline. Limb, Eye, Glow and the other direct helpers stroke or fill without
 * Body. Sizes are in canvas units except outline widths, which Px converts from output pixels, so
 * the canvas transform must be set before drawing.
 */
using SkiaSharp;

namespace Quellmarch.AssetGen.Core;

/// <summary>
/// The house style in a few calls: gradient fill lit from the top left, a soft shadow rim at the
/// bottom right, a soft highlight rim at the top left, and a dark outline of constant pixel width.
/// </summary>
internal static class Ink
{
    /// <summary>Stroke width in output pixels; centred on the edge, so about 2 px shows outside the fill.</summary>
    public const float OutlinePixels = 3f;

    /// <summary>One output pixel in the canvas's current units, whatever scale, mirror or rotation is applied.</summary>
    public static float Px(SKCanvas c)
    {
        // ScaleX and SkewY are where a unit step along x ends up, and that length survives
        // rotation and mirroring. At scale 4 a pixel is 0.25 units. Only the x axis is measured,
        // so the result assumes uniform scaling; the floor avoids division by zero.
        var m = c.TotalMatrix;
        return 1f / MathF.Max(0.0001f, MathF.Sqrt((m.ScaleX * m.ScaleX) + (m.SkewY * m.SkewY)));
    }

    /// <summary>
    /// Paints in a fixed order: the outline comes last so it covers the antialiased edge and the
    /// ends of the rims. Shading scales the gradient contrast and the rims together, and 0 leaves a
    /// flat colour.
    /// </summary>
    public static void Body(SKCanvas c, SKPath path, SKColor color, bool outline = true, float shading = 1f)
    {
        var b = path.Bounds;
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.Left, b.Top),
                new SKPoint(b.Right, b.Bottom),
                [Palette.Lighten(color, 0.16f * shading), color, Palette.Darken(color, 0.22f * shading)],
                [0f, 0.45f, 1f],
                SKShaderTileMode.Clamp);
            c.DrawPath(path, fill);
        }

        if (shading > 0)
        {
            Rims(c, path, color, shading);
        }

        if (outline)
        {
            Outline(c, path);
        }
    }

    public static void Outline(SKCanvas c, SKPath path, float pixels = OutlinePixels)
    {
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = pixels * Px(c),
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
            Color = Palette.Outline,
        };
        c.DrawPath(path, stroke);
    }

    /// <summary>
    /// Makes each rim by subtracting a shifted copy of the path from the path itself, which leaves
    /// a crescent on the side facing away from the shift. Shading multiplies alphas of 140 and 110,
    /// so it must stay below about 1.8 to fit a byte.
    /// </summary>
    private static void Rims(SKCanvas c, SKPath path, SKColor color, float shading)
    {
        var b = path.Bounds;
        // Rim depth is a fifth of the shorter side but at least two output pixels, so small shapes
        // keep a visible rim. A 100 by 50 shape gets 10 at ordinary scales.
        float d = MathF.Max(2 * Px(c), MathF.Min(b.Width, b.Height) * 0.2f);
        c.Save();
        // Confines the blurred rims to the shape; without the clip they would bleed outside. The
        // Restore at the end undoes it for later drawing.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var shifted = new SKPath(path))
        {
            // Moving the copy up and left leaves the bottom right uncovered, where the shadow
            // belongs.
            shifted.Transform(SKMatrix.CreateTranslation(-d, -d));
            using var shadow = path.Op(shifted, SKPathOp.Difference);
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = Palette.Darken(color, 0.5f).WithAlpha((byte)(140 * shading)),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.3f),
            };
            if (shadow != null)
            {
                c.DrawPath(shadow, paint);
            }
        }

        using (var shifted = new SKPath(path))
        {
            // The opposite shift exposes the top left. It is about half as far, so the highlight
            // is thinner than the shadow.
            shifted.Transform(SKMatrix.CreateTranslation(d * 0.55f, d * 0.55f));
            using var light = path.Op(shifted, SKPathOp.Difference);
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = Palette.Lighten(color, 0.55f).WithAlpha((byte)(110 * shading)),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, d * 0.25f),
            };
            if (light != null)
            {
                c.DrawPath(light, paint);
            }
        }

        c.Restore();
    }

    public static void Ellipse(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color, bool outline = true, float shading = 1f)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Body(c, p, color, outline, shading);
    }

    public static void RoundRect(SKCanvas c, SKRect r, float radius, SKColor color, bool outline = true, float shading = 1f)
    {
        using var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        Body(c, p, color, outline, shading);
    }

    /// <summary>
    /// The caller owns the returned path and must dispose it, as the drawing overload below does.
    /// </summary>
    public static SKPath Polygon(params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, close: true);
        return p;
    }

    /// <summary>A closed shape through the points with rounded corners (quadratic midpoints).</summary>
    public static SKPath Smooth(params SKPoint[] points)
    {
        var p = new SKPath();
        int n = points.Length;
        // Indices wrap, so Mid(n) equals Mid(0) and the last curve ends exactly where the path
        // began.
        SKPoint Mid(int i) => new((points[i % n].X + points[(i + 1) % n].X) / 2, (points[i % n].Y + points[(i + 1) % n].Y) / 2);
        p.MoveTo(Mid(0));
        for (int i = 1; i <= n; i++)
        {
            // The points act as control points and the curve runs between edge midpoints, so
            // corners are cut rather than touched. For a square with corners (0,0), (10,0),
            // (10,10), (0,10), it starts at (5,0) and bends towards (10,0) to reach (10,5).
            p.QuadTo(points[i % n], Mid(i));
        }

        p.Close();
        return p;
    }

    public static void Polygon(SKCanvas c, SKColor color, params SKPoint[] points)
    {
        using var p = Polygon(points);
        Body(c, p, color);
    }

    public static void SmoothShape(SKCanvas c, SKColor color, params SKPoint[] points)
    {
        using var p = Smooth(points);
        Body(c, p, color);
    }

    /// <summary>A round-capped limb: outline stroke, then the colour, then a thin highlight on the lit side.</summary>
    public static void Limb(SKCanvas c, SKPoint a, SKPoint b, float width, SKColor color)
    {
        float px = Px(c);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        // The extra width is split over both sides, so 1.5 output pixels of outline show around
        // the colour drawn next.
        paint.StrokeWidth = width + (OutlinePixels * px);
        paint.Color = Palette.Outline;
        c.DrawLine(a, b, paint);
        paint.StrokeWidth = width;
        paint.Color = color;
        c.DrawLine(a, b, paint);
        paint.StrokeWidth = width * 0.35f;
        paint.Color = Palette.Lighten(color, 0.3f).WithAlpha(120);
        // Shifts the highlight up and left by about a quarter of the width. With its own
        // half-thickness of 0.175 it still lies inside the limb's half-width of 0.5.
        var o = new SKPoint(-width * 0.18f, -width * 0.18f);
        c.DrawLine(a + o, b + o, paint);
    }

    public static void Line(SKCanvas c, SKPoint a, SKPoint b, float width, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = width, Color = color };
        c.DrawLine(a, b, paint);
    }

    /// <summary>
    /// The gradient reaches zero alpha exactly at the radius, so the circle shows no edge. Keep
    /// alpha within 0 to 1, since it is multiplied by 255 and cast to a byte.
    /// </summary>
    public static void Glow(SKCanvas c, float cx, float cy, float radius, SKColor color, float alpha = 1f)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(
            new SKPoint(cx, cy),
            radius,
            [color.WithAlpha((byte)(255 * alpha)), color.WithAlpha((byte)(90 * alpha)), color.WithAlpha(0)],
            [0f, 0.45f, 1f],
            SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, radius, paint);
    }

    /// <summary>
    /// The blur follows the vertical radius but stops at 3 units, so large shadows keep a defined
    /// shape.
    /// </summary>
    public static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry, byte alpha = 90)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = Palette.Night.WithAlpha(alpha),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Min(ry * 0.35f, 3f)),
        };
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), paint);
    }

    /// <summary>Eye with white, pupil looking along (lookX, lookY) and a catch-light.</summary>
    public static void Eye(SKCanvas c, float cx, float cy, float r, SKColor iris, float lookX = 0.3f, float lookY = 0f)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Palette.Outline };
        c.DrawCircle(cx, cy, r + (1.2f * Px(c)), paint);
        paint.Color = Palette.Cream;
        c.DrawCircle(cx, cy, r, paint);
        paint.Color = iris;
        // The pupil's radius is 0.55 of the eye's, so it stays within the white while the look
        // vector is no longer than 0.45.
        c.DrawCircle(cx + (lookX * r), cy + (lookY * r), r * 0.55f, paint);
        paint.Color = SKColors.White;
        // Offset from the pupil's centre, not the eye's, so the catch-light moves with the gaze.
        c.DrawCircle(cx + (lookX * r) - (r * 0.2f), cy + (lookY * r) - (r * 0.25f), r * 0.2f, paint);
    }

    /// <summary>A glowing eye for monsters: outlined, bright core, no white.</summary>
    public static void GlowEye(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Palette.Outline };
        c.DrawCircle(cx, cy, r + (1.2f * Px(c)), paint);
        paint.Color = color;
        c.DrawCircle(cx, cy, r, paint);
        paint.Color = Palette.Lighten(color, 0.7f);
        // The core sits towards the upper left, matching the light direction, and stays inside the
        // disc.
        c.DrawCircle(cx - (r * 0.25f), cy - (r * 0.25f), r * 0.4f, paint);
    }
}
