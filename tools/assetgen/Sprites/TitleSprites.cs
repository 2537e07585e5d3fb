/*
 * Paints the logo, the menu scene, its loose leaves and the window icons. Logo collects the centre
 * lines from Letter into one path, turns them into solid shapes and layers shadow, rim, fill and
 * gloss on those. MenuBackground works from far to near: sky, hills, mist, meadow, wall, grass,
 * tree and vignette. Its hills and the trees on them come from the same noise formula, and seeded
 * generators place the irregular details. Icon combines the item tile with the hero's idle pose.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>The logo (lettering drawn as pen strokes, no font), the menu painting and the window icons.</summary>
internal static class TitleSprites
{
    private const string Dir = "Sprites/UI/";

    public static IEnumerable<SpriteJob> All()
    {
        yield return SpriteJob.Single(Dir + "logo", 1024, 256, Logo);
        yield return SpriteJob.Single(Dir + "menu_background", 1280, 720, MenuBackground);
        yield return SpriteJob.Single(Dir + "menu_leaf_gold", 32, 32, c => MenuLeaf(c, Palette.Gold));
        yield return SpriteJob.Single(Dir + "menu_leaf_ember", 32, 32, c => MenuLeaf(c, Palette.Ember));
        yield return SpriteJob.Single(Dir + "menu_leaf_moss", 32, 32, c => MenuLeaf(c, Palette.MossLight));
        // Both icon sizes come from the same drawing, so a change to Icon alters them together.
        yield return SpriteJob.Single(Dir + "icon", 64, 64, c => Icon(c, 64));
        yield return SpriteJob.Single(Dir + "icon256", 256, 256, c => Icon(c, 256));
    }

    /// <summary>Centre lines of the letters of "Quellmarch"; the width is the advance to the next letter.</summary>
    private static float Letter(SKPath p, char ch, float x)
    {
        // Heights are the same for the whole word: tall letters start at y 56, small ones near
        // 110, and the baseline is 180. Since x just shifts the strokes, the returned advance does
        // not depend on it, and Logo can measure at x 0.
        switch (ch)
        {
            case 'Q':
                p.AddOval(new SKRect(x + 4, 62, x + 88, 178));
                p.MoveTo(x + 58, 158);
                p.QuadTo(x + 76, 178, x + 100, 196);
                return 104;
            case 'u':
                p.MoveTo(x + 10, 110);
                p.LineTo(x + 10, 148);
                p.CubicTo(x + 10, 186, x + 58, 186, x + 58, 148);
                p.MoveTo(x + 58, 110);
                p.LineTo(x + 58, 180);
                return 80;
            case 'e':
                p.MoveTo(x + 8, 145);
                p.LineTo(x + 64, 145);
                // Passing false joins the arc to the crossbar. It runs anticlockwise from the
                // right for 315 degrees and stops at the lower right, leaving the mouth of the
                // letter open.
                p.ArcTo(new SKRect(x + 6, 110, x + 66, 180), 0, -315, false);
                return 78;
            case 'l':
                p.MoveTo(x + 12, 56);
                p.LineTo(x + 12, 164);
                p.QuadTo(x + 12, 180, x + 28, 180);
                return 40;
            case 'm':
                p.MoveTo(x + 10, 180);
                p.LineTo(x + 10, 110);
                p.MoveTo(x + 10, 138);
                p.CubicTo(x + 10, 104, x + 46, 104, x + 46, 138);
                p.LineTo(x + 46, 180);
                p.MoveTo(x + 46, 138);
                p.CubicTo(x + 46, 104, x + 82, 104, x + 82, 138);
                p.LineTo(x + 82, 180);
                return 100;
            case 'a':
                p.AddOval(new SKRect(x + 6, 112, x + 60, 180));
                p.MoveTo(x + 60, 112);
                p.LineTo(x + 60, 168);
                p.QuadTo(x + 60, 180, x + 72, 180);
                return 84;
            case 'r':
                p.MoveTo(x + 10, 180);
                p.LineTo(x + 10, 110);
                p.MoveTo(x + 10, 142);
                p.CubicTo(x + 12, 112, x + 36, 106, x + 52, 116);
                return 62;
            case 'c':
                // Passing true starts a new contour; otherwise a line would run here from the end
                // of the previous letter. The 280 degree sweep leaves an 80 degree opening on the
                // right.
                p.ArcTo(new SKRect(x + 6, 110, x + 66, 180), -40, -280, true);
                return 72;
            // Draws an h, the one letter of the word without its own case. Any other character
            // would come out as an h too, so a new word needs its letters added above.
            default:
                p.MoveTo(x + 10, 56);
                p.LineTo(x + 10, 180);
                p.MoveTo(x + 10, 138);
                p.CubicTo(x + 10, 104, x + 56, 104, x + 56, 138);
                p.LineTo(x + 56, 180);
                return 74;
        }
    }

    public static void Logo(SKCanvas c)
    {
        const string word = "Quellmarch";
        using var pen = new SKPath();
        float width = 0;
        // Measures with a throwaway path, because the start position depends on the total width.
        // The advances add up to 734, and ten gaps of 8 make 814.
        using (var measure = new SKPath())
        {
            foreach (char ch in word)
            {
                width += Letter(measure, ch, 0) + 8;
            }
        }

        // The gap after the last letter is not visible, so 8 is given back before centring: (1024
        // - 814 + 8) / 2 = 109.
        float x = (1024 - width + 8) / 2;
        foreach (char ch in word)
        {
            x += Letter(pen, ch, x) + 8;
        }

        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var letters = new SKPath();
        // Turns the 22 px wide strokes into a closed outline that can be filled, clipped and
        // combined.
        stroke.GetFillPath(pen, letters);
        // Merges overlapping strokes so that the rim below does not draw seams where they cross. A
        // null result means it failed, and the unmerged outline is used.
        using var solid = letters.Simplify() ?? new SKPath(letters);

        // An arrow underlines the word; letters sit on it.
        float left = (1024 - width) / 2;
        float right = 1024 - left;
        using (var shaft = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round })
        {
            shaft.StrokeWidth = 11;
            shaft.Color = Palette.Outline;
            // The underline is painted before the letters, so their shadow and rim fall over it.
            c.DrawLine(left - 20, 214, right + 10, 214, shaft);
            shaft.StrokeWidth = 5;
            shaft.Color = Palette.Wood;
            c.DrawLine(left - 20, 214, right + 10, 214, shaft);
        }

        Ink.Polygon(c, Palette.StoneLight, new SKPoint(right + 36, 214), new SKPoint(right + 6, 200), new SKPoint(right + 14, 214), new SKPoint(right + 6, 228));
        Ink.Polygon(c, Palette.Cloak, new SKPoint(left - 44, 200), new SKPoint(left - 16, 208), new SKPoint(left - 16, 214), new SKPoint(left - 48, 210));
        Ink.Polygon(c, Palette.Cloak, new SKPoint(left - 44, 228), new SKPoint(left - 16, 220), new SKPoint(left - 16, 214), new SKPoint(left - 48, 218));

        using (var shadow = new SKPaint { IsAntialias = true, Color = Palette.Night.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            c.Save();
            c.Translate(5, 7);
            c.DrawPath(solid, shadow);
            c.Restore();
        }

        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round, Color = Palette.Outline })
        {
            // Half of the 10 px stroke lies inside the letters and is covered by the fill that
            // follows, leaving a 5 px rim.
            c.DrawPath(solid, rim);
        }

        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The range runs from the top of the tall letters to the end of the Q's tail, so the
            // word shares one gradient instead of each letter starting anew.
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 56),
                new SKPoint(0, 196),
                [Palette.Lighten(Palette.Gold, 0.45f), Palette.Gold, Palette.Ember],
                [0f, 0.5f, 1f],
                SKShaderTileMode.Clamp);
            c.DrawPath(solid, fill);
        }

        Ink.Body(c, solid, Palette.Gold.WithAlpha(0), outline: false, shading: 0);
        using (var gloss = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(110) })
        {
            c.Save();
            // Set before the translation, so the clip stays on the letters while the highlight
            // moves.
            c.ClipPath(solid, SKClipOperation.Intersect, true);
            c.Translate(-3, -3);
            using var shifted = new SKPath(solid);
            shifted.Transform(SKMatrix.CreateTranslation(6, 6));
            // Subtracting a copy moved 6 px down and right leaves slivers along the upper left
            // edges. Drawn 3 px back and clipped, they become a highlight about 3 px wide inside
            // the letters.
            using var edge = solid.Op(shifted, SKPathOp.Difference);
            // Op gives null on failure; the logo then goes without the gloss.
            if (edge != null)
            {
                c.DrawPath(edge, gloss);
            }

            c.Restore();
        }

        // Leaves sprouting from the two l's.
        float lx = (1024 - width + 8) / 2;
        foreach (char ch in word[..3])
        {
            using var scratch = new SKPath();
            lx += Letter(scratch, ch, 0) + 8;
        }

        LeafSprig(c, lx + 12, 50, -30);
        // The second l starts 48 further on, its advance of 40 plus the gap of 8, and its stem is
        // 12 into the letter, hence 60.
        LeafSprig(c, lx + 60, 50, 30);
    }

    private static void LeafSprig(SKCanvas c, float x, float y, float degrees)
    {
        c.Save();
        c.Translate(x, y);
        // The leaf is scaled, then tilted about the foot of the sprig, then moved there. Its
        // offset of -6 becomes 14.4 px along the tilted direction, away from the letter.
        c.RotateDegrees(degrees);
        c.Scale(2.4f);
        EffectSprites.Leaf(c, 0, -6, 90, Palette.MossLight);
        c.Restore();
    }

    public static void MenuBackground(SKCanvas c)
    {
        var skyTop = new SKColor(0x2A, 0x48, 0x58);
        var horizon = new SKColor(0xE6, 0xC6, 0x8C);
        using (var sky = new SKPaint())
        {
            // The colours end at y 420; below that the last one continues, mostly hidden by the
            // hills and meadow.
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 420), [skyTop, Palette.Mix(skyTop, horizon, 0.55f), horizon], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 1280, 720, sky);
        }

        Ink.Glow(c, 930, 250, 300, Palette.Lighten(horizon, 0.5f), 0.75f);
        Ink.Ellipse(c, 930, 250, 44, 44, Palette.Lighten(horizon, 0.7f), outline: false, shading: 0);

        (float Base, float Amp, float Scale, SKColor Color, int Seed)[] layers =
        [
            (380, 70, 260, Palette.Mix(new SKColor(0x5C, 0x7C, 0x80), horizon, 0.45f), 3),
            (430, 60, 200, Palette.Mix(new SKColor(0x3E, 0x64, 0x52), horizon, 0.25f), 5),
            (500, 50, 160, new SKColor(0x34, 0x56, 0x36), 7),
        ];
        // The order is far to near. The first two colours are mixed with the horizon, the farthest
        // most strongly, which gives the haze of distance, and each nearer ridge has a lower base
        // that covers the one behind.
        foreach (var (baseY, amp, scale, color, seed) in layers)
        {
            using var hill = new SKPath();
            hill.MoveTo(0, 720);
            // Steps of 16 divide 1280 evenly, so the last ridge point falls exactly on the right
            // edge. A width that is not a multiple would leave a slanted end.
            for (int x = 0; x <= 1280; x += 16)
            {
                hill.LineTo(x, baseY - (Noise.Fbm(x / scale, seed, seed, 3) * amp * 1.6f));
            }

            hill.LineTo(1280, 720);
            hill.Close();
            using var paint = new SKPaint { IsAntialias = true, Color = color };
            c.DrawPath(hill, paint);
            // Needs the same base, amplitude, scale and seed as the hill, or the trees would leave
            // the ridge.
            TreeLine(c, baseY, amp, scale, seed, Palette.Darken(color, 0.12f));
        }

        using (var mist = new SKPaint())
        {
            // Transparent at both ends and strongest at y 450. The rectangle reaches 20 px beyond
            // the gradient on both sides, so no edge shows.
            mist.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 380), new SKPoint(0, 520), [horizon.WithAlpha(0), horizon.WithAlpha(90), horizon.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 360, 1280, 180, mist);
        }

        // Foreground meadow with a low stone wall.
        using (var ground = new SKPath())
        {
            ground.MoveTo(0, 720);
            ground.LineTo(0, 590);
            ground.CubicTo(300, 560, 800, 600, 1280, 570);
            ground.LineTo(1280, 720);
            ground.Close();
            Ink.Body(c, ground, Palette.Moss, outline: false, shading: 0.5f);
        }

        // The fixed seed keeps the scene the same from run to run. Wall and grass draw from this
        // one sequence in turn, so adding a random value to the wall also rearranges the grass.
        var rng = new Rng(2024);
        // Stones are 32 px wide on a 34 px step, leaving 2 px joints. The last starts at 1270 and
        // runs past the right edge, so the wall does not end inside the picture.
        for (float x = 760; x < 1290; x += 34)
        {
            float y = 600 - ((x - 760) * 0.05f);
            Ink.RoundRect(c, new SKRect(x, y - 24 - rng.Range(0, 8), x + 32, y + 6), 6, Palette.Mix(Palette.Stone, Palette.StoneLight, rng.NextFloat() * 0.5f));
        }

        for (int i = 0; i < 120; i++)
        {
            float x = rng.Range(0, 1280);
            // The roots start below the wall's lowest edge at y 606, while the tallest blades can
            // reach y 588 and overlap its foot.
            float y = rng.Range(610, 720);
            Blades(c, x, y, rng.Range(10, 22), rng);
        }

        BigTree(c);

        using var vignette = new SKPaint();
        // Clear up to 0.55 of the radius, 451 px from the middle. The corners are about 734 px
        // away and reach an alpha near 115. It is drawn last so that it darkens the finished
        // scene.
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(640, 360), 820, [SKColors.Transparent, Palette.Night.WithAlpha(150)], [0.55f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 1280, 720, vignette);
    }

    /// <summary>One falling leaf of the menu, drawn apart from the painting so it can move over it.</summary>
    private static void MenuLeaf(SKCanvas c, SKColor color)
    {
        c.Save();
        c.Translate(16, 16);
        c.Scale(2.2f);
        EffectSprites.Leaf(c, 0, 0, 30, color);
        c.Restore();
    }

    private static void TreeLine(SKCanvas c, float baseY, float amp, float scale, int seed, SKColor color)
    {
        var rng = new Rng((ulong)seed * 77);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        // Starts and ends outside the picture so that no gap opens at the sides. The smallest
        // radius, at amplitude 50, is 7.5 px; its 15 px width exceeds the step of 13, so
        // neighbouring crowns overlap sideways.
        for (int x = -10; x < 1300; x += 13)
        {
            // The same expression that shapes the hill's ridge in MenuBackground; change the two
            // together.
            float y = baseY - (Noise.Fbm(x / scale, seed, seed, 3) * amp * 1.6f);
            float r = rng.Range(9, 20) * (amp / 60f);
            c.DrawCircle(x, y - (r * 0.3f), r, paint);
        }
    }

    private static void Blades(SKCanvas c, float x, float y, float h, Rng rng)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        // Three blades lean left, stand straight and lean right, each with a dark stroke under a
        // thinner light one. Each takes one random number from the caller's generator, so changing
        // their number shifts the tufts that follow.
        for (int b = -1; b <= 1; b++)
        {
            using var p = new SKPath();
            p.MoveTo(x, y);
            p.QuadTo(x + (b * 3), y - (h * 0.6f), x + (b * 7), y - h);
            paint.StrokeWidth = 4;
            paint.Color = Palette.MossDeep;
            c.DrawPath(p, paint);
            paint.StrokeWidth = 2;
            paint.Color = Palette.Mix(Palette.MossLight, Palette.Sprout, rng.NextFloat());
            c.DrawPath(p, paint);
        }
    }

    private static void BigTree(SKCanvas c)
    {
        // The foot lies at y 730, below the 720 px picture, so the trunk's lower outline is cut
        // off. The crown is painted afterwards and hides its top.
        using (var trunk = Ink.Smooth(new SKPoint(90, 730), new SKPoint(120, 560), new SKPoint(118, 300), new SKPoint(170, 300), new SKPoint(172, 560), new SKPoint(220, 730)))
        {
            Ink.Body(c, trunk, Palette.Bark);
        }

        Canopy(c, [(60, 300, 130), (250, 260, 120), (150, 200, 130), (20, 140, 110), (300, 120, 100), (160, 60, 110), (330, 230, 70)], 31);
    }

    /// <summary>
    /// One outlined silhouette for the whole crown, then lighter clumps towards the top left inside it:
    /// reads as foliage rather than a stack of balls.
    /// </summary>
    public static void Canopy(SKCanvas c, (float X, float Y, float R)[] blobs, ulong seed)
    {
        var crown = new SKPath();
        foreach (var (x, y, r) in blobs)
        {
            using var blob = new SKPath();
            blob.AddOval(new SKRect(x - r, y - (r * 0.85f), x + r, y + (r * 0.85f)));
            // Each union makes a new path, so the old crown is disposed of before the variable is
            // replaced. That reassignment is why crown is not a using variable and is released by
            // hand at the end.
            var merged = crown.Op(blob, SKPathOp.Union) ?? new SKPath(blob);
            crown.Dispose();
            crown = merged;
        }

        Ink.Body(c, crown, Palette.MossDeep);
        var rng = new Rng(seed);
        var b = crown.Bounds;
        c.Save();
        c.ClipPath(crown, SKClipOperation.Intersect, true);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(b.Left, b.Right);
            float y = rng.Range(b.Top, b.Bottom);
            // Is 1 at the top left of the crown's bounds, 0.5 in the middle and 0 at the bottom
            // right.
            float light = 1 - ((((x - b.Left) / b.Width) + ((y - b.Top) / b.Height)) / 2);
            float r = rng.Range(0.08f, 0.16f) * MathF.Min(b.Width, b.Height);
            // The mix is 0.75 at the brightest corner and falls to 0 once light drops below about
            // 0.17, so the shaded side keeps the base tone.
            var tone = Palette.Mix(Palette.Moss, Palette.Sprout, MathF.Max(0, (light * 0.9f) - 0.15f));
            using var clump = new SKPath();
            clump.AddOval(new SKRect(x - r, y - (r * 0.8f), x + r, y + (r * 0.8f)));
            Ink.Body(c, clump, tone.WithAlpha(200), outline: false, shading: 0.7f);
        }

        c.Restore();
        // The clumps are clipped at the crown's edge and cover the inner half of its first
        // outline, so the outline is drawn again on top.
        Ink.Outline(c, crown);
        crown.Dispose();
    }

    public static void Icon(SKCanvas c, float size)
    {
        c.Save();
        // Tile is designed for 128 px, so the factor is 0.5 for the small icon and 2 for the large
        // one.
        c.Scale(size / 128f);
        ItemSprites.Tile(c, Palette.Moss);
        c.Save();
        // Matches the inner panel of Tile, so the hero cannot cover the frame. At this scale his
        // ground line, y 88, lands at about 119, below 114, and the clip crops his feet.
        c.ClipRect(new SKRect(14, 14, 114, 114));
        c.Translate(-6, 12);
        c.Scale(1.22f);
        HeroSprites.Hero(c, 0, walking: false);
        c.Restore();
        c.Restore();
    }
}
