/*
 * Paints the field's scenery and lists it as jobs. The ground is built in two stages: layered
 * noise gives a colour for each pixel, computed in parallel into a byte buffer, and a
 * single-threaded pass then scatters small plants and stones over the result. Both stages sample
 * the same dirt noise, so what is scattered suits the surface under it. The wall is laid out for
 * nine-slicing, and its drawing must stay in step with the border declared in its job.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>The walled field: one large ground painting, a sliceable wall and a tree.</summary>
internal static class FieldSprites
{
    /// <summary>
    /// These sizes set the job, the pixel buffer and the area for scattering. At 32 pixels per unit
    /// the painting covers 60 by 34 units.
    /// </summary>
    public const int GroundWidth = 1920;
    public const int GroundHeight = 1088;

    public static IEnumerable<SpriteJob> All()
    {
        yield return SpriteJob.Single("Sprites/Field/ground", GroundWidth, GroundHeight, Ground) with { PixelsPerUnit = 32 };
        // The border must match Wall's layout: 32 on each side of 128 leaves a 64 by 64 centre to
        // stretch.
        yield return SpriteJob.Single("Sprites/Field/wall", 128, 128, Wall) with { Border = [32, 32, 32, 32] };
        yield return SpriteJob.Single("Sprites/Field/tree", 192, 256, Tree);
    }

    /// <summary>
    /// Grass, moss and dirt from layered noise (a pure function per pixel, so rows run in parallel), then
    /// scattered tufts, stones and flowers on top. It is one painting, so nothing repeats.
    /// </summary>
    public static void Ground(SKCanvas c)
    {
        // Rgba8888 matches the red, green, blue, alpha order written below. With alpha at 255,
        // premultiplied and plain colour values are the same, so no conversion is needed.
        using var bitmap = new SKBitmap(new SKImageInfo(GroundWidth, GroundHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        var pixels = new byte[GroundWidth * GroundHeight * 4];
        Parallel.For(0, GroundHeight, y =>
        {
            for (int x = 0; x < GroundWidth; x++)
            {
                var col = GroundColor(x, y);
                // Four bytes per pixel, row by row: pixel (1, 1) starts at (1920 + 1) * 4 = 7684.
                // Each row writes its own range, so the parallel rows need no lock.
                int i = ((y * GroundWidth) + x) * 4;
                pixels[i] = col.Red;
                pixels[i + 1] = col.Green;
                pixels[i + 2] = col.Blue;
                pixels[i + 3] = 255;
            }
        });
        // Parallel.For returns only when the rows are finished, so the buffer is complete here.
        // The single block copy relies on bitmap rows of exactly width * 4 bytes, without padding.
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        c.DrawBitmap(bitmap, 0, 0);
        // Must follow DrawBitmap, because the opaque bitmap would cover the details.
        Details(c);
    }

    private static SKColor GroundColor(int x, int y)
    {
        float lush = Noise.Fbm(x / 300f, y / 300f, 11, 4);
        float dirt = Noise.Fbm((x / 210f) + 40, y / 210f, 23, 5);
        float moss = Noise.Fbm(x / 140f, (y / 140f) + 9, 37, 4);
        // Dividing y by more than x stretches the noise vertically, which gives upright streaks
        // like blades of grass.
        float blades = Noise.Fbm(x / 6f, y / 14f, 51, 2);
        float grain = Noise.Fbm(x / 2.5f, y / 2.5f, 63, 1);

        // The two branches meet without a step: at lush 0.5 the first has reached a 0.7 mix
        // towards MossLight, and the second starts from that same mix with a weight of 0. Changing
        // one 0.7 alone would draw a visible contour.
        var grass = lush < 0.5f
            ? Palette.Mix(Palette.Moss, Palette.MossLight, Smooth(0.3f, 0.5f, lush) * 0.7f)
            : Palette.Mix(Palette.Mix(Palette.Moss, Palette.MossLight, 0.7f), Palette.MossDeep, Smooth(0.5f, 0.72f, lush) * 0.55f);
        grass = Palette.Mix(grass, Palette.MossDeep, Smooth(0.58f, 0.72f, moss) * 0.6f);
        // The weight grows with distance from 0.5, so at the switch between the two tints it is
        // just 0.0175 and the change hardly shows.
        grass = Palette.Mix(grass, blades > 0.55f ? Palette.Sprout : Palette.MossDeep, MathF.Abs(blades - 0.5f) * 0.35f);

        // Grass up to 0.6, full soil from 0.68, and an even mix at 0.64.
        float dirtMask = Smooth(0.6f, 0.68f, dirt);
        var soil = Palette.Mix(Palette.Dirt, Palette.Sand, Smooth(0.4f, 0.7f, blades) * 0.5f);
        soil = Palette.Mix(soil, Palette.DirtDark, Smooth(0.5f, 0.8f, moss) * 0.4f);
        var col = Palette.Mix(grass, soil, dirtMask);

        // A darker lip where grass meets dirt gives the patches a painted edge.
        float lip = 1f - (MathF.Abs(dirt - 0.6f) / 0.025f);
        // lip peaks at 1 where dirt is 0.6 and reaches 0 at 0.575 and 0.625. At 0.61 it is 0.6, a
        // weight of 0.27; outside the band it is negative and must not reach Mix.
        if (lip > 0)
        {
            col = Palette.Mix(col, Palette.MossDeep, lip * 0.45f);
        }

        // Held a little darker and calmer than the characters so they stand out against it.
        col = Palette.Mix(col, Palette.MossDeep, 0.2f * (1 - dirtMask));
        // Faint speckle: a grain of 0.75 mixes in just 2 percent white, and 0.25 the same amount
        // of black.
        return Palette.Mix(col, grain > 0.5f ? SKColors.White : SKColors.Black, MathF.Abs(grain - 0.5f) * 0.08f);
    }

    /// <summary>
    /// An S-curve from 0 at a to 1 at b, flat at both ends so that blends have no hard edge.
    /// Smooth(0.6, 0.68, 0.62) has t 0.25 and returns about 0.156. a and b must differ, since their
    /// difference is the divisor.
    /// </summary>
    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    private static void Details(SKCanvas c)
    {
        // The seed is fixed and the loop runs on one thread, so the draws come in the same order
        // on each run. Adding or removing an rng call in the loop shifts the values later items
        // receive and rearranges the field.
        var rng = new Rng(424242);
        for (int i = 0; i < 900; i++)
        {
            float x = rng.Range(0, GroundWidth);
            float y = rng.Range(0, GroundHeight);
            // Repeats the dirt sample from GroundColor; scale, offset and the remaining arguments
            // must stay identical, or grass will sprout on bare soil.
            float dirt = Noise.Fbm((x / 210f) + 40, y / 210f, 23, 5);
            int kind = rng.Next(100);
            // Past 0.62 the soil is showing through, so only pebbles are allowed, for about 30 in
            // 100 spots; the rest stay empty. On grass the split is 70 tufts, 12 flowers, 10
            // clovers and 8 pebbles.
            if (dirt > 0.62f)
            {
                if (kind < 30)
                {
                    Pebble(c, x, y, rng.Range(3, 7), rng);
                }

                continue;
            }

            if (kind < 70)
            {
                Tuft(c, x, y, rng.Range(6, 12), rng);
            }
            else if (kind < 82)
            {
                Flower(c, x, y, rng);
            }
            else if (kind < 92)
            {
                Clover(c, x, y, rng);
            }
            else
            {
                Pebble(c, x, y, rng.Range(4, 9), rng);
            }
        }
    }

    private static void Tuft(SKCanvas c, float x, float y, float h, Rng rng)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 2.2f };
        int blades = 3 + rng.Next(3);
        var tone = Palette.Mix(Palette.MossLight, Palette.Sprout, rng.NextFloat() * 0.6f);
        for (int b = 0; b < blades; b++)
        {
            // Centres the fan on x: three blades lean -2.2, 0 and 2.2, four lean from -3.3 to 3.3.
            // The 2f matters, since whole-number division would tilt even counts to one side.
            float lean = (b - ((blades - 1) / 2f)) * 2.2f;
            using var p = new SKPath();
            p.MoveTo(x + (lean * 0.4f), y);
            p.QuadTo(x + lean, y - (h * 0.6f), x + (lean * 1.8f), y - h + rng.Range(0, 3));
            paint.Color = Palette.MossDeep.WithAlpha(200);
            paint.StrokeWidth = 3.2f;
            c.DrawPath(p, paint);
            paint.Color = tone;
            paint.StrokeWidth = 1.6f;
            c.DrawPath(p, paint);
        }
    }

    private static void Pebble(SKCanvas c, float x, float y, float r, Rng rng)
    {
        Ink.Shadow(c, x + 1.5f, y + 1.5f, r * 1.1f, r * 0.6f, 70);
        var tone = Palette.Mix(Palette.StoneLight, Palette.Sand, rng.NextFloat() * 0.6f);
        using var p = new SKPath();
        p.AddOval(new SKRect(x - r, y - (r * 0.72f), x + r, y + (r * 0.72f)));
        Ink.Body(c, p, tone, outline: false, shading: 0.9f);
        // Outlined separately at 1.6 because Ink.Body was told to leave its own outline out.
        Ink.Outline(c, p, 1.6f);
    }

    private static void Flower(SKCanvas c, float x, float y, Rng rng)
    {
        SKColor[] colors = [Palette.Cream, Palette.Gold, new SKColor(0xE8, 0x8A, 0xB0), new SKColor(0xA8, 0x9C, 0xE8)];
        var petal = colors[rng.Next(colors.Length)];
        using var paint = new SKPaint { IsAntialias = true };
        // All five dark discs go down before any petal. In one shared loop, a disc would cover
        // part of the petal drawn before it. Radius 2.6 under 1.9 leaves a rim of 0.7.
        for (int p = 0; p < 5; p++)
        {
            float a = p / 5f * Parts.Tau;
            float px = x + (MathF.Cos(a) * 2.6f);
            float py = y + (MathF.Sin(a) * 2.6f);
            paint.Color = Palette.Outline.WithAlpha(150);
            c.DrawCircle(px, py, 2.6f, paint);
        }

        for (int p = 0; p < 5; p++)
        {
            float a = p / 5f * Parts.Tau;
            paint.Color = petal;
            c.DrawCircle(x + (MathF.Cos(a) * 2.6f), y + (MathF.Sin(a) * 2.6f), 1.9f, paint);
        }

        paint.Color = Palette.Ember;
        c.DrawCircle(x, y, 1.4f, paint);
    }

    private static void Clover(SKCanvas c, float x, float y, Rng rng)
    {
        var tone = Palette.Mix(Palette.Moss, Palette.MossLight, 0.4f + (rng.NextFloat() * 0.4f));
        for (int p = 0; p < 3; p++)
        {
            // The random turn is drawn anew for each leaf, so the leaves are unevenly spaced
            // rather than exactly a third of a turn apart.
            float a = (p / 3f * Parts.Tau) + rng.Range(0, 1);
            Ink.Ellipse(c, x + (MathF.Cos(a) * 3.2f), y + (MathF.Sin(a) * 3.2f), 3.2f, 3.2f, tone, outline: false, shading: 0.7f);
        }
    }

    /// <summary>
    /// The top of a dressed stone wall seen from above. All the detail (corner blocks, joints, moss)
    /// lives in the 32 px border; the centre is a smooth slab, so the sprite stretches to any length in
    /// either direction without smearing.
    /// </summary>
    public static void Wall(SKCanvas c)
    {
        var rect = new SKRect(3, 3, 125, 125);
        Ink.RoundRect(c, rect, 12, Palette.StoneDark, shading: 0.6f);
        Ink.RoundRect(c, new SKRect(11, 11, 117, 117), 8, Palette.Mix(Palette.Stone, Palette.StoneLight, 0.25f), shading: 0.8f);

        // A chiselled groove parallel to the edges: under 9-slicing each side stretches only along itself.
        using (var groove = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
        {
            groove.Color = Palette.Darken(Palette.Stone, 0.35f);
            c.DrawRoundRect(new SKRect(20, 20, 108, 108), 5, 5, groove);
            groove.Color = Palette.StoneLight.WithAlpha(160);
            c.DrawRoundRect(new SKRect(22, 22, 110, 110), 5, 5, groove);
        }

        // Corner blocks, cut by joints that stay inside the border.
        foreach (var (x, y) in new[] { (11f, 11f), (101f, 11f), (11f, 101f), (101f, 101f) })
        {
            // The blocks span 11 to 27 and 101 to 117, inside the corner zones that end at 32 and
            // begin at 96, so slicing never stretches them.
            Ink.RoundRect(c, new SKRect(x, y, x + 16, y + 16), 4, Palette.Mix(Palette.Stone, Palette.StoneLight, 0.45f), shading: 0.9f);
        }

        // Each moss patch also lies wholly within a corner zone; moved towards the middle of a
        // side, it would smear on long walls.
        Ink.Ellipse(c, 16, 112, 9, 4, Palette.MossLight, shading: 0.6f);
        Ink.Ellipse(c, 110, 16, 8, 4, Palette.Moss, shading: 0.6f);
        Ink.Ellipse(c, 22, 14, 6, 3, Palette.MossLight, shading: 0.6f);
        using var edge = new SKPath();
        edge.AddRoundRect(rect, 12, 12);
        Ink.Outline(c, edge);
    }

    public static void Tree(SKCanvas c)
    {
        Ink.Shadow(c, 100, 238, 62, 12, 100);
        using (var trunk = Ink.Smooth(
            new SKPoint(82, 240),
            new SKPoint(88, 200),
            new SKPoint(88, 150),
            new SKPoint(104, 150),
            new SKPoint(106, 200),
            new SKPoint(116, 240),
            new SKPoint(98, 236)))
        {
            Ink.Body(c, trunk, Palette.Bark);
        }

        Ink.Line(c, new SKPoint(96, 226), new SKPoint(98, 178), 2, Palette.Darken(Palette.Bark, 0.45f));
        // Goes over the trunk to hide its upper end at y 150, and before the fruit, which would
        // otherwise vanish under the leaves.
        TitleSprites.Canopy(c, [(56, 128, 40), (140, 124, 42), (98, 142, 46), (68, 84, 42), (128, 80, 44), (98, 50, 44), (98, 100, 40)], 99);
        Ink.Ellipse(c, 74, 112, 4, 4, Palette.Blood, shading: 0.6f);
        Ink.Ellipse(c, 126, 96, 4, 4, Palette.Blood, shading: 0.6f);
        Ink.Ellipse(c, 106, 136, 4, 4, Palette.Blood, shading: 0.6f);
    }
}
