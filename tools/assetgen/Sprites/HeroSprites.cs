/*
 * Draws the archer's idle and walk frames and the arrow. The jobs from All turn a frame number
 * into a phase in radians, and Hero turns that phase into a few pixel offsets shared by the body
 * parts. Painting runs back to front, so the order of the calls decides what hides what. Hood and
 * Bow finish the figure on the canvas that Hero has already scaled. Arrow is independent of the
 * figure and is also drawn by the item icons and enemy projectiles, so a change to it shows there
 * too.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>The hooded archer, facing right, and the homing arrow.</summary>
internal static class HeroSprites
{
    public static IEnumerable<SpriteJob> All()
    {
        // The divisor matches the frame count beside it, so the phases are 0, a quarter, a half
        // and three quarters of a turn. The full turn is left out because it would repeat frame 0
        // and make the loop stutter.
        yield return new SpriteJob("Sprites/Hero/hero_idle", 96, 96, 4, (c, f) => Hero(c, f / 4f * Dsp2Pi, walking: false));
        yield return new SpriteJob("Sprites/Hero/hero_walk", 96, 96, 6, (c, f) => Hero(c, f / 6f * Dsp2Pi, walking: true));
        yield return SpriteJob.Single("Sprites/Hero/arrow", 20, 64, c => Arrow(c, Palette.Sky, glow: true));
    }

    private const float Dsp2Pi = MathF.PI * 2f;

    /// <summary>
    /// Expects a phase in radians and coordinates of a 96 px image; one turn of the phase is one
    /// full cycle.
    /// </summary>
    public static void Hero(SKCanvas c, float phase, bool walking)
    {
        // Y grows downwards, so a negative bob lifts the body. Walking uses the absolute sine and
        // rises up to 3 px twice per cycle, once per step; idling drifts 1.2 px either way once
        // per cycle.
        float bob = walking ? -MathF.Abs(MathF.Sin(phase)) * 3f : MathF.Sin(phase) * 1.2f;
        float swing = walking ? MathF.Sin(phase) : 0f;
        float flutter = walking ? MathF.Sin(phase * 2f) * 3f : MathF.Sin(phase) * 1.5f;
        c.Save();
        // Scaling about (48, 88), just under the feet, enlarges the figure upwards while the
        // ground contact hardly moves: the shadow at y 86 lands at 85.76.
        c.Scale(1.12f, 1.12f, 48, 88);
        Ink.Shadow(c, 48, 86, 20, 5);

        var backHip = new SKPoint(45, 63 + bob);
        // Moves against the front foot and is raised while the cosine is negative, which is when
        // this foot travels forward. At half a turn it passes x 45 and stands 2 px higher, at y
        // 80.
        var backFoot = new SKPoint(45 - (9 * swing), 82 + (walking ? MathF.Max(0, -MathF.Cos(phase)) * -2 : 0));
        Ink.Limb(c, backHip, backFoot, 8, Palette.Darken(Palette.Leather, 0.25f));
        Ink.Ellipse(c, backFoot.X + 2, backFoot.Y + 1, 5.5f, 3.5f, Palette.DirtDark);

        // Quiver on the back, fletchings showing.
        c.Save();
        c.RotateDegrees(-22, 36, 48 + bob);
        Ink.Polygon(c, Palette.Cream, new SKPoint(31, 30 + bob), new SKPoint(35, 24 + bob), new SKPoint(37, 32 + bob));
        Ink.Polygon(c, Palette.Blood, new SKPoint(36, 30 + bob), new SKPoint(40, 23 + bob), new SKPoint(42, 31 + bob));
        Ink.RoundRect(c, new SKRect(30, 31 + bob, 42, 60 + bob), 4, Palette.Wood);
        Ink.Line(c, new SKPoint(30.5f, 40 + bob), new SKPoint(41.5f, 40 + bob), 2, Palette.Darken(Palette.Wood, 0.4f));
        c.Restore();

        var frontHip = new SKPoint(52, 63 + bob);
        var frontFoot = new SKPoint(52 + (9 * swing), 82 + (walking ? MathF.Max(0, MathF.Cos(phase)) * -2 : 0));

        // Cloak: shoulders to a hem that trails behind when moving.
        using (var cloak = Ink.Smooth(
            new SKPoint(40, 37 + bob),
            new SKPoint(57, 37 + bob),
            new SKPoint(62, 56 + bob),
            new SKPoint(60, 70 + bob),
            new SKPoint(48, 73 + bob),
            new SKPoint(32 - flutter, 72 + bob + (flutter * 0.3f)),
            new SKPoint(30 - (flutter * 0.5f), 52 + bob)))
        {
            Ink.Body(c, cloak, Palette.Cloak);
        }

        // Painted after the cloak so that the near leg steps out in front of it, while the far leg
        // stays behind.
        Ink.Limb(c, frontHip, frontFoot, 8, Palette.Leather);
        Ink.Ellipse(c, frontFoot.X + 2, frontFoot.Y + 1, 5.5f, 3.5f, Palette.Darken(Palette.DirtDark, 0.1f));

        // Tunic front and belt.
        using (var tunic = Ink.Smooth(new SKPoint(48, 42 + bob), new SKPoint(58, 42 + bob), new SKPoint(61, 64 + bob), new SKPoint(50, 66 + bob)))
        {
            Ink.Body(c, tunic, Palette.Moss);
        }

        // The wider dark line goes first and leaves a 0.75 px edge on both sides of the leather
        // one.
        Ink.Line(c, new SKPoint(49, 58 + bob), new SKPoint(61, 57 + bob), 3.5f, Palette.Outline);
        Ink.Line(c, new SKPoint(49, 58 + bob), new SKPoint(61, 57 + bob), 2f, Palette.Leather);
        Ink.Ellipse(c, 56, 57.5f + bob, 2.2f, 2f, Palette.Gold, shading: 0.5f);

        Hood(c, bob);
        Bow(c, bob, walking ? swing : MathF.Sin(phase) * 0.3f);
        c.Restore();
    }

    private static void Hood(SKCanvas c, float bob)
    {
        using var head = new SKPath();
        head.AddCircle(50, 30 + bob, 14);
        using var tip = Ink.Smooth(new SKPoint(34, 22 + bob), new SKPoint(46, 16 + bob), new SKPoint(48, 34 + bob), new SKPoint(38, 34 + bob));
        // Op returns null when the union fails; the plain head circle then serves as the hood. The
        // copy gives each variable its own path to dispose.
        using var hood = head.Op(tip, SKPathOp.Union) ?? new SKPath(head);
        Ink.Body(c, hood, Palette.Cloak);

        // Face inside the hood opening, shaded by its brim.
        using var face = new SKPath();
        face.AddOval(new SKRect(51, 23 + bob, 65, 41 + bob));
        Ink.Body(c, face, Palette.Skin, shading: 0.8f);
        using (var brim = new SKPaint { IsAntialias = true, Color = Palette.Darken(Palette.Cloak, 0.6f).WithAlpha(150) })
        {
            c.Save();
            // The brim's shadow oval is larger than the face, so the clip keeps it inside the
            // opening. Restore lifts the clip before the eye is drawn.
            c.ClipPath(face, SKClipOperation.Intersect, true);
            c.DrawOval(new SKRect(47, 18 + bob, 66, 30 + bob), brim);
            c.Restore();
        }

        using (var eye = new SKPaint { IsAntialias = true, Color = Palette.Outline })
        {
            c.DrawOval(new SKRect(58, 29.5f + bob, 62, 35 + bob), eye);
            eye.Color = SKColors.White;
            c.DrawCircle(59.5f, 31 + bob, 1f, eye);
            eye.Color = new SKColor(0xE0, 0x8A, 0x7A, 150);
            c.DrawCircle(60, 37.5f + bob, 2f, eye);
        }

        // Drawn after the shading so that the face keeps a crisp edge over it.
        Ink.Outline(c, face);

        using var rim = new SKPath();
        // Angles run clockwise from the right, so this arc goes from near the top round the right
        // side to 70 degrees, close to the bottom.
        rim.AddArc(new SKRect(42, 17 + bob, 66, 42 + bob), -80, 150);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, Color = Palette.Darken(Palette.Cloak, 0.15f), StrokeCap = SKStrokeCap.Round };
        c.DrawPath(rim, paint);
        paint.StrokeWidth = 1.2f;
        paint.Color = Palette.Lighten(Palette.Cloak, 0.4f);
        c.DrawPath(rim, paint);
    }

    private static void Bow(SKCanvas c, float bob, float sway)
    {
        float top = 30 + bob;
        float bottom = 76 + bob;
        // Sway shifts the bow and the hand that holds it; shoulder and elbow follow just the bob,
        // so the forearm stretches slightly.
        float x = 67 + sway;
        using var bow = new SKPath();
        bow.MoveTo(x, top);
        bow.CubicTo(x + 13, top + 8, x + 13, bottom - 8, x, bottom);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = Palette.Outline, StrokeWidth = 7 };
        // One path is stroked three times from widest to narrowest, giving outline, wood and
        // highlight. Reversing the order would bury the thin strokes.
        c.DrawPath(bow, paint);
        paint.Color = Palette.Wood;
        paint.StrokeWidth = 4;
        c.DrawPath(bow, paint);
        paint.Color = Palette.Lighten(Palette.Wood, 0.4f);
        paint.StrokeWidth = 1.3f;
        c.DrawPath(bow, paint);
        Ink.Line(c, new SKPoint(x, top), new SKPoint(x, bottom), 1.2f, Palette.Cream);

        var shoulder = new SKPoint(54, 43 + bob);
        var elbow = new SKPoint(60, 52 + bob);
        // Sits on the grip: y 53 is midway between the bow's ends at 30 and 76, and the curve
        // bulges 9.75 px there, within the hand's radius of x + 8.
        var hand = new SKPoint(x + 8, 53 + bob);
        Ink.Limb(c, shoulder, elbow, 6.5f, Palette.Darken(Palette.Cloak, 0.1f));
        Ink.Limb(c, elbow, hand, 6f, Palette.Darken(Palette.Cloak, 0.1f));
        Ink.Ellipse(c, hand.X, hand.Y, 3.6f, 3.6f, Palette.Skin, shading: 0.6f);
    }

    /// <summary>An arrow pointing up (+y in the world), head at the top of the image.</summary>
    public static void Arrow(SKCanvas c, SKColor tint, bool glow)
    {
        // The drawing is fixed to a 20 by 64 px box from the origin; callers wanting another size
        // or place must transform the canvas first.
        float w = 20;
        float cx = w / 2;
        if (glow)
        {
            Ink.Glow(c, cx, 10, 10, tint, 0.45f);
        }

        Ink.Limb(c, new SKPoint(cx, 53), new SKPoint(cx, 14), 3f, Palette.Wood);
        Ink.Polygon(c, Palette.Mix(tint, Palette.Cream, 0.25f), new SKPoint(cx - 4.5f, 60), new SKPoint(cx - 4.5f, 46), new SKPoint(cx, 50), new SKPoint(cx, 57));
        Ink.Polygon(c, Palette.Mix(tint, Palette.Cream, 0.5f), new SKPoint(cx + 4.5f, 60), new SKPoint(cx + 4.5f, 46), new SKPoint(cx, 50), new SKPoint(cx, 57));
        // The last inner point at y 14 notches the base of the head exactly where the shaft ends.
        Ink.Polygon(c, Palette.StoneLight, new SKPoint(cx, 3.5f), new SKPoint(cx + 6, 17), new SKPoint(cx, 14), new SKPoint(cx - 6, 17));
        if (glow)
        {
            Ink.Glow(c, cx, 8, 4, SKColors.White, 0.6f);
        }
    }
}
