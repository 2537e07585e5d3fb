/*
 * Describes the boss sprite sheets and draws their frames from vector shapes. All yields jobs
 * built by Sheet, which wraps a drawing call in a scale so that the creature methods can work in a
 * 112-unit box. Boar, SlimeKing and Deity take a phase for cyclic motion plus pose arguments, and
 * paint from back to front, so the order of their calls decides what covers what. They hold no
 * state between frames: a frame depends only on the arguments passed in. Y grows downward, so
 * subtracting from y lifts a shape.
 */
using Quellmarch.AssetGen.Core;
using SkiaSharp;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>The three bosses, drawn at twice the enemies' scale on 224 px frames (3.5 units).</summary>
internal static class BossSprites
{
    private const string Dir = "Sprites/Bosses/";
    private const int Size = 224;

    /// <summary>
    /// Jobs are created as the caller enumerates, and nothing is drawn until a job's Draw runs. The
    /// frame count given to Sheet must agree with the pose range of the creature: four acid frames
    /// cover acid 0..3, and three cast frames cover stage 0..2. For SlimeKing, -1 switches a pose
    /// off.
    /// </summary>
    public static IEnumerable<SpriteJob> All()
    {
        yield return Sheet("charger_walk", 4, (c, f) => Boar(c, Parts.Phase(f, 4), charging: false, f));
        yield return Sheet("charger_charge", 2, (c, f) => Boar(c, Parts.Phase(f, 2), charging: true, f));
        yield return Sheet("slimeboss_walk", 4, (c, f) => SlimeKing(c, Parts.Phase(f, 4), acid: -1, charge: -1));
        yield return Sheet("slimeboss_acid", 4, (c, f) => SlimeKing(c, 0, acid: f, charge: -1));
        yield return Sheet("slimeboss_charge", 2, (c, f) => SlimeKing(c, 0, acid: -1, charge: f));
        yield return Sheet("evilgod_walk", 4, (c, f) => Deity(c, Parts.Phase(f, 4), cast: 0, stage: 0));
        yield return Sheet("evilgod_cast1", 3, (c, f) => Deity(c, 0, cast: 1, stage: f));
        yield return Sheet("evilgod_cast2", 3, (c, f) => Deity(c, 0, cast: 2, stage: f));
        yield return Sheet("evilgod_cast3", 3, (c, f) => Deity(c, 0, cast: 3, stage: f));
    }

    // Drawn in a 112-unit box and scaled up; Ink keeps outlines at their pixel width.
    private static SpriteJob Sheet(string name, int frames, Action<SKCanvas, int> draw) => new(Dir + name, Size, Size, frames, (c, f) =>
    {
        c.Save();
        // 224 / 112 gives a factor of 2, so a point at (56, 98) in the drawing code lands at pixel
        // (112, 196) of the frame.
        c.Scale(Size / 112f);
        draw(c, f);
        c.Restore();
    });

