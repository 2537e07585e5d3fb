/*
 * Describes the effect sprites and paints them with gradients, blurs and vector paths. All lists
 * the jobs, and the drawing methods take either just a canvas or a canvas and a frame number.
 * Irregular shapes get their jitter from an Rng seeded with a constant, so reordering or adding
 * calls on it changes the picture. BoltPath and StrokeBolt together make the jagged lightning,
 * Cloud merges circles for the explosion and the death puff, and Zone from ProjectileSprites lays
 * the ground for the round areas. Coordinates are pixels within one frame, with y growing
 * downward.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>Skill and combat effects: glows and translucent shapes, outlined where they must read as objects.</summary>
internal static class EffectSprites
{
    private const string Dir = "Sprites/Effects/";

    /// <summary>
    /// The frame count of a job has to match its method: SwordStrike indexes four-element arrays by
    /// frame, while Explosion, DeathPuff and Tornado divide the frame number by a constant that
    /// fits their count.
    /// </summary>
    public static IEnumerable<SpriteJob> All()
    {
        yield return SpriteJob.Single(Dir + "acid_pool", 128, 128, AcidPool);
        // One unit tall and a fifth wide: the beam stretches it to its length and five times its width.
        yield return SpriteJob.Single(Dir + "laser_beam", 48, 240, Laser) with { PixelsPerUnit = 240 };
        yield return new SpriteJob(Dir + "sword_strike", 128, 128, 4, SwordStrike);
        yield return new SpriteJob(Dir + "explosion", 128, 128, 6, Explosion);
        yield return SpriteJob.Single(Dir + "straight_arrow", 20, 64, c => HeroSprites.Arrow(c, Palette.Gold, glow: true));
        yield return SpriteJob.Single(Dir + "lightning_bolt", 128, 32, Bolt);
        yield return new SpriteJob(Dir + "lightning_spark", 64, 64, 3, Spark);
        yield return SpriteJob.Single(Dir + "healing_zone", 256, 256, Healing);
        yield return SpriteJob.Single(Dir + "range_indicator", 256, 256, Range);
        yield return new SpriteJob(Dir + "tornado", 96, 128, 4, Tornado);
        yield return new SpriteJob(Dir + "death_puff", 96, 96, 5, DeathPuff);
        yield return SpriteJob.Single(Dir + "slow_area", 256, 256, SlowArea);
        yield return SpriteJob.Single(Dir + "lightning_line", 32, 64, LightningLine);
        yield return SpriteJob.Single(Dir + "particle_soft", 32, 32, SoftParticle);
        yield return SpriteJob.Single(Dir + "snail_trail", 64, 64, SnailTrail);
    }

    /// <summary>A pale, see-through smear of slime; the trail piece tints it by its kind.</summary>
    private static void SnailTrail(SKCanvas c)
    {
        var rng = new Rng(91);
        var pts = new SKPoint[10];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i / (float)pts.Length * Parts.Tau;
            float r = rng.Range(20, 28);
            // Points go round in angle order, so the closed outline does not cross itself. The 0.7
            // factor flattens the smear to at most 56 by about 39 pixels.
            pts[i] = new SKPoint(32 + (MathF.Cos(a) * r), 32 + (MathF.Sin(a) * r * 0.7f));
        }

        using var smear = Ink.Smooth(pts);
        Ink.Body(c, smear, SKColors.White.WithAlpha(110), outline: false, shading: 0.5f);
        for (int i = 0; i < 4; i++)
        {
            float x = rng.Range(18, 46);
            float y = rng.Range(22, 42);
            Ink.Ellipse(c, x, y, rng.Range(2, 4), rng.Range(1.5f, 3), SKColors.White.WithAlpha(170), outline: false, shading: 0);
        }
    }

    private static void AcidPool(SKCanvas c)
    {
        var rng = new Rng(77);
        var pts = new SKPoint[12];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i / (float)pts.Length * Parts.Tau;
            // With a largest radius of 58 around the centre at 64, the points stay at least 6
            // pixels from the frame edge, leaving room for the outline.
            float r = rng.Range(44, 58);
            pts[i] = new SKPoint(64 + (MathF.Cos(a) * r), 64 + (MathF.Sin(a) * r * 0.9f));
        }

        using var pool = Ink.Smooth(pts);
        Ink.Body(c, pool, Palette.Toxic.WithAlpha(200), shading: 0.8f);
        for (int i = 0; i < 7; i++)
        {
            float x = rng.Range(34, 94);
            float y = rng.Range(38, 90);
            float r = rng.Range(3, 7);
            using var bubble = new SKPath();
            bubble.AddCircle(x, y, r);
            // The fill is drawn without its outline so that a line of width 1.6 can be added
            // separately on the next call.
            Ink.Body(c, bubble, Palette.Lighten(Palette.Toxic, 0.35f).WithAlpha(230), outline: false, shading: 0.6f);
            Ink.Outline(c, bubble, 1.6f);
            Ink.Ellipse(c, x - (r * 0.3f), y - (r * 0.3f), r * 0.3f, r * 0.3f, SKColors.White.WithAlpha(200), outline: false, shading: 0);
        }
    }

    /// <summary>A vertical beam: a hot white core in a red glow that fades out at both sides.</summary>
    private static void Laser(SKCanvas c)
    {
        using var glow = new SKPaint { IsAntialias = true };
        // The stops mirror each other around x = 24 and the colour changes only across the beam.
        // Rows are identical from top to bottom, so stretching the sprite lengthwise does not
        // distort it.
        glow.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0),
            new SKPoint(48, 0),
            [Palette.Blood.WithAlpha(0), Palette.Blood.WithAlpha(150), Palette.Ember, Palette.Blood.WithAlpha(150), Palette.Blood.WithAlpha(0)],
            [0.02f, 0.25f, 0.5f, 0.75f, 0.98f],
            SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, 48, 240), glow);
        using var core = new SKPaint { IsAntialias = true, Color = Palette.Cream };
        // A cream strip 14 pixels wide goes down first and a white one 6 pixels wide on top of it,
        // both centred on x = 24.
        c.DrawRect(new SKRect(17, 0, 31, 240), core);
        core.Color = SKColors.White;
        c.DrawRect(new SKRect(21, 0, 27, 240), core);
    }

    private static void SwordStrike(SKCanvas c, int f)
    {
        // A crescent (disc minus an offset disc, so both tips taper) that swings round and fades.
        float[] angle = [-50, -15, 15, 35];
        float[] alpha = [0.75f, 1f, 1f, 0.45f];
        float[] scale = [0.82f, 1f, 1.04f, 1.1f];
        using var disc = new SKPath();
        disc.AddCircle(0, 0, 54);
        using var bite = new SKPath();
        // The second disc sits about 18.4 away from the first, toward the lower right. The
        // crescent is thickest at the upper left, about 54 - 49 + 18.4 = 23.4, and open on the
        // opposite side.
        bite.AddCircle(12, 14, 49);
        // Op can return null when the path operation fails; the whole disc is then used so that
        // there is still a shape to draw.
        using var crescent = disc.Op(bite, SKPathOp.Difference) ?? new SKPath(disc);
        c.Save();
        c.Translate(64, 64);
        c.RotateDegrees(angle[f]);
        c.Scale(scale[f]);
        Ink.Glow(c, -18, -22, 56, Palette.Sky, 0.3f * alpha[f]);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(-40, -40),
            new SKPoint(10, 10),
            [SKColors.White.WithAlpha((byte)(255 * alpha[f])), Palette.Frost.WithAlpha((byte)(220 * alpha[f])), Palette.Sky.WithAlpha((byte)(120 * alpha[f]))],
            [0f, 0.5f, 1f],
            SKShaderTileMode.Clamp);
        c.DrawPath(crescent, paint);
        // A shader takes precedence over the paint's colour, so it must be cleared before the
        // outline can use a flat one.
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        // Dividing by the scale cancels the canvas scaling, so the outline is 2 pixels wide in all
        // four frames.
        paint.StrokeWidth = 2 / scale[f];
        paint.Color = Palette.Darken(Palette.Sky, 0.35f).WithAlpha((byte)(220 * alpha[f]));
        c.DrawPath(crescent, paint);
        c.Restore();
    }

    private static void Explosion(SKCanvas c, int f)
    {
        var rng = new Rng(31);
        float t = f / 5f;
        // The first frame is only a flash with a spark, and returns before any smoke is built.
        if (f == 0)
        {
            Ink.Glow(c, 64, 64, 40, Palette.Gold, 1f);
            Parts.Spark(c, 64, 64, 26, Palette.Gold);
            return;
        }

        float r = 20 + (t * 36);
        // Fire falls 0.75, 0.5, 0.25 over frames 1 to 3 and is 0 from frame 4 on. It drives the
        // colour choice, the glow and the size of the hot core, so the last two frames are smoke
        // alone.
        float fire = MathF.Max(0, 1f - (t * 1.25f));
        float fade = f switch { 4 => 0.75f, 5 => 0.4f, _ => 1f };
        var puffs = new (float, float, float)[8];
        // The last slot holds the steady middle puff and the loop fills the other seven around it.
        // Subtracting t * 8 lets the whole cloud drift up 8 pixels by the last frame.
        puffs[7] = (64, 64 - (t * 8), r * 0.6f);
        for (int i = 0; i < 7; i++)
        {
            // The generator restarts from the same seed in each frame, so a puff keeps its angle
            // and its proportions while r grows from 27.2 to 56. Without that the cloud would jump
            // about between frames.
            float a = (i / 7f * Parts.Tau) + rng.Range(-0.3f, 0.3f);
            float d = r * rng.Range(0.35f, 0.6f);
            float pr = r * rng.Range(0.35f, 0.5f);
            puffs[i] = (64 + (MathF.Cos(a) * d), 64 + (MathF.Sin(a) * d) - (t * 8), pr);
        }

        var color = fire > 0.3f ? Palette.Mix(Palette.Ember, Palette.Gold, fire) : Palette.Mix(Palette.StoneLight, Palette.Ember, fire);
        Cloud(c, puffs, color, fade);
        if (fire > 0)
        {
            Ink.Glow(c, 64, 62, r * 0.9f, Palette.Gold, fire);
            Ink.Ellipse(c, 64, 62, r * 0.4f * fire, r * 0.4f * fire, Palette.Lighten(Palette.Gold, 0.6f), outline: false, shading: 0);
        }
    }

    /// <summary>
    /// Splits the span into equal steps and shifts only the inner points by up to amplitude, so
    /// both ends lie exactly on y and can join other shapes. With 9 segments there are 8 shifted
    /// points. The caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath BoltPath(float x0, float x1, float y, float amplitude, ulong seed, int segments)
    {
        var rng = new Rng(seed);
        var p = new SKPath();
        p.MoveTo(x0, y);
        for (int i = 1; i < segments; i++)
        {
            p.LineTo(x0 + ((x1 - x0) * i / segments), y + rng.Range(-amplitude, amplitude));
        }

        p.LineTo(x1, y);
        return p;
    }

    /// <summary>
    /// Strokes the same path three times from wide to narrow: a blurred halo, a blue body and a
    /// white core. For width 3 these are 10.5, 4.8 and 2.1 pixels. The order matters, because a
    /// later wide stroke would cover the core.
    /// </summary>
    private static void StrokeBolt(SKCanvas c, SKPath p, float width)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
        paint.StrokeWidth = width * 3.5f;
        paint.Color = Palette.Sky.WithAlpha(70);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width);
        c.DrawPath(p, paint);
        // The blur has to be removed here or the body and core would be soft as well.
        paint.MaskFilter = null;
        paint.StrokeWidth = width * 1.6f;
        paint.Color = Palette.Sky;
        c.DrawPath(p, paint);
        paint.StrokeWidth = width * 0.7f;
        paint.Color = SKColors.White;
        c.DrawPath(p, paint);
    }

    private static void Bolt(SKCanvas c)
    {
        using var main = BoltPath(0, 128, 16, 8, 5, 9);
        StrokeBolt(c, main, 3f);
        // The fork is a second, shorter bolt at half the stroke width. Its y range of 8 to 16 lies
        // within the 8 to 24 range of the main bolt, so it reads as a branch.
        using var fork = BoltPath(40, 72, 12, 4, 6, 4);
        StrokeBolt(c, fork, 1.5f);
    }

    /// <summary>
    /// The chain's bolt: a white-hot core in a sky-blue halo, the same all along its length so it stretches
    /// between two enemies at any distance without smearing.
    /// </summary>
    private static void LightningLine(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = false };
        // Colours and stops pair up by index and are symmetric around x = 16. Both outer stops are
        // fully transparent, so the rectangle's hard sides do not show.
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0),
            new SKPoint(32, 0),
            [Palette.Sky.WithAlpha(0), Palette.Sky.WithAlpha(110), Palette.Frost.WithAlpha(230), SKColors.White, Palette.Frost.WithAlpha(230), Palette.Sky.WithAlpha(110), Palette.Sky.WithAlpha(0)],
            [0.04f, 0.22f, 0.38f, 0.5f, 0.62f, 0.78f, 0.96f],
            SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, 32, 64), paint);
    }

    /// <summary>A soft white dot that particles tint to their own colour.</summary>
    private static void SoftParticle(SKCanvas c)
    {
        Ink.Glow(c, 16, 16, 15, SKColors.White, 0.9f);
        Ink.Ellipse(c, 16, 16, 4.5f, 4.5f, SKColors.White, outline: false, shading: 0);
    }

    private static void Spark(SKCanvas c, int f)
    {
        Ink.Glow(c, 32, 32, 18 + (f * 4), Palette.Sky, 0.7f - (f * 0.15f));
        for (int i = 0; i < 5; i++)
        {
            // Five bolts stand 72 degrees apart, and the whole star turns by 0.7 radians, about 40
            // degrees, per frame.
            float a = (i / 5f * Parts.Tau) + (f * 0.7f);
            float len = 9 + (f * 4);
            // The seed is different for each bolt and frame: 1 to 5, then 11 to 15, then 21 to 25.
            // No two bolts share a shape by sharing a seed.
            using var p = BoltPath(0, len, 0, 2.5f, (ulong)((f * 10) + i + 1), 3);
            c.Save();
            c.Translate(32, 32);
            c.RotateRadians(a);
            // This translate comes after the rotation, so it pushes the bolt outward along its own
            // direction. With the length, the tips reach 12, 18 and 24 pixels from the centre over
            // the three frames.
            c.Translate(3 + (f * 2), 0);
            StrokeBolt(c, p, 2f);
            c.Restore();
        }

        Parts.Spark(c, 32, 32, 9 - (f * 2), Palette.Frost);
    }

    private static void Healing(SKCanvas c)
    {
        ProjectileSprites.Zone(c, 256, new SKColor(0x6C, 0xD6, 0x7A), 0.2f, dashed: false);
        var rng = new Rng(12);
        for (int i = 0; i < 6; i++)
        {
            float a = (i / 6f * Parts.Tau) + 0.3f;
            // Even the closest and largest small plus, at 50 with radius 11, stays clear of the
            // central one with radius 18.
            float d = rng.Range(50, 85);
            Plus(c, 128 + (MathF.Cos(a) * d), 128 + (MathF.Sin(a) * d), rng.Range(7, 11), new SKColor(0xA8, 0xF0, 0x9A));
        }

        Plus(c, 128, 128, 18, new SKColor(0xA8, 0xF0, 0x9A));
    }

    /// <summary>
    /// Here r is half the length of an arm-to-arm bar and w half its thickness, so r = 18 gives
    /// bars of 36 by about 13.7 pixels.
    /// </summary>
    public static void Plus(SKCanvas c, float x, float y, float r, SKColor color)
    {
        float w = r * 0.38f;
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(x - w, y - r, x + w, y + r), w * 0.5f, w * 0.5f);
        using var bar = new SKPath();
        bar.AddRoundRect(new SKRect(x - r, y - w, x + r, y + w), w * 0.5f, w * 0.5f);
        // Merging the bars into one path makes the outline run around the cross instead of through
        // its middle. If the union fails, the upright bar alone is drawn.
        using var cross = p.Op(bar, SKPathOp.Union) ?? new SKPath(p);
        Ink.Body(c, cross, color, shading: 0.7f);
    }

    private static void Range(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        paint.StrokeWidth = 8;
        paint.Color = SKColors.White.WithAlpha(60);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        // The blurred ring and the crisp ring share a radius of 120, so the first becomes a halo
        // around the second.
        c.DrawCircle(128, 128, 120, paint);
        paint.MaskFilter = null;
        paint.StrokeWidth = 3;
        paint.Color = SKColors.White.WithAlpha(200);
        c.DrawCircle(128, 128, 120, paint);
        paint.StrokeWidth = 1.5f;
        paint.Color = SKColors.White.WithAlpha(90);
        // The dash effect is set last because it stays on the paint, and the two outer rings must
        // be solid.
        paint.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
        c.DrawCircle(128, 128, 112, paint);
    }

    /// <summary>A translucent funnel with bright bands sweeping round its front, leaves caught in it.</summary>
    private static void Tornado(SKCanvas c, int f)
    {
        // A quarter turn per frame brings the fourth frame back round to the first, so the sheet
        // loops without a jump.
        float spin = f / 4f * Parts.Tau;
        var wind = new SKColor(0xC8, 0xDC, 0xD4);
        Ink.Shadow(c, 48, 120, 20, 4, 80);
        Ink.Ellipse(c, 48, 116, 16, 5, Palette.Sand.WithAlpha(170), outline: false, shading: 0.4f);

        // In both helpers t is the height, 0 at the ground and 1 at the rim. Multiplying by t
        // keeps the foot still at x = 48 and lets the top swing by up to 5 pixels.
        float Sway(float t) => MathF.Sin(spin + (t * 4)) * 5 * t;
        // The radius grows from 3 at the ground to 39 at the rim, with a ripple of at most 1.5
        // that also fades to nothing at the foot. The ripple uses spin * 2, which still fits whole
        // turns into the loop.
        float Radius(float t) => 3 + (MathF.Pow(t, 1.5f) * 36) + (MathF.Sin((t * 19) + (spin * 2)) * 1.5f * t);
        using var funnel = new SKPath();
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The outline is built as one closed loop, starting up the left side. Height maps to y
            // from 116 at t = 0 to 14 at t = 1.
            var pt = new SKPoint(48 + Sway(t) - Radius(t), 116 - (t * 102));
            if (i == 0)
            {
                funnel.MoveTo(pt);
            }
            else
            {
                funnel.LineTo(pt);
            }
        }

        // Round over the top rim (the far side of the swirl), then down the right side.
        float topR = Radius(1);
        // Starting at 180 degrees and sweeping 180 clockwise runs from the left end of the rim
        // over the top to the right end, which is where the next loop begins. Passing false
        // continues the current contour instead of opening a new one.
        funnel.ArcTo(new SKRect(48 + Sway(1) - topR, 14 - (topR * 0.28f), 48 + Sway(1) + topR, 14 + (topR * 0.28f)), 180, 180, false);
        for (int i = steps; i >= 0; i--)
        {
            float t = i / (float)steps;
            funnel.LineTo(48 + Sway(t) + Radius(t), 116 - (t * 102));
        }

        funnel.Close();
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 14),
                new SKPoint(0, 116),
                [wind.WithAlpha(120), Palette.Mix(wind, Palette.Moss, 0.3f).WithAlpha(190)],
                SKShaderTileMode.Clamp);
            c.DrawPath(funnel, body);
        }

        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeJoin = SKStrokeJoin.Round, Color = Palette.Outline.WithAlpha(170) })
        {
            c.DrawPath(funnel, edge);
        }

        using var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < 8; i++)
        {
            // Bands are an eighth of the height apart and climb a quarter of that gap per frame.
            // After four frames a band stands where the next one began, which closes the loop.
            float t = ((i + (f / 4f)) / 8f) % 1f;
            float y = 116 - (t * 102);
            float rx = Radius(t);
            var rect = new SKRect(48 + Sway(t) - rx, y - (rx * 0.25f), 48 + Sway(t) + rx, y + (rx * 0.25f));
            band.StrokeWidth = 1.5f + (t * 2.5f);
            band.Color = SKColors.White.WithAlpha((byte)(120 + (100 * t)));
            // The arc runs from 10 to 160 degrees, through the lower half of the ellipse, so the
            // band appears on the front of the funnel only.
            c.DrawArc(rect, 10, 150, false, band);
        }

        var rim = new SKRect(48 + Sway(1) - topR, 14 - (topR * 0.28f), 48 + Sway(1) + topR, 14 + (topR * 0.28f));
        band.StrokeWidth = 3.5f;
        band.Color = SKColors.White.WithAlpha(220);
        // Draws just the front half of the rim; its far half is already part of the funnel
        // outline.
        c.DrawArc(rim, 0, 180, false, band);

        for (int i = 0; i < 3; i++)
        {
            float a = spin + (i * 2.1f);
            float t = 0.35f + (i * 0.25f);
            // The cosine carries a leaf across the funnel's width at its height and the small sine
            // term gives a little depth. The factor 57.3 turns radians into the degrees that Leaf
            // expects.
            Leaf(c, 48 + Sway(t) + (MathF.Cos(a) * (Radius(t) + 2)), 116 - (t * 102) + (MathF.Sin(a) * 3), a * 57.3f, i % 2 == 0 ? Palette.MossLight : Palette.Gold);
        }
    }

    public static void Leaf(SKCanvas c, float x, float y, float degrees, SKColor color)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        using var p = new SKPath();
        // Two curves between the same tips form the blade. A quadratic curve reaches half way to
        // its control point, so the leaf is 12 long and 5 thick.
        p.MoveTo(-6, 0);
        p.QuadTo(0, -5, 6, 0);
        p.QuadTo(0, 5, -6, 0);
        p.Close();
        Ink.Body(c, p, color, shading: 0.5f);
        c.Restore();
    }

    /// <summary>One cloud outline around several puffs, faded as a whole so the outline fades with it.</summary>
    private static void Cloud(SKCanvas c, (float X, float Y, float R)[] puffs, SKColor color, float alpha)
    {
        // The path is replaced on each pass, so it cannot be a using variable. The old one is
        // disposed after the merge has read it, and the final one at the end of the method.
        var cloud = new SKPath();
        foreach (var (x, y, r) in puffs)
        {
            using var puff = new SKPath();
            puff.AddCircle(x, y, r);
            var merged = cloud.Op(puff, SKPathOp.Union) ?? new SKPath(puff);
            cloud.Dispose();
            cloud = merged;
        }

        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * alpha)) };
        // Fill, shading and outline are painted at full strength into a layer, and the layer's
        // alpha is applied once by Restore. Fading them separately would let the fill show through
        // the outline.
        c.SaveLayer(layer);
        Ink.Body(c, cloud, color, shading: 0.8f);
        c.Restore();
        cloud.Dispose();
    }

    private static void DeathPuff(SKCanvas c, int f)
    {
        float t = f / 4f;
        var rng = new Rng(55);
        var color = Palette.Mix(Palette.Cream, Palette.StoneLight, t);
        var puffs = new (float, float, float)[7];
        // The middle puff shrinks from 14 to 6 while the six around it move out from 6 to 28, so
        // the cloud opens up as it fades.
        puffs[6] = (48, 50 - (t * 6), 14 - (t * 8));
        for (int i = 0; i < 6; i++)
        {
            float a = (i / 6f * Parts.Tau) + rng.Range(-0.2f, 0.2f);
            float d = 6 + (t * 22);
            float r = (13 - (t * 4)) * rng.Range(0.85f, 1.15f);
            puffs[i] = (48 + (MathF.Cos(a) * d), 50 + (MathF.Sin(a) * d * 0.8f) - (t * 6), r);
        }

        // Opacity goes from 1 down to 0.2, so the last frame is still faintly visible.
        Cloud(c, puffs, color, 1 - (t * 0.8f));
        if (f < 2)
        {
            Ink.Glow(c, 48, 50, 22 - (f * 6), SKColors.White, 0.9f);
        }
    }

    private static void SlowArea(SKCanvas c)
    {
        ProjectileSprites.Zone(c, 256, Palette.Frost, 0.2f, dashed: false);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = SKColors.White.WithAlpha(120), StrokeWidth = 4 };
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * Parts.Tau;
            var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
            var tip = new SKPoint(128 + (dir.X * 70), 128 + (dir.Y * 70));
            c.DrawLine(128, 128, tip.X, tip.Y, paint);
            var mid = new SKPoint(128 + (dir.X * 45), 128 + (dir.Y * 45));
            var n = new SKPoint(-dir.Y, dir.X);
            // The barbs leave the spoke 45 pixels out. Adding the normal n to 0.7 of the spoke
            // direction tilts them outward, about 55 degrees from the spoke and 17 pixels long;
            // the next line mirrors this with -n. Six such spokes make a snowflake.
            c.DrawLine(mid.X, mid.Y, mid.X + (((dir.X * 0.7f) + n.X) * 14), mid.Y + (((dir.Y * 0.7f) + n.Y) * 14), paint);
            c.DrawLine(mid.X, mid.Y, mid.X + (((dir.X * 0.7f) - n.X) * 14), mid.Y + (((dir.Y * 0.7f) - n.Y) * 14), paint);
        }
    }
}
