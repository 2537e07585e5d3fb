/*
 * Paints the enemy sprite sheets and lists them as jobs. Each job pairs an output name and frame
 * count with a callback, which turns a frame index into a pose (step phase, string pull, fuse
 * stage, shrink or attack stage) and hands it to one painter. The painters keep no state between
 * calls, so a frame depends only on its arguments. They work in a 96 by 96 space with y growing
 * downwards, and later shapes cover earlier ones, so the order of drawing calls is the layering,
 * starting with the ground shadow.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>The regular enemies: one unit and a half across, facing right where they face at all.</summary>
internal static class EnemySprites
{
    private const string Dir = "Sprites/Enemies/";

    /// <summary>
    /// The iterator is lazy: a job is created when the caller asks for it, and painting waits until
    /// its callback is invoked. Walk cycles state their frame count twice, once for the sheet and
    /// once for Parts.Phase, and the two must be changed together or the cycle no longer spans the
    /// sheet. Poses without a step pass phase 0, whose sine is 0, so they neither bob nor sway.
    /// </summary>
    public static IEnumerable<SpriteJob> All()
    {
        yield return Sheet("melee_walk", 4, (c, f) => Brute(c, Parts.Phase(f, 4)));
        yield return Sheet("archer_walk", 4, (c, f) => BoneArcher(c, Parts.Phase(f, 4), draw: 0, released: false));
        // Frame 0 gives draw 0.5, frame 1 gives 1 and frame 2 gives 0 with released set: half
        // drawn, fully drawn, then loosed. The 2f keeps the division from truncating frame 0 to 0.
        yield return Sheet("archer_attack", 3, (c, f) => BoneArcher(c, 0, draw: f == 2 ? 0 : (f + 1) / 2f, released: f == 2));
        // A flash of -1 selects the walking look; bomber_fuse passes 0 to 3 instead, which turns
        // on the swelling and colour changes.
        yield return Sheet("bomber_walk", 4, (c, f) => Bomber(c, Parts.Phase(f, 4), flash: -1, f));
        yield return Sheet("bomber_fuse", 4, (c, f) => Bomber(c, 0, flash: f, f));
        yield return Sheet("splitter_walk", 4, (c, f) => Jelly(c, Parts.Phase(f, 4), 96, Palette.Teal, seam: true));
        // Drawn at the splitter's own size: a split copy is shown at 0.6 of its host's scale.
        yield return Sheet("splitter_mini_walk", 4, (c, f) => Jelly(c, Parts.Phase(f, 4), 96, Palette.Lighten(Palette.Teal, 0.15f), seam: false));
        yield return Sheet("slime", 4, (c, f) => Slime(c, Parts.Phase(f, 4)));
        yield return Sheet("snail_walk", 4, (c, f) => Snail(c, Parts.Phase(f, 4), 0, SnailKind.Normal));
        // The three frames give shrink 1/3, 2/3 and 1, so the sheet starts already partly
        // withdrawn and ends on the bare shell.
        yield return Sheet("snail_shrink", 3, (c, f) => Snail(c, 0, (f + 1) / 3f, SnailKind.Normal));
        // Makes the same drawing calls as snail_walk under a second output name, so a change to
        // the normal snail reaches both sheets.
        yield return Sheet("snail_walk_normal", 4, (c, f) => Snail(c, Parts.Phase(f, 4), 0, SnailKind.Normal));
        yield return Sheet("snail_walk_slow", 4, (c, f) => Snail(c, Parts.Phase(f, 4), 0, SnailKind.Slow));
        yield return Sheet("snail_walk_poison", 4, (c, f) => Snail(c, Parts.Phase(f, 4), 0, SnailKind.Poison));
        yield return Sheet("snail_shrink_slow", 3, (c, f) => Snail(c, 0, (f + 1) / 3f, SnailKind.Slow));
        yield return Sheet("snail_shrink_poison", 3, (c, f) => Snail(c, 0, (f + 1) / 3f, SnailKind.Poison));
        yield return Sheet("fsm_walk_down", 4, (c, f) => Sentinel(c, Parts.Phase(f, 4), Facing.Down, 0));
        yield return Sheet("fsm_walk_up", 4, (c, f) => Sentinel(c, Parts.Phase(f, 4), Facing.Up, 0));
        yield return Sheet("fsm_walk_left", 4, (c, f) => Sentinel(c, Parts.Phase(f, 4), Facing.Left, 0));
        yield return Sheet("fsm_walk_right", 4, (c, f) => Sentinel(c, Parts.Phase(f, 4), Facing.Right, 0));
        // Attack stages run from 1 to 4 because Sentinel reads 0 as "walking"; passing f unshifted
        // would turn the first frame into a standing pose.
        yield return Sheet("fsm_attack", 4, (c, f) => Sentinel(c, 0, Facing.Down, f + 1));
    }

    /// <summary>
    /// Fixes the frame size at 96 by 96, which the painters' hard-coded coordinates rely on. The
    /// name is appended to Dir, so it must be unique within the list or two jobs share one output
    /// path.
    /// </summary>
    private static SpriteJob Sheet(string name, int frames, Action<SKCanvas, int> draw) => new(Dir + name, 96, 96, frames, draw);

    /// <summary>Horned violet brute with a knotted club.</summary>
    public static void Brute(SKCanvas c, float phase)
    {
        // Runs from 0 down to -3, and negative is up. The absolute value makes the body rise twice
        // in a full sine cycle, once per step. Body parts add bob, while the shadow and the 84
        // passed for the feet do not, so the brute rises from the ground instead of floating with
        // it.
        float bob = -MathF.Abs(MathF.Sin(phase)) * 3f;
        Ink.Shadow(c, 48, 86, 24, 6);
        Parts.Legs(c, 46, 70 + bob, 84, 14, phase, Palette.Darken(Palette.Violet, 0.2f), 9);
        Parts.Horn(c, 36, 40 + bob, 12, -0.8f, Palette.Bone);
        Parts.Horn(c, 56, 38 + bob, 12, 0.6f, Palette.Bone);
        using (var body = Ink.Smooth(new SKPoint(28, 50 + bob), new SKPoint(46, 30 + bob), new SKPoint(68, 44 + bob), new SKPoint(70, 74 + bob), new SKPoint(26, 76 + bob)))
        {
            Ink.Body(c, body, Palette.Violet);
        }

        Ink.Ellipse(c, 52, 64 + bob, 12, 9, Palette.Lighten(Palette.Violet, 0.3f), outline: false, shading: 0.5f);
        Ink.GlowEye(c, 50, 47 + bob, 4, Palette.Gold);
        Ink.GlowEye(c, 61, 48 + bob, 3.5f, Palette.Gold);
        Ink.Line(c, new SKPoint(45, 41 + bob), new SKPoint(54, 44 + bob), 2.5f, Palette.Outline);
        Parts.Mouth(c, 52, 56 + bob, 64, 55 + bob, 3);
        Ink.Polygon(c, Palette.Bone, new SKPoint(55, 57.5f + bob), new SKPoint(57, 57.5f + bob), new SKPoint(56, 61 + bob));

        // Club swings with the step.
        float angle = 30 + (MathF.Sin(phase) * 10);
        // Turns the canvas about (68, 62 + bob), the grip, by 20 to 40 degrees, so the club and
        // its knots swing as one piece. Restore must come before the hand is drawn, or the hand
        // would be rotated too.
        c.Save();
        c.RotateDegrees(angle, 68, 62 + bob);
        using (var club = Ink.Smooth(new SKPoint(66, 64 + bob), new SKPoint(70, 64 + bob), new SKPoint(75, 34 + bob), new SKPoint(68, 28 + bob), new SKPoint(62, 34 + bob)))
        {
            Ink.Body(c, club, Palette.Wood);
        }

        Ink.Ellipse(c, 66, 40 + bob, 1.6f, 1.6f, Palette.Darken(Palette.Wood, 0.5f), outline: false, shading: 0);
        Ink.Ellipse(c, 71, 35 + bob, 1.4f, 1.4f, Palette.Darken(Palette.Wood, 0.5f), outline: false, shading: 0);
        c.Restore();
        // The fist sits almost on the pivot and is drawn after the club, so it covers the handle's
        // end at every swing angle.
        Ink.Ellipse(c, 67, 62 + bob, 5, 5, Palette.Violet);
    }

    /// <summary>Skull-faced archer in a ragged cloak. <paramref name="draw"/> pulls the string (0..1).</summary>
    public static void BoneArcher(SKCanvas c, float phase, float draw, bool released)
    {
        float bob = -MathF.Abs(MathF.Sin(phase)) * 2.5f;
        var cloakColor = new SKColor(0x4A, 0x5C, 0x66);
        Ink.Shadow(c, 46, 86, 20, 5);
        Parts.Legs(c, 44, 68 + bob, 84, 10, phase, Palette.Bone, 5);
        using (var cloak = Ink.Smooth(
            new SKPoint(36, 38 + bob),
            new SKPoint(54, 38 + bob),
            new SKPoint(60, 70 + bob),
            new SKPoint(54, 76 + bob),
            new SKPoint(48, 71 + bob),
            new SKPoint(42, 77 + bob),
            new SKPoint(34, 72 + bob),
            new SKPoint(28, 76 + bob)))
        {
            Ink.Body(c, cloak, cloakColor);
        }

        // Skull under a torn hood.
        Ink.Ellipse(c, 47, 30 + bob, 12, 12, Palette.Darken(cloakColor, 0.15f));
        Ink.Ellipse(c, 50, 32 + bob, 9, 9.5f, Palette.Bone);
        Ink.Ellipse(c, 53, 41 + bob, 5.5f, 3, Palette.Darken(Palette.Bone, 0.1f));
        Ink.GlowEye(c, 51, 31 + bob, 2.8f, new SKColor(0xFF, 0x5A, 0x4A));
        Ink.GlowEye(c, 57, 31 + bob, 2.4f, new SKColor(0xFF, 0x5A, 0x4A));
        Ink.Line(c, new SKPoint(51, 41 + bob), new SKPoint(56, 41 + bob), 1.2f, Palette.Outline);

        // The bow's straight side, its two tips and the string hang from these three values;
        // moving bx carries the arrow, the release streaks and both hands along.
        float bx = 68;
        float top = 30 + bob;
        float bottom = 72 + bob;
        using var bow = new SKPath();
        bow.MoveTo(bx, top);
        bow.CubicTo(bx + 10, top + 8, bx + 10, bottom - 8, bx, bottom);
        // One paint strokes the same path twice: 6.5 wide in the outline colour, then 3.5 wide in
        // wood, which leaves a 1.5 rim on either side. In the reverse order the outline would bury
        // the wood.
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = Palette.Outline, StrokeWidth = 6.5f };
        c.DrawPath(bow, paint);
        paint.Color = Palette.DirtDark;
        paint.StrokeWidth = 3.5f;
        c.DrawPath(bow, paint);

        // A draw of 0.5 pulls the string back 8, putting the nock at x 60; a draw of 1 pulls it
        // 16, to x 52. At 0 the nock lies on the line between the bow tips and the string is
        // straight. The value is not clamped, so callers must stay within 0 to 1.
        float pull = draw * 16f;
        var nock = new SKPoint(bx - pull, (top + bottom) / 2);
        Ink.Line(c, new SKPoint(bx, top), nock, 1.2f, Palette.Cream);
        Ink.Line(c, nock, new SKPoint(bx, bottom), 1.2f, Palette.Cream);
        // The arrow exists only while the string is pulled. Its tail follows the nock but its head
        // stays at bx + 13 to bx + 20, so the visible shaft is longer at full draw than at half
        // draw.
        if (draw > 0)
        {
            Ink.Limb(c, nock, new SKPoint(bx + 14, nock.Y), 2.2f, Palette.Wood);
            Ink.Polygon(c, Palette.StoneLight, new SKPoint(bx + 20, nock.Y), new SKPoint(bx + 13, nock.Y - 4), new SKPoint(bx + 13, nock.Y + 4));
        }

        // The release is shown by a glow and two streaks ahead of the bow. It is independent of
        // draw; All pairs it with draw 0 so that the arrow is gone in the same frame.
        if (released)
        {
            Ink.Glow(c, bx + 10, nock.Y, 12, Palette.Cream, 0.5f);
            Ink.Line(c, new SKPoint(bx + 6, nock.Y - 5), new SKPoint(bx + 22, nock.Y - 7), 1.5f, Palette.Cream);
            Ink.Line(c, new SKPoint(bx + 6, nock.Y + 5), new SKPoint(bx + 22, nock.Y + 7), 1.5f, Palette.Cream);
        }

        // The arms come last, over cloak and bow. The front hand stays at the bow while the other
        // goes to the nock, so it moves back with the string without a pose of its own.
        Ink.Limb(c, new SKPoint(52, 46 + bob), new SKPoint(bx + 4, nock.Y), 4, Palette.Bone);
        Ink.Limb(c, new SKPoint(46, 48 + bob), nock, 4, Palette.Bone);
    }

    /// <summary>Walking bomb on little feet. <paramref name="flash"/> ≥ 0 is the fuse-burning frame.</summary>
    public static void Bomber(SKCanvas c, float phase, int flash, int frame)
    {
        // Each fuse stage adds 5 percent: stage 3 gives 1.15 and a radius of 26.45 instead of 23.
        float swell = flash >= 0 ? 1f + (0.05f * flash) : 1f;
        // The burning bomb stands still, which also lets the closing glow use a plain y of 60 and
        // remain centred on the body.
        float bob = flash >= 0 ? 0 : -MathF.Abs(MathF.Sin(phase)) * 3f;
        Ink.Shadow(c, 48, 86, 22, 5);
        if (flash < 0)
        {
            Parts.Legs(c, 48, 74 + bob, 85, 16, phase, Palette.Ember, 6);
        }
        else
        {
            Parts.Legs(c, 48, 76, 85, 18, 0, Palette.Ember, 6);
        }

        // Even stages are reddened slate, mixed at 0.55 for stage 0 and 0.75 for stage 2; odd
        // stages flash pale. Everything else, including the walking value -1, falls through to
        // plain slate.
        var body = flash switch
        {
            0 or 2 => Palette.Mix(Palette.Slate, Palette.Blood, 0.55f + (0.1f * flash)),
            1 or 3 => Palette.Mix(Palette.Cream, SKColors.White, 0.4f),
            _ => Palette.Slate,
        };
        float r = 23 * swell;
        Ink.Ellipse(c, 48, 60 + bob, r, r, body);
        // The cap rises by r - 23, exactly as much as the ball grows upwards, so it keeps
        // overlapping the top by 3: at r 26.45 the ball's top is 33.55 and the cap's lower edge
        // 36.55.
        Ink.RoundRect(c, new SKRect(40, 33 + bob - (r - 23), 56, 40 + bob - (r - 23)), 2, Palette.StoneLight);

        // Fuse and its spark.
        using var fuse = new SKPath();
        // Only the fuse's root follows the growing ball. The far end stays at (60, 22 + bob),
        // where the spark is drawn, so the two must be moved together.
        fuse.MoveTo(48, 34 + bob - (r - 23));
        fuse.QuadTo(52, 24 + bob, 60, 22 + bob);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, Color = Palette.Outline, StrokeWidth = 5 };
        c.DrawPath(fuse, paint);
        paint.Color = Palette.Sand;
        paint.StrokeWidth = 2.5f;
        c.DrawPath(fuse, paint);
        // The spark flickers on odd and even frames: 7 and 10 while burning, 5 and 6.5 while
        // walking. This is why frame is passed separately, as flash is constant during the walk.
        float sparkSize = flash >= 0 ? 7 + (frame % 2 * 3) : 5 + (frame % 2 * 1.5f);
        Parts.Spark(c, 60, 22 + bob, sparkSize, Palette.Ember);

        Ink.Eye(c, 50, 57 + bob, 5, Palette.Outline, 0.4f);
        Ink.Eye(c, 62, 57 + bob, 4.5f, Palette.Outline, 0.4f);
        Parts.Mouth(c, 50, 69 + bob, 62, 69 + bob, flash >= 0 ? -3 : 3);
        if (flash >= 0)
        {
            // Drawn last so that it tints the finished bomb, face and feet included.
            Ink.Glow(c, 48, 60, 40, flash % 2 == 0 ? Palette.Blood : Palette.Gold, 0.25f);
        }
    }

    /// <summary>A wobbling jelly cube; the big one shows the seam it splits along.</summary>
    public static void Jelly(SKCanvas c, float phase, float size, SKColor color, bool seam)
    {
        // Scales the 96-unit drawing about the canvas origin, so another size fills a square from
        // the top left corner. All passes 96 for both jellies, which makes k 1.
        float k = size / 96f;
        c.Save();
        c.Scale(k, k);
        // Widens the jelly as it sinks: at a sine of 1 the sides move out by 3, the shoulders drop
        // by 3 and the crown by 4.5. The base stays at y 82, so it wobbles on the ground rather
        // than sliding through it.
        float squash = MathF.Sin(phase) * 3f;
        Ink.Shadow(c, 48, 84, 26, 6);
        using (var body = Ink.Smooth(
            new SKPoint(20 - squash, 82),
            new SKPoint(18 - squash, 44 + squash),
            new SKPoint(48, 30 + (squash * 1.5f)),
            new SKPoint(78 + squash, 44 + squash),
            new SKPoint(76 + squash, 82)))
        {
            Ink.Body(c, body, color.WithAlpha(240));
        }

        if (seam)
        {
            using var p = new SKPath();
            // The seam's top uses the crown's own factor of 1.5 and so stays 6 below that control
            // point through the wobble; the lower points are fixed because the base is.
            p.MoveTo(48, 36 + (squash * 1.5f));
            p.LineTo(45, 48);
            p.LineTo(51, 58);
            p.LineTo(46, 70);
            p.LineTo(49, 80);
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeJoin = SKStrokeJoin.Round, Color = Palette.Darken(color, 0.55f) };
            c.DrawPath(p, paint);
        }

        Ink.Ellipse(c, 34, 46 + squash, 5, 3, Palette.Lighten(color, 0.8f).WithAlpha(200), outline: false, shading: 0);
        // With a seam the eyes stand 22 apart instead of 18, leaving room for the crack that
        // zigzags around x 48.
        Ink.Eye(c, seam ? 38 : 40, 58, 5, Palette.Outline, 0.3f);
        Ink.Eye(c, seam ? 60 : 58, 58, 5, Palette.Outline, 0.3f);
        Parts.Mouth(c, 44, 68, 54, 68, 3);
        c.Restore();
    }

    /// <summary>A bouncing drop of green slime.</summary>
    public static void Slime(SKCanvas c, float phase)
    {
        // One sine drives the whole bounce. At 1 the drop is 8 off the ground, 22 to each side and
        // tall 29; at -1 it stays grounded, spreads to 30 and flattens to 19. Max keeps the
        // negative half from pushing it below the floor.
        float s = MathF.Sin(phase);
        float lift = MathF.Max(0, s) * 8f;
        float wide = 26 - (s * 4f);
        float tall = 24 + (s * 5f);
        // The shadow narrows from 24 to 19.2 at the top of the jump but keeps its y, which makes
        // the lift readable.
        Ink.Shadow(c, 48, 86, 24 - (lift * 0.6f), 5);
        float bottom = 84 - lift;
        using (var body = new SKPath())
        {
            // The outline rises to twice tall above bottom, so the peak is at 84 - 38 = 46 when
            // flattened and 76 - 58 = 18 when stretched. Both curves mirror each other about x 48.
            body.MoveTo(48 - wide, bottom);
            body.CubicTo(48 - wide, bottom - (tall * 1.1f), 48 - (wide * 0.35f), bottom - (tall * 1.9f), 48, bottom - (tall * 2f));
            body.CubicTo(48 + (wide * 0.35f), bottom - (tall * 1.9f), 48 + wide, bottom - (tall * 1.1f), 48 + wide, bottom);
            body.Close();
            Ink.Body(c, body, Palette.Toxic);
        }

        Ink.Ellipse(c, 38, bottom - (tall * 1.3f), 4, 6, Palette.Lighten(Palette.Toxic, 0.8f).WithAlpha(220), outline: false, shading: 0);
        // Highlight, eyes and mouth are placed as fractions of tall above bottom, so the face
        // lifts and stretches with the drop.
        Ink.Eye(c, 44, bottom - (tall * 0.8f), 4.5f, Palette.Outline, 0.3f);
        Ink.Eye(c, 56, bottom - (tall * 0.8f), 4.5f, Palette.Outline, 0.3f);
        Parts.Mouth(c, 46, bottom - (tall * 0.4f), 56, bottom - (tall * 0.4f), 3);
    }

    /// <summary>A snail; <paramref name="shrink"/> (0..1) pulls the body into the shell.</summary>
    public static void Snail(SKCanvas c, float phase, float shrink, SnailKind kind)
    {
        var (shell, stripe, skin) = kind switch
        {
            SnailKind.Slow => (Palette.Frost, Palette.Lighten(Palette.Frost, 0.6f), new SKColor(0xB8, 0xD8, 0xE8)),
            SnailKind.Poison => (new SKColor(0x7E, 0x4C, 0x9E), Palette.Toxic, new SKColor(0xB4, 0xD0, 0x6A)),
            _ => (new SKColor(0xC8, 0x7A, 0x3A), Palette.Sand, new SKColor(0xC8, 0xC0, 0x8A)),
        };
        float stretch = MathF.Sin(phase) * 3f;
        float out1 = 1f - shrink;
        Ink.Shadow(c, 48, 86, 30, 5);
        // At full shrink the whole body is skipped, eyes and mouth included, since they would
        // otherwise collapse onto x 46 and leave scraps around the shell.
        if (out1 > 0.05f)
        {
            // Fully out, the head sits at 72, give or take 3 for the crawl. At shrink 1/3 it is
            // near 63.3 and at 2/3 near 54.7; stretch is scaled too, so the crawl fades as the
            // snail withdraws.
            float headX = 46 + ((26 + stretch) * out1);
            using var foot = Ink.Smooth(
                new SKPoint(20, 84),
                new SKPoint(22, 74),
                new SKPoint(headX - 4, 72 - (8 * out1)),
                new SKPoint(headX + 6, 60 - (6 * out1)),
                new SKPoint(headX + 10, 80),
                new SKPoint(headX, 85));
            Ink.Body(c, foot, skin);
            var stalkBase = new SKPoint(headX + 4, 62 - (4 * out1));
            Ink.Limb(c, stalkBase, new SKPoint(headX + 2, 44 + (10 * shrink)), 3, skin);
            Ink.Limb(c, stalkBase, new SKPoint(headX + 12, 46 + (10 * shrink)), 3, skin);
            Ink.GlowEye(c, headX + 2, 44 + (10 * shrink), 3, Palette.Outline);
            Ink.GlowEye(c, headX + 12, 46 + (10 * shrink), 3, Palette.Outline);
            Parts.Mouth(c, headX + 5, 72, headX + 10, 71, 1.5f);
        }

        // Drawn over the foot so that the withdrawing body disappears behind it. The shell itself
        // settles by 4, shifts back by 2 and loses 1 of its radius at full shrink.
        Parts.Shell(c, 42 - (shrink * 2), 60 + (shrink * 4), 24 - (shrink * 1), shell, stripe);
        if (kind == SnailKind.Slow)
        {
            Parts.Spark(c, 30, 44, 5, Palette.Frost);
            Parts.Spark(c, 56, 52, 3.5f, Palette.Frost);
        }
        else if (kind == SnailKind.Poison)
        {
            Ink.Ellipse(c, 32, 56, 3, 3, Palette.Toxic, shading: 0.4f);
            Ink.Ellipse(c, 50, 68, 2.5f, 2.5f, Palette.Toxic, shading: 0.4f);
            Ink.Ellipse(c, 38, 74, 2, 2, Palette.Toxic, shading: 0.4f);
        }
    }

    /// <summary>A mossy stone sentinel seen from four sides; <paramref name="attack"/> 1..4 is the slam.</summary>
    public static void Sentinel(SKCanvas c, float phase, Facing facing, int attack)
    {
        var stone = new SKColor(0x8A, 0x86, 0x7C);
        // The slam is played standing, so a positive attack stage suppresses the bob.
        float bob = attack > 0 ? 0 : -MathF.Abs(MathF.Sin(phase)) * 2.5f;
        bool mirrored = facing == Facing.Left;
        c.Save();
        // Left is the right-facing drawing mirrored about x 48: x becomes 96 - x, so the eye at 60
        // lands at 36. The flip lasts until the final Restore, and new side-view details need to
        // be drawn for the right only.
        if (mirrored)
        {
            c.Scale(-1, 1, 48, 0);
        }

        Ink.Shadow(c, 48, 86, 24, 6);
        bool side = facing is Facing.Left or Facing.Right;
        if (side)
        {
            Parts.Legs(c, 46, 72 + bob, 84, 12, phase, Palette.StoneDark, 10);
        }
        else
        {
            // From front or back the feet lift alternately: a positive s raises the one at x 38, a
            // negative s the one at x 58, while the other stays at 84.
            float s = MathF.Sin(phase) * 3f;
            Ink.Limb(c, new SKPoint(38, 72 + bob), new SKPoint(38, 84 - MathF.Max(0, s)), 10, Palette.StoneDark);
            Ink.Limb(c, new SKPoint(58, 72 + bob), new SKPoint(58, 84 - MathF.Max(0, -s)), 10, Palette.StoneDark);
        }

        // Added to the fists' y, so negative is up: stages 1 to 4 put them at 48, 36, 76 and 70,
        // which reads as raise, top, impact and recovery. Stage 0 sways by 3 with the step.
        float armLift = attack switch
        {
            1 => -18,
            2 => -30,
            3 => 10,
            4 => 4,
            _ => MathF.Sin(phase) * 3f,
        };
        // Both arms go in before the body so that it covers the shoulders. The side views skip
        // them and draw a single near arm over the body later.
        if (!side)
        {
            Ink.Limb(c, new SKPoint(26, 50 + bob), new SKPoint(20, 66 + bob + armLift), 11, Palette.Darken(stone, 0.1f));
            Ink.Limb(c, new SKPoint(70, 50 + bob), new SKPoint(76, 66 + bob + armLift), 11, Palette.Darken(stone, 0.1f));
        }

        using (var body = Ink.Smooth(new SKPoint(26, 40 + bob), new SKPoint(48, 28 + bob), new SKPoint(70, 40 + bob), new SKPoint(68, 76 + bob), new SKPoint(28, 76 + bob)))
        {
            Ink.Body(c, body, stone);
        }

        // Moss cap and cracks.
        using (var moss = Ink.Smooth(new SKPoint(28, 40 + bob), new SKPoint(48, 27 + bob), new SKPoint(68, 40 + bob), new SKPoint(60, 45 + bob), new SKPoint(50, 41 + bob), new SKPoint(38, 46 + bob)))
        {
            Ink.Body(c, moss, Palette.MossLight);
        }

        Ink.Line(c, new SKPoint(32, 62 + bob), new SKPoint(38, 66 + bob), 1.5f, Palette.Darken(stone, 0.5f));
        Ink.Line(c, new SKPoint(60, 68 + bob), new SKPoint(64, 62 + bob), 1.5f, Palette.Darken(stone, 0.5f));
        var glow = new SKColor(0x7F, 0xF0, 0xE0);
        switch (facing)
        {
            case Facing.Down:
                Ink.GlowEye(c, 40, 54 + bob, 4, glow);
                Ink.GlowEye(c, 56, 54 + bob, 4, glow);
                Ink.Line(c, new SKPoint(42, 64 + bob), new SKPoint(54, 64 + bob), 2.5f, Palette.Darken(stone, 0.6f));
                break;
            case Facing.Up:
                // Seen from behind: a mossy back with a vine down the spine instead of a face.
                Ink.Limb(c, new SKPoint(48, 44 + bob), new SKPoint(46, 58 + bob), 3, Palette.Moss);
                Ink.Limb(c, new SKPoint(46, 58 + bob), new SKPoint(50, 72 + bob), 3, Palette.Moss);
                EffectSprites.Leaf(c, 42, 56 + bob, 200, Palette.MossLight);
                EffectSprites.Leaf(c, 55, 66 + bob, -20, Palette.MossLight);
                break;
            // Serves Right and Left alike, as the mirror is already in place. The arm swings with
            // phase and ignores attack, so the slam has a pose only in the front and back views.
            default:
                Ink.GlowEye(c, 60, 54 + bob, 4, glow);
                Ink.Limb(c, new SKPoint(48, 52 + bob), new SKPoint(58, 66 + bob + (MathF.Sin(phase) * 3)), 11, Palette.Darken(stone, 0.05f));
                break;
        }

        // Impact streaks fly out on both sides at stage 3 only, the frame where the fists are
        // lowest.
        if (!side && attack == 3)
        {
            Ink.Line(c, new SKPoint(10, 86), new SKPoint(4, 80), 2.5f, Palette.Cream);
            Ink.Line(c, new SKPoint(86, 86), new SKPoint(92, 80), 2.5f, Palette.Cream);
            Ink.Line(c, new SKPoint(14, 90), new SKPoint(6, 90), 2.5f, Palette.Cream);
            Ink.Line(c, new SKPoint(82, 90), new SKPoint(90, 90), 2.5f, Palette.Cream);
        }

        c.Restore();
    }
}