    /// <summary>A tusked, bristle-backed boar; when charging it drops its head and kicks up dust.</summary>
    public static void Boar(SKCanvas c, float phase, bool charging, int frame)
    {
        var hide = new SKColor(0x7A, 0x4A, 0x32);
        // The absolute value makes the body rise on both halves of the sine and keeps it from
        // sinking below its rest height.
        float bob = -MathF.Abs(MathF.Sin(phase)) * (charging ? 3f : 2f);
        float tilt = charging ? 8 : 0;
        Ink.Shadow(c, 56, 98, 40, 7);
        if (charging)
        {
            // Dust and speed lines are drawn before the rotation below, so they stay level while
            // the boar tilts. The puffs start at x 24, 19 and 14, shrink with i, and move 3 units
            // further back on the second frame.
            for (int i = 0; i < 3; i++)
            {
                float dx = 24 - (i * 5) - (frame * 3);
                Ink.Ellipse(c, dx, 92 - (i * 5), 7 - i, 5 - i, Palette.Sand.WithAlpha(200), outline: false, shading: 0.5f);
                Ink.Line(c, new SKPoint(4, 50 + (i * 12) + (frame * 3)), new SKPoint(22, 50 + (i * 12) + (frame * 3)), 2, Palette.Cream.WithAlpha(170));
            }
        }

        c.Save();
        // A positive angle turns clockwise here, so with the pivot at (70, 80) the head on the
        // right goes down and the rump on the left comes up.
        c.RotateDegrees(tilt, 70, 80);
        float stride = charging ? 12 : 7;
        float s = MathF.Sin(phase) * stride;
        var legDark = Palette.Darken(hide, 0.35f);
        // The two far legs go in before the body, which hides their upper ends. Hips follow bob
        // while the feet keep a fixed y, so the legs flex instead of the feet leaving the ground.
        Ink.Limb(c, new SKPoint(36, 74 + bob), new SKPoint(36 + s, 96), 10, legDark);
        Ink.Limb(c, new SKPoint(72, 76 + bob), new SKPoint(72 - s, 96), 10, legDark);
        using (var body = Ink.Smooth(
            new SKPoint(20, 70 + bob),
            new SKPoint(30, 40 + bob),
            new SKPoint(56, 32 + bob),
            new SKPoint(84, 44 + bob),
            new SKPoint(90, 74 + bob),
            new SKPoint(58, 86 + bob),
            new SKPoint(26, 84 + bob)))
        {
            Ink.Body(c, body, hide);
        }

        // Bristles along the spine.
        for (int i = 0; i < 6; i++)
        {
            float x = 28 + (i * 9);
            // The half sine arches the row to match the back: with no bob, y is 42 at both ends (i
            // = 0 and 5) and about 36.3 at i = 2 and 3.
            float y = 40 + bob - (MathF.Sin(i / 5f * MathF.PI) * 6) + 2;
            Ink.Polygon(c, Palette.Darken(hide, 0.5f), new SKPoint(x - 4, y + 4), new SKPoint(x - 2, y - 8), new SKPoint(x + 5, y + 3));
        }

        // The near legs swing against the far ones: near hind and far fore take -s, near fore and
        // far hind take +s. Diagonal pairs therefore move together, as in a trot.
        Ink.Limb(c, new SKPoint(30, 78 + bob), new SKPoint(30 - s, 97), 10, hide);
        Ink.Limb(c, new SKPoint(66, 80 + bob), new SKPoint(66 + s, 97), 10, hide);

        // Head and snout.
        using (var head = Ink.Smooth(new SKPoint(74, 46 + bob), new SKPoint(94, 50 + bob), new SKPoint(104, 66 + bob), new SKPoint(98, 80 + bob), new SKPoint(78, 80 + bob)))
        {
            Ink.Body(c, head, Palette.Lighten(hide, 0.08f));
        }

        Ink.Ellipse(c, 102, 70 + bob, 7, 8, new SKColor(0xC8, 0x8A, 0x78));
        Ink.Ellipse(c, 103, 68 + bob, 1.3f, 2, Palette.Outline, outline: false, shading: 0);
        Ink.Ellipse(c, 105, 72 + bob, 1.3f, 2, Palette.Outline, outline: false, shading: 0);
        using (var tusk = new SKPath())
        {
            // The lower curve runs out to the tip at (106, 74) and the upper one returns to a
            // different root point, which gives the tusk its thickness.
            tusk.MoveTo(92, 78 + bob);
            tusk.QuadTo(100, 84 + bob, 106, 74 + bob);
            tusk.QuadTo(100, 80 + bob, 95, 74 + bob);
            tusk.Close();
            Ink.Body(c, tusk, Palette.Bone, shading: 0.5f);
        }

        Parts.Horn(c, 80, 50 + bob, 10, -0.6f, Palette.Darken(hide, 0.3f));
        Ink.GlowEye(c, 90, 58 + bob, 3.5f, charging ? Palette.Ember : Palette.Blood);
        Ink.Line(c, new SKPoint(84, 52 + bob), new SKPoint(95, 55 + bob), 2.2f, Palette.Outline);
        c.Restore();
    }

