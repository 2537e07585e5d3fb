/*
 * Draws the pick-up pedestal, its halo and the framed skill and stat icons. Icon pairs a theme
 * colour with a symbol callback and makes one job that paints the tile first and the symbol on
 * top. The symbols share a 128 px space centred on (64, 64) and restore the canvas after
 * transforming it. Some symbols borrow the arrow from HeroSprites or shapes from EffectSprites and
 * Parts, and TitleSprites reuses Tile for the window icon.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>The pick-up pedestal and the 128 px skill and stat icons: a framed tile with one symbol each.</summary>
internal static class ItemSprites
{
    private const string Dir = "Sprites/Items/";

    public static IEnumerable<SpriteJob> All()
    {
        yield return SpriteJob.Single(Dir + "item_base", 96, 96, Pedestal);
        yield return SpriteJob.Single(Dir + "item_glow", 128, 128, ItemGlow);
        yield return Icon("health", Palette.Blood, c => Heart(c, 64, 66, 30, Palette.Blood));
        yield return Icon("damage", Palette.Ember, Claws);
        yield return Icon("attackSpeed", Palette.Gold, Quick);
        yield return Icon("magic", Palette.Arcane, Crystal);
        yield return Icon("critical", new SKColor(0xC0, 0x3A, 0x5A), Target);
        yield return Icon("sword", Palette.Sky, c => Sword(c, 64, 64, 1f));
        yield return Icon("boom", Palette.Ember, Bomb);
        yield return Icon("arrow", Palette.Moss, Volley);
        yield return Icon("lightning", new SKColor(0x3C, 0x6E, 0xC8), c => BoltGlyph(c, 64, 64, 1f));
        yield return Icon("healing", new SKColor(0x3E, 0xA8, 0x5A), Healing);
        yield return Icon("slow", Palette.Frost, Snowflake);
        yield return Icon("tornado", Palette.Teal, Whirl);
    }

    /// <summary>
    /// The tile has to come first: it fills the middle of the image and would cover a symbol drawn
    /// before it.
    /// </summary>
    private static SpriteJob Icon(string name, SKColor theme, Action<SKCanvas> symbol) =>
        SpriteJob.Single("SkillIcon/" + name, 128, 128, c =>
        {
            Tile(c, theme);
            symbol(c);
        });

    /// <summary>Stone-framed tile tinted by the icon's theme, lit from the top left.</summary>
    public static void Tile(SKCanvas c, SKColor theme)
    {
        Ink.Shadow(c, 66, 68, 58, 58, 80);
        Ink.RoundRect(c, new SKRect(6, 6, 122, 122), 22, Palette.Mix(Palette.Gold, Palette.Wood, 0.35f));
        using var inner = new SKPath();
        inner.AddRoundRect(new SKRect(14, 14, 114, 114), 16, 16);
        using var paint = new SKPaint { IsAntialias = true };
        // The centre lies up and left of the tile's middle, which gives the lit corner. The
        // farthest point of the rounded tile is about 94 px away, so the radius of 100 covers the
        // tile without a flat band of the end colour.
        paint.Shader = SKShader.CreateRadialGradient(
            new SKPoint(46, 40),
            100,
            [Palette.Lighten(Palette.Mix(theme, Palette.Slate, 0.35f), 0.1f), Palette.Darken(Palette.Mix(theme, Palette.Slate, 0.55f), 0.35f)],
            SKShaderTileMode.Clamp);
        c.DrawPath(inner, paint);
        Ink.Outline(c, inner, 2.5f);
        Ink.Glow(c, 64, 64, 46, Palette.Lighten(theme, 0.3f), 0.35f);
    }

    /// <summary>
    /// The two curves mirror each other about cx, from the point at cy + r up to the notch at cy -
    /// r / 2. With centre (64, 66) and r 30 the point is at y 96 and the notch at y 51.
    /// </summary>
    public static void Heart(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(cx, cy + r);
        p.CubicTo(cx - (r * 1.6f), cy - (r * 0.1f), cx - (r * 0.9f), cy - (r * 1.3f), cx, cy - (r * 0.5f));
        p.CubicTo(cx + (r * 0.9f), cy - (r * 1.3f), cx + (r * 1.6f), cy - (r * 0.1f), cx, cy + r);
        p.Close();
        Ink.Body(c, p, Palette.Lighten(color, 0.1f));
    }

    private static void Claws(SKCanvas c)
    {
        for (int i = 0; i < 3; i++)
        {
            // Gives offsets of -18, 0 and 18, so the three slashes are the same shape side by
            // side.
            float o = (i - 1) * 18;
            using var p = new SKPath();
            p.MoveTo(36 + o, 96);
            // The way out and the way back bend through different control points, so the slash is
            // about 8 px wide at its foot and closes to a sharp tip at the upper right.
            p.QuadTo(50 + o, 62, 84 + o, 30);
            p.QuadTo(60 + o, 66, 44 + o, 98);
            p.Close();
            Ink.Body(c, p, Palette.Mix(Palette.Cream, Palette.Ember, 0.3f));
        }
    }

    private static void Quick(SKCanvas c)
    {
        c.Save();
        // Canvas transforms reach the drawing in reverse: the arrow is scaled, moved, then turned.
        // Its middle (10, 32) scales to (14, 44.8) and moves to (64, 63.8), almost the pivot, so
        // the quarter turn leaves it centred and pointing right. Reordering these calls would
        // throw it off the tile.
        c.RotateDegrees(90, 64, 64);
        c.Translate(50, 19);
        c.Scale(1.4f);
        HeroSprites.Arrow(c, Palette.Gold, glow: true);
        c.Restore();
        for (int i = 0; i < 3; i++)
        {
            // Speed streaks at y 48, 64 and 80, each 4 px further right. They come after Restore,
            // so they stay level and lie over the arrow's tail.
            Ink.Limb(c, new SKPoint(24 + (i * 4), 48 + (i * 16)), new SKPoint(48 + (i * 4), 48 + (i * 16)), 4, Palette.Cream);
        }
    }

    private static void Crystal(SKCanvas c)
    {
        Ink.Polygon(c, Palette.Lighten(Palette.Arcane, 0.25f), new SKPoint(64, 20), new SKPoint(90, 56), new SKPoint(64, 108), new SKPoint(38, 56));
        // Shares the top and bottom points with the outer crystal but is 20 px wide instead of 52,
        // which reads as a lit front facet.
        Ink.Polygon(c, Palette.Lighten(Palette.Arcane, 0.55f), new SKPoint(64, 20), new SKPoint(74, 56), new SKPoint(64, 108), new SKPoint(54, 56));
        Parts.Spark(c, 88, 32, 9, Palette.Cream);
        Parts.Spark(c, 40, 92, 6, Palette.Cream);
    }

    private static void Target(SKCanvas c)
    {
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        // Each coloured ring follows a dark one of the same radius that is 4 px wider, leaving a 2
        // px outline on both sides. The pairs must stay in this order.
        foreach (var (r, w, col) in new[] { (34f, 10f, Palette.Outline), (34f, 6f, Palette.Cream), (18f, 10f, Palette.Outline), (18f, 6f, Palette.Blood) })
        {
            ring.StrokeWidth = w;
            ring.Color = col;
            c.DrawCircle(64, 64, r, ring);
        }

        for (int i = 0; i < 4; i++)
        {
            // Quarter turns, so the four ticks point right, down, left and up. Each runs from 26
            // to 46 px off centre and crosses the outer ring; for i = 1 it goes from (64, 90) to
            // (64, 110).
            float a = i * MathF.PI / 2;
            var d = new SKPoint(MathF.Cos(a), MathF.Sin(a));
            Ink.Limb(c, new SKPoint(64 + (d.X * 26), 64 + (d.Y * 26)), new SKPoint(64 + (d.X * 46), 64 + (d.Y * 46)), 5, Palette.Cream);
        }

        Parts.Spark(c, 64, 64, 14, Palette.Gold);
    }

    /// <summary>
    /// Drawn upright around its own origin, from the tip at y -50 to the pommel near 54, then
    /// scaled by k, turned 45 degrees clockwise and moved to (cx, cy). At (64, 64) with k = 1 the
    /// tip lands near (99, 29).
    /// </summary>
    public static void Sword(SKCanvas c, float cx, float cy, float k)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(45);
        c.Scale(k);
        Ink.Polygon(c, Palette.StoneLight, new SKPoint(0, -50), new SKPoint(8, -38), new SKPoint(8, 18), new SKPoint(-8, 18), new SKPoint(-8, -38));
        Ink.Line(c, new SKPoint(0, -42), new SKPoint(0, 14), 2, Palette.Lighten(Palette.StoneLight, 0.6f));
        Ink.RoundRect(c, new SKRect(-20, 16, 20, 24), 4, Palette.Gold);
        Ink.RoundRect(c, new SKRect(-4.5f, 24, 4.5f, 44), 3, Palette.Leather);
        Ink.Ellipse(c, 0, 48, 6, 6, Palette.Gold);
        c.Restore();
    }

    private static void Bomb(SKCanvas c)
    {
        Ink.Ellipse(c, 58, 72, 32, 32, Palette.Slate);
        Ink.Ellipse(c, 46, 60, 8, 6, Palette.Lighten(Palette.Slate, 0.5f), outline: false, shading: 0);
        Ink.RoundRect(c, new SKRect(64, 30, 84, 44), 3, Palette.StoneLight);
        // The fuse starts inside the cap and ends at (90, 20), next to the spark's centre; move
        // both together.
        Ink.Limb(c, new SKPoint(76, 32), new SKPoint(90, 20), 3, Palette.Sand);
        Parts.Spark(c, 92, 18, 14, Palette.Ember);
    }

    private static void Volley(SKCanvas c)
    {
        for (int i = -1; i <= 1; i++)
        {
            c.Save();
            // The pivot lies below the tails, so turning by -28, 0 and 28 degrees spreads the
            // arrows like a fan held at the bottom. Moving by 54 puts the arrow's centre line, x
            // 10, on the pivot's x of 64.
            c.RotateDegrees(i * 28, 64, 112);
            c.Translate(54, 18);
            // Stretches the length alone: the tip comes to y 22.7 and the fletching ends at y 99,
            // still above the pivot.
            c.Scale(1f, 1.35f);
            HeroSprites.Arrow(c, Palette.Sky, glow: i == 0);
            c.Restore();
        }
    }

    /// <summary>
    /// The outline spans -48 to 48 vertically around the origin, so at k = 1 the bolt is 96 px tall
    /// and centred on cy.
    /// </summary>
    public static void BoltGlyph(SKCanvas c, float cx, float cy, float k)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(k);
        Ink.Glow(c, 0, 0, 44, Palette.Gold, 0.4f);
        Ink.Polygon(c, Palette.Gold, new SKPoint(8, -48), new SKPoint(-22, 6), new SKPoint(-2, 6), new SKPoint(-10, 48), new SKPoint(22, -8), new SKPoint(2, -8), new SKPoint(12, -48));
        c.Restore();
    }

    private static void Healing(SKCanvas c)
    {
        EffectSprites.Plus(c, 64, 62, 34, new SKColor(0xA8, 0xF0, 0x9A));
        EffectSprites.Leaf(c, 94, 94, -40, Palette.MossLight);
        // The angle is the other leaf's plus 180, so the two leaves face opposite ways in opposite
        // corners.
        EffectSprites.Leaf(c, 34, 32, 140, Palette.MossLight);
    }

    private static void Snowflake(SKCanvas c)
    {
        using var p = new SKPath();
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * Parts.Tau;
            var d = new SKPoint(MathF.Cos(a), MathF.Sin(a));
            // The arm's direction turned by a quarter; adding and subtracting it gives the two
            // mirrored side branches.
            var n = new SKPoint(-d.Y, d.X);
            p.MoveTo(64, 64);
            p.LineTo(64 + (d.X * 44), 64 + (d.Y * 44));
            var m = new SKPoint(64 + (d.X * 28), 64 + (d.Y * 28));
            p.MoveTo(m);
            // For the first arm d is (1, 0) and the branch root m is (92, 64), so the branches end
            // at (101.6, 76) and (101.6, 52), short of the arm's tip at x 108.
            p.LineTo(m.X + (((d.X * 0.8f) + n.X) * 12), m.Y + (((d.Y * 0.8f) + n.Y) * 12));
            p.MoveTo(m);
            p.LineTo(m.X + (((d.X * 0.8f) - n.X) * 12), m.Y + (((d.Y * 0.8f) - n.Y) * 12));
        }

        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = 11, Color = Palette.Outline };
        // The six arms share one path, so the whole outline is down before any light stroke.
        // Stroking arm by arm would lay dark edges across arms already finished.
        c.DrawPath(p, paint);
        paint.StrokeWidth = 6;
        paint.Color = Palette.Lighten(Palette.Frost, 0.6f);
        c.DrawPath(p, paint);
        Ink.Ellipse(c, 64, 64, 8, 8, Palette.Frost);
    }

    private static void Whirl(SKCanvas c)
    {
        for (int i = 0; i < 5; i++)
        {
            // Runs from 0 at the bottom to 1 at the top. The first band is at y 100 with
            // half-width 10, shifted 5 px left; the last is at y 34 with half-width 42, shifted 5
            // px right, so the funnel widens and leans as it rises.
            float t = i / 4f;
            float y = 100 - (t * 66);
            float rx = 10 + (t * 32);
            var rect = new SKRect(64 - rx + ((t - 0.5f) * 10), y - (rx * 0.3f), 64 + rx + ((t - 0.5f) * 10), y + (rx * 0.3f));
            using var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 10, Color = Palette.Outline };
            // Each arc leaves an 80 degree gap, and the start moves on by 40 degrees per band, so
            // the gaps wind round the funnel.
            c.DrawArc(rect, 10 + (i * 40), 280, false, band);
            band.StrokeWidth = 6;
            band.Color = Palette.Lighten(Palette.Teal, 0.55f);
            c.DrawArc(rect, 10 + (i * 40), 280, false, band);
        }
    }

    /// <summary>The halo behind a dropped item: a warm glow with eight soft rays, so a pick-up shows through a crowd.</summary>
    public static void ItemGlow(SKCanvas c)
    {
        Ink.Glow(c, 64, 64, 62, Palette.Gold, 1f);
        using var ray = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * Parts.Tau;
            var tip = new SKPoint(64 + (MathF.Cos(a) * 60), 64 + (MathF.Sin(a) * 60));
            // Perpendicular to the ray, so its base is 14 px wide whatever the angle.
            var side = new SKPoint(-MathF.Sin(a) * 7, MathF.Cos(a) * 7);
            using var p = new SKPath();
            p.MoveTo(64 + side.X, 64 + side.Y);
            p.LineTo(tip);
            p.LineTo(64 - side.X, 64 - side.Y);
            p.Close();
            // The gradient ends at 60 px, the same distance as the tip, so each ray fades to
            // nothing exactly where it ends.
            ray.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 60, [SKColors.White.WithAlpha(240), Palette.Gold.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawPath(p, ray);
        }

        // Comes last to melt the bases of the rays together in the middle.
        Ink.Glow(c, 64, 64, 34, SKColors.White, 0.8f);
    }

    /// <summary>Orb floating over a mossy plinth.</summary>
    public static void Pedestal(SKCanvas c)
    {
        Ink.Shadow(c, 48, 86, 26, 6);
        Ink.Polygon(c, Palette.Stone, new SKPoint(30, 84), new SKPoint(34, 64), new SKPoint(62, 64), new SKPoint(66, 84));
        Ink.RoundRect(c, new SKRect(26, 58, 70, 68), 4, Palette.StoneLight);
        Ink.Ellipse(c, 38, 60, 8, 3, Palette.MossLight, shading: 0.6f);
        Ink.Glow(c, 48, 36, 30, Palette.Gold, 0.6f);
        // The orb's lower edge is at y 50 and the slab starts at y 58; the 8 px gap makes it
        // float.
        Ink.Ellipse(c, 48, 36, 14, 14, Palette.Gold);
        Ink.Ellipse(c, 43, 31, 4, 4, SKColors.White.WithAlpha(230), outline: false, shading: 0);
        Parts.Spark(c, 66, 22, 5, Palette.Cream);
        Parts.Spark(c, 28, 44, 4, Palette.Cream);
    }
}
