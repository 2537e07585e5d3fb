/*
 * Builds a lazy list of drawing jobs for interface sprites, pairing an output name and pixel size
 * with a callback that paints onto a Skia canvas. Enumerating All only creates the jobs; painting
 * happens when a job's callback is invoked. The callbacks hold no shared mutable state, so they do
 * not depend on the order in which they run. Small helpers build the compound pieces: the card and
 * victory frames start from Panel, the toggle reuses Knob, and the line icons go through Glyph.
 * Coordinates are absolute pixels, so a drawing method and the size declared for it in All must
 * change together.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>
/// Interface pieces: parchment and slate panels with a gold trim, moss-green buttons with a lip that
/// sinks when pressed. Sliced pieces keep their ornament inside the border so the centre stretches clean.
/// </summary>
internal static class UiSprites
{
    private const string Dir = "Sprites/UI/";
    private static readonly SKColor Parchment = new(0xE9, 0xD9, 0xB4);
    private static readonly SKColor ButtonGreen = new(0x5C, 0x94, 0x44);

    /// <summary>
    /// The size is written twice in many entries, once for the job and once inside the lambda. If
    /// only one is changed, the art is clipped or leaves an empty margin.
    /// </summary>
    public static IEnumerable<SpriteJob> All()
    {
        yield return Sliced("panel", 96, 96, 28, c => Panel(c, new SKRect(0, 0, 96, 96), Parchment, Palette.Wood));
        yield return Sliced("panel_dark", 96, 96, 28, c => Panel(c, new SKRect(0, 0, 96, 96), Palette.Slate, Palette.Gold));
        yield return Sliced("button", 192, 64, 24, c => Button(c, ButtonGreen, pressed: false));
        yield return Sliced("button_hover", 192, 64, 24, c => Button(c, Palette.Lighten(ButtonGreen, 0.18f), pressed: false));
        yield return Sliced("button_pressed", 192, 64, 24, c => Button(c, Palette.Darken(ButtonGreen, 0.15f), pressed: true));
        yield return Sliced("button_disabled", 192, 64, 24, c => Button(c, new SKColor(0x7C, 0x7E, 0x80), pressed: false));
        // The uniform border of 12 is overridden because 12 + 12 would use up the full 24 px
        // height and leave no centre row to stretch. With 8 + 8, 8 px remain. The 12 still covers
        // the round end cap, which is a 2 px inset plus a 10 px radius.
        yield return Sliced("slider_track", 256, 24, 12, c => Groove(c, 256, 24)) with { Border = [12, 8, 12, 8] };
        yield return Sliced("slider_fill", 256, 24, 12, c => Fill(c, 256, 24, Palette.Gold)) with { Border = [12, 8, 12, 8] };
        yield return SpriteJob.Single(Dir + "slider_handle", 40, 40, c => Knob(c, 20, 20, 15, Palette.Cream));
        yield return SpriteJob.Single(Dir + "toggle_off", 88, 48, c => Toggle(c, on: false));
        yield return SpriteJob.Single(Dir + "toggle_on", 88, 48, c => Toggle(c, on: true));
        yield return Sliced("dropdown", 256, 56, 20, c => Field(c, 256, 56));
        yield return SpriteJob.Single(Dir + "dropdown_arrow", 32, 32, Chevron);
        yield return Sliced("card_frame", 220, 300, 48, CardFrame);
        yield return Sliced("health_bar_back", 128, 20, 8, c => Groove(c, 128, 20));
        yield return Sliced("health_bar_fill", 128, 20, 8, c => Fill(c, 128, 20, Palette.Blood));
        yield return Sliced("boss_bar_back", 512, 32, 14, c => Groove(c, 512, 32));
        yield return Sliced("boss_bar_fill", 512, 32, 14, c => Fill(c, 512, 32, new SKColor(0xA8, 0x3C, 0xB0)));
        yield return SpriteJob.Single(Dir + "joystick_base", 256, 256, JoystickBase);
        yield return SpriteJob.Single(Dir + "joystick_knob", 112, 112, c => Knob(c, 56, 56, 46, Palette.Cream.WithAlpha(235)));
        yield return SpriteJob.Single(Dir + "defeat_backdrop", 640, 360, DefeatBackdrop);
        yield return Sliced("victory_box", 480, 320, 64, VictoryBox);
        yield return Sliced("message_box", 128, 128, 40, c => Panel(c, new SKRect(0, 0, 128, 128), Parchment, Palette.Wood));
        yield return SpriteJob.Single(Dir + "pause_icon", 64, 64, Pause);
        yield return SpriteJob.Single(Dir + "close_icon", 64, 64, Close);
        yield return SpriteJob.Single(Dir + "refresh_icon", 64, 64, Refresh);
    }

    private static SpriteJob Sliced(string name, int w, int h, int border, Action<SKCanvas> draw) =>
        SpriteJob.Single(Dir + name, w, h, draw) with { Border = [border, border, border, border] };

    /// <summary>A framed board: trim colour on the rim, the fill inside, a faint inner bevel.</summary>
    public static void Panel(SKCanvas c, SKRect bounds, SKColor fill, SKColor trim)
    {
        var outer = Inset(bounds, 4);
        Ink.RoundRect(c, outer, 16, trim, shading: 0.8f);
        var inner = Inset(outer, 7);
        using var p = new SKPath();
        p.AddRoundRect(inner, 10, 10);
        using var paint = new SKPaint { IsAntialias = true };
        // Gradient points are in canvas coordinates, not relative to the path, so they have to
        // follow the inner rectangle wherever the bounds lie.
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, inner.Top),
            new SKPoint(0, inner.Bottom),
            [Palette.Lighten(fill, 0.1f), Palette.Darken(fill, 0.12f)],
            SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
        Ink.Outline(c, p, 2f);
        using var bevel = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = SKColors.White.WithAlpha(60) };
        c.DrawRoundRect(Inset(inner, 2.5f), 8, 8, bevel);
        // The studs sit 7 px in from the rim, exactly on the square corners of the inner
        // rectangle. The rounding cuts the fill away there, so they cover the join between trim
        // and fill.
        foreach (var (x, y) in new[] { (outer.Left + 7, outer.Top + 7), (outer.Right - 7, outer.Top + 7), (outer.Left + 7, outer.Bottom - 7), (outer.Right - 7, outer.Bottom - 7) })
        {
            Ink.Ellipse(c, x, y, 3, 3, Palette.Gold, shading: 0.5f);
        }
    }

    /// <summary>
    /// Nothing is clamped: a rectangle narrower or shorter than twice d comes back with its edges
    /// crossed.
    /// </summary>
    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>
    /// The lip stays at 8 to 60 while the face moves from 4–54 to 7–57 when pressed, so the visible
    /// lip shrinks from 6 px to 3 px. The flag changes only position and shine; the caller supplies
    /// the darker face colour.
    /// </summary>
    private static void Button(SKCanvas c, SKColor face, bool pressed)
    {
        float drop = pressed ? 3 : 0;
        var lip = new SKRect(4, 8, 188, 60);
        // The lip colour is derived from the face, so hover, pressed and disabled variants
        // recolour both parts from one argument. It must be drawn first, as the face overlaps it.
        Ink.RoundRect(c, lip, 14, Palette.Darken(face, 0.45f), shading: 0);
        var top = new SKRect(4, 4 + drop, 188, 54 + drop);
        using var p = new SKPath();
        p.AddRoundRect(top, 14, 14);
        Ink.Body(c, p, face, shading: 0.6f);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(pressed ? (byte)25 : (byte)55) };
        c.DrawRoundRect(new SKRect(12, 8 + drop, 180, 24 + drop), 8, 8, shine);
    }

    /// <summary>
    /// The radius is half the inset height, which makes the ends full semicircles: at h = 24 the
    /// bar spans 2 to 22 with radius 10. Fill uses the same rectangle and radius, so the two line
    /// up when stacked.
    /// </summary>
    private static void Groove(SKCanvas c, float w, float h)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        float radius = (h - 4) / 2;
        Ink.RoundRect(c, r, radius, Palette.Night, shading: 0);
        // An inner blur darkens only the inside of the shape, giving a sunken look without
        // spilling past the edge. It scales with height, 3 px at h = 24.
        using var inner = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Inner, h / 8) };
        c.DrawRoundRect(r, radius, radius, inner);
    }

    private static void Fill(SKCanvas c, float w, float h, SKColor color)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        float radius = (h - 4) / 2;
        using var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, r.Top),
            new SKPoint(0, r.Bottom),
            [Palette.Lighten(color, 0.35f), color, Palette.Darken(color, 0.3f)],
            [0f, 0.45f, 1f],
            SKShaderTileMode.Clamp);
        c.DrawPath(p, paint);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(80) };
        // The highlight starts and stops one radius in from the ends to stay off the curved caps.
        // For 256 x 24 it covers x 12 to 244 and y 4 to about 9.7. This needs w greater than h, or
        // the left edge would pass the right.
        c.DrawRoundRect(new SKRect(r.Left + radius, r.Top + 2, r.Right - radius, r.Top + (h * 0.32f)), h * 0.1f, h * 0.1f, shine);
        Ink.Outline(c, p, 2f);
    }

    /// <summary>
    /// The shadow goes first so the disc hides all but its offset rim. It is shifted by 2 and 3 px,
    /// so the canvas needs that much room beyond r on the right and bottom.
    /// </summary>
    private static void Knob(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        Ink.Shadow(c, cx + 2, cy + 3, r, r, 70);
        Ink.Ellipse(c, cx, cy, r, r, color);
        Ink.Ellipse(c, cx, cy, r * 0.55f, r * 0.55f, Palette.Mix(color, Palette.Gold, 0.5f), shading: 0.6f);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        var track = new SKRect(4, 8, 84, 40);
        Ink.RoundRect(c, track, 16, on ? ButtonGreen : new SKColor(0x5A, 0x5E, 0x66), shading: 0.5f);
        using var inner = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Inner, 4) };
        c.DrawRoundRect(track, 16, 16, inner);
        // The knob centres lie 18 px in from the track ends (4 + 18 = 22, 84 - 18 = 66), so a
        // radius of 15 leaves a 3 px gap at either end.
        Knob(c, on ? 66 : 22, 24, 15, Palette.Cream);
    }

    private static void Field(SKCanvas c, float w, float h)
    {
        var outer = new SKRect(3, 3, w - 3, h - 3);
        Ink.RoundRect(c, outer, 12, Palette.Gold, shading: 0.6f);
        var inner = Inset(outer, 4);
        Ink.RoundRect(c, inner, 9, Palette.Slate, outline: false, shading: 0.3f);
        using var shade = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Inner, 4) };
        c.DrawRoundRect(inner, 9, 9, shade);
    }

    private static void Chevron(SKCanvas c)
    {
        // Canvas y grows downward, so the point at y = 23 makes the triangle point down.
        using var p = Ink.Polygon(new SKPoint(6, 11), new SKPoint(26, 11), new SKPoint(16, 23));
        Ink.Body(c, p, Palette.Gold, shading: 0.6f);
    }

    private static void CardFrame(SKCanvas c)
    {
        Panel(c, new SKRect(0, 0, 220, 300), new SKColor(0x34, 0x2C, 0x44), Palette.Gold);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Palette.Gold.WithAlpha(160) };
        c.DrawRoundRect(new SKRect(22, 22, 198, 278), 8, 8, line);
        // The gems hide the line's rounded corners, so they are drawn after it. Their 8 px reach
        // equals the corner radius: at the top left, the points (30, 22) and (22, 30) are where
        // the arc meets the straight sides. They extend to 30, inside the 48 px border.
        foreach (var (x, y) in new[] { (22f, 22f), (198f, 22f), (22f, 278f), (198f, 278f) })
        {
            using var gem = Ink.Polygon(new SKPoint(x, y - 8), new SKPoint(x + 8, y), new SKPoint(x, y + 8), new SKPoint(x - 8, y));
            Ink.Body(c, gem, Palette.Gold, shading: 0.7f);
        }
    }

    /// <summary>
    /// One paint is reused, so the order of its settings matters. The 3 px pale ring lands on the 6
    /// px dark one and leaves 1.5 px of dark on both sides.
    /// </summary>
    private static void JoystickBase(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Palette.Night.WithAlpha(90) };
        c.DrawCircle(128, 128, 120, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 6;
        paint.Color = Palette.Outline.WithAlpha(170);
        c.DrawCircle(128, 128, 120, paint);
        paint.StrokeWidth = 3;
        paint.Color = Palette.Cream.WithAlpha(150);
        c.DrawCircle(128, 128, 120, paint);
        for (int i = 0; i < 4; i++)
        {
            // Save and Restore keep each rotation absolute about the centre and leave the canvas
            // unrotated afterwards.
            c.Save();
            c.RotateDegrees(i * 90, 128, 128);
            using var tri = Ink.Polygon(new SKPoint(128, 18), new SKPoint(140, 32), new SKPoint(116, 32));
            // The rings left the paint in stroke mode, so it must return to fill or the arrows
            // would be drawn as outlines.
            paint.Style = SKPaintStyle.Fill;
            paint.Color = Palette.Cream.WithAlpha(150);
            c.DrawPath(tri, paint);
            c.Restore();
        }
    }

    private static void DefeatBackdrop(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The inner colour holds flat to 76 px (0.2 x 380) and then darkens outward. The corners
        // are about 367 px from the centre, just short of the final stop.
        paint.Shader = SKShader.CreateRadialGradient(
            new SKPoint(320, 180),
            380,
            [new SKColor(0x3A, 0x10, 0x14, 170), new SKColor(0x1A, 0x06, 0x0A, 235)],
            [0.2f, 1f],
            SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 640, 360, paint);
        // The seed is constant, and each leaf takes x, y and angle from the same sequence. Adding
        // or reordering a draw in the loop shifts the leaves that follow.
        var rng = new Rng(13);
        using var leaf = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(0, 640);
            float y = rng.Range(0, 360);
            // Leaves fade toward the middle: 0 at the centre, 0.5 at (480, 180), which gives alpha
            // 100. A corner would reach 1.5, and the cap at 1 keeps 200 * edge within a byte.
            float edge = MathF.Min(1, (MathF.Abs(x - 320) / 320) + (MathF.Abs(y - 180) / 180 * 0.5f));
            EffectSprites.Leaf(c, x, y, rng.Range(0, 360), Palette.Mix(Palette.Dirt, Palette.Blood, 0.4f).WithAlpha((byte)(200 * edge)));
        }
    }

    private static void VictoryBox(SKCanvas c)
    {
        Panel(c, new SKRect(0, 0, 480, 320), new SKColor(0x2C, 0x46, 0x34), Palette.Gold);
        // A laurel sprig in each corner, kept inside the 64 px border.
        foreach (var (x, y, sx, sy) in new[] { (24f, 24f, 1f, 1f), (456f, 24f, -1f, 1f), (24f, 296f, 1f, -1f), (456f, 296f, -1f, -1f) })
        {
            // Two rows of leaves fan out from one corner point, one mostly sideways and one mostly
            // vertical, with sx and sy turning the steps inward. The last anchor is 22 px along,
            // at 24 + 22 = 46. Angles are mirrored to match: 20 becomes 160 on the right, and 70
            // becomes 110.
            for (int i = 0; i < 3; i++)
            {
                BigLeaf(c, x + (sx * i * 11), y + (sy * i * 5), sx > 0 ? (sy > 0 ? 20 : -20) : (sy > 0 ? 160 : 200));
                BigLeaf(c, x + (sx * i * 5), y + (sy * i * 11), sx > 0 ? (sy > 0 ? 70 : -70) : (sy > 0 ? 110 : 250));
            }
        }
    }

    private static void BigLeaf(SKCanvas c, float x, float y, float degrees)
    {
        c.Save();
        // Translating before scaling keeps x and y in canvas pixels. The other way round, an x of
        // 24 would land at 43.2.
        c.Translate(x, y);
        c.Scale(1.8f);
        EffectSprites.Leaf(c, 0, 0, degrees, Palette.Gold);
        c.Restore();
    }

    /// <summary>
    /// Stroking the same path at 14 and then 8 leaves a 3 px dark edge around the pale line. The
    /// stroke reaches 7 px beyond the path, so icons need that margin. The caller keeps ownership
    /// of the path and disposes it.
    /// </summary>
    private static void Glyph(SKCanvas c, SKPath p)
    {
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        stroke.StrokeWidth = 14;
        stroke.Color = Palette.Outline;
        c.DrawPath(p, stroke);
        stroke.StrokeWidth = 8;
        stroke.Color = Palette.Cream;
        c.DrawPath(p, stroke);
    }

    private static void Pause(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(24, 16);
        p.LineTo(24, 48);
        // A second MoveTo starts a separate bar with no line joining the two. At 16 px apart and
        // 14 px wide, the bars keep a 2 px gap.
        p.MoveTo(40, 16);
        p.LineTo(40, 48);
        Glyph(c, p);
    }

    private static void Close(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(18, 18);
        p.LineTo(46, 46);
        p.MoveTo(46, 18);
        p.LineTo(18, 46);
        Glyph(c, p);
    }

    private static void Refresh(SKCanvas c)
    {
        using var p = new SKPath();
        // Angles run clockwise from three o'clock, so the arc starts at the upper right, near (40,
        // 18), and sweeps to 230 degrees, leaving a 70 degree gap at the top.
        p.AddArc(new SKRect(16, 16, 48, 48), -60, 290);
        Glyph(c, p);
        // The arrowhead sits over the arc's starting end and is drawn last to cover its round cap.
        using var head = Ink.Polygon(new SKPoint(38, 8), new SKPoint(54, 20), new SKPoint(36, 28));
        Ink.Body(c, head, Palette.Cream, shading: 0.4f);
    }
}