    /// <summary>A crowned acid slime; <paramref name="acid"/> 0..3 spits, <paramref name="charge"/> 0..1 winds up and lunges.</summary>
    public static void SlimeKing(SKCanvas c, float phase, int acid, int charge)
    {
        // In the acid and charge sheets phase is 0, so s is 0 and the body starts from 44 by 30.
        // While walking, width and height change in opposite directions, so the slime looks
        // squashed and stretched rather than resized.
        float s = MathF.Sin(phase);
        float wide = 44 - (s * 3);
        float tall = 30 + (s * 3);
        // Charge 0 flattens the body to 52 by 22 for the wind-up, and charge 1 pulls it up to 38
        // by 38 for the lunge. These replace the walking size rather than add to it.
        if (charge == 0)
        {
            wide = 52;
            tall = 22;
        }
        else if (charge == 1)
        {
            wide = 38;
            tall = 38;
        }

        if (acid >= 0)
        {
            // The two middle acid frames swell the body, from 44 by 30 to 48 by 32.
            float puff = acid is 1 or 2 ? 4 : 0;
            wide += puff;
            tall += puff * 0.5f;
        }

        // Lean shifts the crown, face and top of the body but not the base, so in the lunge the
        // slime bends to the right while staying planted.
        float lean = charge == 1 ? 10 : 0;
        float bottom = 98;
        float cx = 56;
        var goo = new SKColor(0x86, 0xC8, 0x3A);
        Ink.Shadow(c, cx, 99, wide + 4, 7);
        using (var body = new SKPath())
        {
            body.MoveTo(cx - wide, bottom);
            // The control point beside the peak has the same y as the peak, in this curve and in
            // its mirror below, so the two halves meet in a smooth dome without a point.
            body.CubicTo(cx - wide, bottom - (tall * 1.3f), cx - (wide * 0.45f) + lean, bottom - (tall * 2.1f), cx + lean, bottom - (tall * 2.1f));
            body.CubicTo(cx + (wide * 0.45f) + lean, bottom - (tall * 2.1f), cx + wide, bottom - (tall * 1.3f), cx + wide, bottom);
            body.Close();
            Ink.Body(c, body, goo.WithAlpha(245));
        }

        // Bubbles suspended inside.
        Ink.Ellipse(c, cx - (wide * 0.5f), bottom - (tall * 0.6f), 4, 4, Palette.Lighten(goo, 0.35f), outline: false, shading: 0.4f);
        Ink.Ellipse(c, cx + (wide * 0.55f), bottom - (tall * 0.9f), 3, 3, Palette.Lighten(goo, 0.35f), outline: false, shading: 0.4f);
        Ink.Ellipse(c, cx - (wide * 0.55f) + lean, bottom - (tall * 1.55f), 6, 8, Palette.Lighten(goo, 0.85f).WithAlpha(200), outline: false, shading: 0);

        // This repeats the dome height used in the body path, so the two must change together or
        // the crown will float or sink. In the lunge, top is 98 - 38 * 2.1 = 18.2 and the middle
        // spike reaches 2.2, just inside the box.
        float top = bottom - (tall * 2.1f);
        float crownY = top + 4;
        using (var crown = Ink.Polygon(
            new SKPoint(cx - 16 + lean, crownY),
            new SKPoint(cx - 18 + lean, crownY - 16),
            new SKPoint(cx - 8 + lean, crownY - 8),
            new SKPoint(cx + lean, crownY - 20),
            new SKPoint(cx + 8 + lean, crownY - 8),
            new SKPoint(cx + 18 + lean, crownY - 16),
            new SKPoint(cx + 16 + lean, crownY)))
        {
            Ink.Body(c, crown, Palette.Gold);
        }

        Ink.Ellipse(c, cx + lean, crownY - 6, 2.6f, 2.6f, Palette.Blood, shading: 0.5f);

        float eyeY = bottom - (tall * 1.15f);
        bool angry = acid >= 0 || charge >= 0;
        Ink.Eye(c, cx - 14 + lean, eyeY, 7, Palette.Outline, 0.3f);
        Ink.Eye(c, cx + 14 + lean, eyeY, 7, Palette.Outline, 0.3f);
        if (angry)
        {
            Ink.Line(c, new SKPoint(cx - 22 + lean, eyeY - 11), new SKPoint(cx - 8 + lean, eyeY - 7), 3, Palette.Outline);
            Ink.Line(c, new SKPoint(cx + 22 + lean, eyeY - 11), new SKPoint(cx + 8 + lean, eyeY - 7), 3, Palette.Outline);
        }

        float mouthY = bottom - (tall * 0.6f);
        if (acid >= 0)
        {
            // The mouth opens over frames 0 to 2 and starts to close on frame 3, which is the
            // default arm.
            float open = acid switch { 0 => 4, 1 => 8, 2 => 11, _ => 6 };
            Ink.Ellipse(c, cx + lean, mouthY, 10, open, Palette.Darken(goo, 0.75f));
            // Frame number plus one gives the number of drops, from one to four. They trail down
            // and to the right, starting below the lower lip because open is part of their y.
            for (int i = 0; i <= acid; i++)
            {
                Ink.Ellipse(c, cx - 4 + (i * 5), mouthY + open + 4 + (i * 3), 2.5f, 3.5f, Palette.Toxic, shading: 0.5f);
            }

            if (acid >= 2)
            {
                Ink.Glow(c, cx, mouthY, 18, Palette.Toxic, 0.5f);
            }
        }
        else
        {
            Parts.Mouth(c, cx - 9 + lean, mouthY, cx + 9 + lean, mouthY, angry ? -3 : 5);
        }
    }

