/*
 * Holds small stateless drawing helpers that other sprite classes call with their own positions,
 * sizes and colours. Each paints straight onto the given canvas in its current transform and
 * disposes of the paths and paints it creates. Phase turns a frame number into the angle that Legs
 * takes.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>Body parts several creatures share.</summary>
internal static class Parts
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The cast avoids integer division, which would give 0 for each frame below the count. Frame 3
    /// of 6 gives half a turn.
    /// </summary>
    public static float Phase(int frame, int frames) => frame / (float)frames * Tau;

    /// <summary>Two stubby legs that step in opposition; returns nothing, draws behind the body.</summary>
    public static void Legs(SKCanvas c, float cx, float hipY, float groundY, float spread, float phase, SKColor color, float width = 7f)
    {
        // One sine moves both feet in opposite directions, by at most 0.8 of the spread. A foot is
        // lifted, by up to 2 px, while it moves left, so the walk reads as heading left.
        float s = MathF.Sin(phase) * spread * 0.8f;
        Ink.Limb(c, new SKPoint(cx - (spread * 0.5f), hipY), new SKPoint(cx - (spread * 0.5f) - s, groundY - (MathF.Max(0, MathF.Cos(phase)) * 2f)), width, Palette.Darken(color, 0.2f));
        Ink.Limb(c, new SKPoint(cx + (spread * 0.5f), hipY), new SKPoint(cx + (spread * 0.5f) + s, groundY - (MathF.Max(0, -MathF.Cos(phase)) * 2f)), width, color);
    }

    /// <summary>
    /// The base is as wide as size and centred on x; the tip is size higher and lean times size to
    /// the side, so a negative lean points left. At (36, 44) with size 20 and lean -0.9 the tip is
    /// (18, 24).
    /// </summary>
    public static void Horn(SKCanvas c, float x, float y, float size, float lean, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(x - (size * 0.5f), y);
        p.QuadTo(x + (lean * size * 0.3f), y - (size * 0.6f), x + (lean * size), y - size);
        p.QuadTo(x + (size * 0.3f), y - (size * 0.4f), x + (size * 0.5f), y);
        p.Close();
        Ink.Body(c, p, color, shading: 0.6f);
    }

    /// <summary>Spiral snail shell centred at (cx, cy).</summary>
    public static void Shell(SKCanvas c, float cx, float cy, float r, SKColor color, SKColor stripe)
    {
        Ink.Ellipse(c, cx, cy, r, r * 0.95f, color);
        using var spiral = new SKPath();
        const int steps = 60;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float a = (t * Tau * 2.2f) + 0.6f;
            // Shrinks from 0.78 r to about 0.06 r over 2.2 turns, so the spiral stays inside the
            // shell and stops just short of its centre.
            float rr = r * 0.78f * (1 - (t * 0.92f));
            var pt = new SKPoint(cx + (MathF.Cos(a) * rr), cy + (MathF.Sin(a) * rr * 0.95f));
            // The first point has to open the contour; a line on an empty path would start from
            // the canvas origin.
            if (i == 0)
            {
                spiral.MoveTo(pt);
            }
            else
            {
                spiral.LineTo(pt);
            }
        }

        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = 3.2f, Color = Palette.Outline };
        c.DrawPath(spiral, paint);
        paint.StrokeWidth = 1.6f;
        paint.Color = stripe;
        c.DrawPath(spiral, paint);
    }

    /// <summary>A little sparkle with four points.</summary>
    public static void Spark(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        Ink.Glow(c, cx, cy, r * 1.6f, color, 0.7f);
        using var p = new SKPath();
        p.MoveTo(cx, cy - r);
        // The control point of each side is the centre, which pulls the edge inwards: halfway
        // along, it is just r / 4 from the centre on each axis. That makes thin points instead of
        // a diamond.
        p.QuadTo(cx, cy, cx + r, cy);
        p.QuadTo(cx, cy, cx, cy + r);
        p.QuadTo(cx, cy, cx - r, cy);
        p.QuadTo(cx, cy, cx, cy - r);
        p.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = Palette.Lighten(color, 0.7f) };
        c.DrawPath(p, paint);
    }

    public static void Mouth(SKCanvas c, float x0, float y0, float x1, float y1, float sag)
    {
        using var p = new SKPath();
        p.MoveTo(x0, y0);
        // A quadratic curve reaches half of its control point's offset, so the middle of the mouth
        // drops by sag / 2; a negative sag curves it upwards.
        p.QuadTo((x0 + x1) / 2, ((y0 + y1) / 2) + sag, x1, y1);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 2.2f, Color = Palette.Outline };
        c.DrawPath(p, paint);
    }
}
