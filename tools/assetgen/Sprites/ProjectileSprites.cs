/*
 * Draws enemy shots, the warning markers on the ground and a plain soft disc. The enemy arrows
 * reuse HeroSprites.Arrow with another tint, and the bullets come from Orb. Both warning methods
 * build on Zone, which gives the shared disc and dashed rim, and then add a symbol on top.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>Enemy projectiles (pointing up, like the hero's arrow), ground markers and the plain circle.</summary>
internal static class ProjectileSprites
{
    public static IEnumerable<SpriteJob> All()
    {
        // The image must stay 20 by 64 px, the fixed box that Arrow draws in.
        yield return SpriteJob.Single("Sprites/Projectiles/enemy_arrow", 20, 64, c => HeroSprites.Arrow(c, Palette.Blood, glow: false));
        yield return SpriteJob.Single("Sprites/Projectiles/enemy_arrow_slow", 20, 64, c => HeroSprites.Arrow(c, Palette.Frost, glow: true));
        yield return SpriteJob.Single("Sprites/Projectiles/bullet", 32, 32, c => Orb(c, 16, 9, Palette.Arcane));
        yield return SpriteJob.Single("Sprites/Projectiles/bullet_big", 64, 64, c => Orb(c, 32, 19, Palette.Ember));
        yield return SpriteJob.Single("Sprites/Markers/spawn_warning", 96, 96, c => Warning(c, 96, Palette.Ember, danger: false));
        yield return SpriteJob.Single("Sprites/Markers/boss_warning", 256, 256, c => Warning(c, 256, Palette.Blood, danger: true));
        yield return SpriteJob.Single("Sprites/Markers/acid_warning", 128, 128, AcidWarning);
        // The copy overrides the scale so that the 128 px image measures exactly one unit across.
        yield return SpriteJob.Single("Circle", 128, 128, SoftCircle) with { PixelsPerUnit = 128 };
    }

    /// <summary>
    /// One value serves as both x and y of the centre, so the image has to be square. The glow
    /// radius of 1.65 r stays within both bullets: 14.85 of 16 px, and 31.35 of 32 px.
    /// </summary>
    public static void Orb(SKCanvas c, float centre, float r, SKColor color)
    {
        Ink.Glow(c, centre, centre, r * 1.65f, color, 0.55f);
        Ink.Ellipse(c, centre, centre, r, r, color);
        Ink.Ellipse(c, centre, centre, r * 0.55f, r * 0.55f, Palette.Lighten(color, 0.6f), outline: false, shading: 0);
        Ink.Ellipse(c, centre - (r * 0.35f), centre - (r * 0.35f), r * 0.22f, r * 0.22f, SKColors.White, outline: false, shading: 0);
    }

    /// <summary>A flat translucent disc with a bold rim: the shape every area effect reads as.</summary>
    public static void Zone(SKCanvas c, float size, SKColor color, float fillAlpha, bool dashed)
    {
        float centre = size / 2;
        // Leaves a 4 px margin to the edge of the image.
        float r = centre - 4;
        using var fill = new SKPaint { IsAntialias = true };
        // The fill is faint up to 0.3 of the radius and strongest at the rim. With fillAlpha 0.2
        // the alphas are 30 and 81. Keep fillAlpha at or below 0.625, since 1.6 times a larger
        // value no longer fits a byte.
        fill.Shader = SKShader.CreateRadialGradient(
            new SKPoint(centre, centre),
            r,
            [color.WithAlpha((byte)(255 * fillAlpha * 0.6f)), color.WithAlpha((byte)(255 * fillAlpha * 1.6f))],
            [0.3f, 1f],
            SKShaderTileMode.Clamp);
        c.DrawCircle(centre, centre, r, fill);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size / 28f, Color = Palette.Darken(color, 0.3f).WithAlpha(230) };
        if (dashed)
        {
            // Divides the length of the stroked circle into 24 equal periods, so the pattern
            // closes without a stub. For size 96 a period is about 11.07 px: 6.64 drawn and 4.43
            // empty.
            float dash = (MathF.PI * 2 * (r - (rim.StrokeWidth / 2))) / 24f;
            rim.PathEffect = SKPathEffect.CreateDash([dash * 0.6f, dash * 0.4f], 0);
        }

        // A stroke spreads to both sides of its path, so pulling it in by half its width puts the
        // outer edge exactly on the disc's edge.
        c.DrawCircle(centre, centre, r - (rim.StrokeWidth / 2), rim);
        // The paint is reused for the thin inner ring, which must be solid even when the rim is
        // dashed.
        rim.PathEffect = null;
        rim.StrokeWidth = size / 90f;
        rim.Color = Palette.Lighten(color, 0.5f).WithAlpha(200);
        c.DrawCircle(centre, centre, r - (size / 14f), rim);
    }

    /// <summary>A warning sigil: a translucent ring with an exclamation mark, or horns for a boss.</summary>
    public static void Warning(SKCanvas c, float size, SKColor color, bool danger)
    {
        // Zone already works in real pixels, so it has to run before the canvas is scaled;
        // afterwards it would be enlarged twice.
        Zone(c, size, color, 0.2f, dashed: true);
        float k = size / 96f;
        c.Save();
        // The symbols are laid out for 96 px. At size 256 the factor is about 2.67, which keeps
        // (48, 48) in the middle.
        c.Scale(k);
        if (danger)
        {
            // The horns go first so that the head overlaps the inner ends of their bases.
            Parts.Horn(c, 36, 44, 20, -0.9f, color);
            Parts.Horn(c, 60, 44, 20, 0.9f, color);
            Ink.Ellipse(c, 48, 54, 15, 16, Palette.Lighten(color, 0.1f));
            Ink.Ellipse(c, 42, 52, 4, 4.5f, Palette.Outline, outline: false, shading: 0);
            Ink.Ellipse(c, 54, 52, 4, 4.5f, Palette.Outline, outline: false, shading: 0);
            Ink.Polygon(c, Palette.Outline, new SKPoint(46, 62), new SKPoint(50, 62), new SKPoint(48, 58));
        }
        else
        {
            Ink.RoundRect(c, new SKRect(43, 24, 53, 56), 5, Palette.Lighten(color, 0.2f));
            Ink.Ellipse(c, 48, 67, 5.5f, 5.5f, Palette.Lighten(color, 0.2f));
        }

        c.Restore();
    }

    /// <summary>
    /// Where acid will land: a dark rim so it reads on grass, an acid-yellow dashed zone and a falling drop.
    /// </summary>
    public static void AcidWarning(SKCanvas c)
    {
        using var shade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Palette.Outline.WithAlpha(200) };
        // Covers radii 55 to 61, while the yellow rim covers about 55.4 to 60, so the dark ring
        // shows through the gaps between dashes and as a thin edge outside.
        c.DrawCircle(64, 64, 58, shade);
        Zone(c, 128, new SKColor(0xF0, 0xF2, 0x3A), 0.42f, dashed: true);
        using var drop = new SKPath();
        drop.MoveTo(64, 34);
        // The curves run down the right side and back up the left, mirrored about x 64, from the
        // tip at y 34 to the bottom at y 88.
        drop.CubicTo(70, 48, 80, 58, 80, 70);
        drop.CubicTo(80, 80, 73, 88, 64, 88);
        drop.CubicTo(55, 88, 48, 80, 48, 70);
        drop.CubicTo(48, 58, 58, 48, 64, 34);
        drop.Close();
        Ink.Body(c, drop, Palette.Lighten(Palette.Toxic, 0.15f), shading: 0.6f);
        Ink.Ellipse(c, 58, 70, 3.5f, 6, SKColors.White.WithAlpha(210), outline: false, shading: 0);
    }

    public static void SoftCircle(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // Solid white up to 0.86 of the radius, about 55 px, then fading out at the image's edge.
        // The last stop is white with zero alpha, so the fade changes the opacity and not the
        // colour.
        paint.Shader = SKShader.CreateRadialGradient(
            new SKPoint(64, 64),
            64,
            [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)],
            [0f, 0.86f, 1f],
            SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 64, paint);
    }
}