    /// <summary>A floating masked deity; casts gather an orb of arcane, fire or storm (cast 1..3, stage 0..2).</summary>
    public static void Deity(SKCanvas c, float phase, int cast, int stage)
    {
        var robe = new SKColor(0x4A, 0x2E, 0x6A);
        float hover = MathF.Sin(phase) * 3f;
        // Walking has cast 0 and takes the default colour, since orb also tints the halo glow,
        // chest gem and eyes, which are drawn in every pose.
        var orb = cast switch { 1 => Palette.Arcane, 2 => Palette.Ember, 3 => Palette.Sky, _ => Palette.Arcane };
        Ink.Shadow(c, 56, 102, 26 - (hover * 0.5f), 5, 70);
        // All parts above the ground shadow add y, so the figure floats as one piece. In the casts
        // phase is 0, so y stays at 1.
        float y = hover + 1;

        // Halo behind.
        using (var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Palette.Gold.WithAlpha(200) })
        {
            Ink.Glow(c, 56, 30 + y, 30, orb, 0.3f);
            c.DrawCircle(56, 30 + y, 22, halo);
        }

        // Robe with a rippling hem.
        float wave = MathF.Sin(phase * 2) * 3;
        using (var body = Ink.Smooth(
            new SKPoint(42, 36 + y),
            new SKPoint(70, 36 + y),
            new SKPoint(80, 70 + y),
            new SKPoint(86, 94 + y + wave),
            new SKPoint(68, 88 + y - wave),
            new SKPoint(56, 96 + y + wave),
            new SKPoint(44, 88 + y - wave),
            new SKPoint(26, 94 + y + wave),
            new SKPoint(32, 70 + y)))
        {
            Ink.Body(c, body, robe);
        }

        Ink.Line(c, new SKPoint(56, 44 + y), new SKPoint(56, 90 + y), 3, Palette.Gold);
        Ink.Ellipse(c, 56, 52 + y, 4, 4, orb, shading: 0.5f);

        // Arms lift as the cast builds.
        float lift = cast == 0 ? MathF.Sin(phase) * 2 : 8 + (stage * 9);
        var leftHand = new SKPoint(30, 66 + y - lift);
        var rightHand = new SKPoint(82, 66 + y - lift);
        Ink.Limb(c, new SKPoint(42, 44 + y), leftHand, 9, Palette.Darken(robe, 0.1f));
        Ink.Limb(c, new SKPoint(70, 44 + y), rightHand, 9, Palette.Darken(robe, 0.1f));
        Ink.Ellipse(c, leftHand.X, leftHand.Y, 4, 4, Palette.StoneLight, shading: 0.6f);
        Ink.Ellipse(c, rightHand.X, rightHand.Y, 4, 4, Palette.StoneLight, shading: 0.6f);

        // Horned crown and mask.
        Parts.Horn(c, 44, 22 + y, 14, -0.9f, Palette.Night);
        Parts.Horn(c, 68, 22 + y, 14, 0.9f, Palette.Night);
        Ink.Ellipse(c, 56, 28 + y, 13, 15, Palette.Night);
        using (var mask = Ink.Smooth(new SKPoint(46, 22 + y), new SKPoint(66, 22 + y), new SKPoint(64, 38 + y), new SKPoint(56, 44 + y), new SKPoint(48, 38 + y)))
        {
            Ink.Body(c, mask, Palette.Bone);
        }

        Ink.GlowEye(c, 51, 30 + y, 2.6f, orb);
        Ink.GlowEye(c, 61, 30 + y, 2.6f, orb);
        Ink.Line(c, new SKPoint(56, 24 + y), new SKPoint(56, 28 + y), 1.8f, Palette.Gold);

        if (cast > 0)
        {
            // The orb radius grows 5, 9, 13 over the stages. Its centre stays 8 above the hand, so
            // by the last stage the orb overlaps the hand.
            float r = 5 + (stage * 4);
            foreach (var hand in new[] { leftHand, rightHand })
            {
                Ink.Glow(c, hand.X, hand.Y - 8, r * 2.2f, orb, 0.7f);
                Ink.Ellipse(c, hand.X, hand.Y - 8, r, r, Palette.Lighten(orb, 0.25f), shading: 0.7f);
                Ink.Ellipse(c, hand.X - (r * 0.3f), hand.Y - 8 - (r * 0.3f), r * 0.35f, r * 0.35f, SKColors.White.WithAlpha(220), outline: false, shading: 0);
            }

            if (stage == 2)
            {
                for (int i = 0; i < 6; i++)
                {
                    // Six sparks sit 60 degrees apart on a 46 by 34 ellipse around the body. The
                    // cast * 0.4 term turns the ring, so the three cast sheets end with sparks in
                    // different places.
                    float a = (i / 6f * Parts.Tau) + (cast * 0.4f);
                    Parts.Spark(c, 56 + (MathF.Cos(a) * 46), 60 + y + (MathF.Sin(a) * 34), 3.5f, orb);
                }
            }
        }
    }
}
