/*
 * Turns a UI image into textured or plain quads on a draw list. Emit computes the tint, picks the
 * sprite to show and branches on the image type: one quad for a simple image, a cropped quad for a
 * filled one, up to nine for a sliced one. Every branch ends in EmitQuad, which pairs a rectangle
 * in canvas units with a region of the texture. The fields are read afresh on each call, so
 * changes show at the next Emit.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.UI;

/// <summary>A sprite (or a solid colour when there is none) drawn over the rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int fillOrigin;

    /// <summary>
    /// Read only for Filled images and clamped to 0..1 there, so values outside that range are
    /// harmless to store.
    /// </summary>
    public float fillAmount = 1f;

    /// <summary>Simple images keep the sprite's proportions, centred in the rectangle (icons of any shape).</summary>
    public bool preserveAspect;

    /// <summary>Shown instead of <see cref="sprite"/> while a selectable swaps sprites for its state.</summary>
    internal Sprite? stateSprite;

    /// <summary>
    /// The state sprite wins while set; putting it back to null reveals the image's own sprite
    /// again, which is never overwritten.
    /// </summary>
    internal Sprite? ShownSprite => stateSprite ?? sprite;

    internal override void Emit(DrawList list, in UiDrawContext context)
    {
        Rect area = context.Rect;
        Color tint = DrawColor(context.GroupAlpha);
        if (tint.A <= 0f)
        {
            return;
        }

        Sprite? shown = ShownSprite;
        switch (type)
        {
            // Without a sprite, or with one that has no slicing, this case doesn't match and the
            // image is drawn by the default branch as a single quad.
            case ImageType.Sliced when shown is not null && shown.IsSliced:
                EmitSliced(list, context, shown, tint);
                break;
            case ImageType.Filled:
                EmitFilled(list, context, shown, area, tint);
                break;
            default:
                EmitQuad(list, context, shown, preserveAspect ? Fit(area, shown) : area, shown?.Region ?? default, tint);
                break;
        }
    }

    private static Rect Fit(Rect area, Sprite? shown)
    {
        // Guards the divisions below and keeps a spriteless image filling its whole rectangle.
        if (shown is null || shown.Region.Width <= 0f || shown.Region.Height <= 0f || area.Width <= 0f || area.Height <= 0f)
        {
            return area;
        }

        // The smaller ratio makes both sides fit: a 20x20 region in a 100x50 area gives min(5,
        // 2.5) = 2.5, so a 50x50 quad centred with 25 units free on each side.
        float scale = MathF.Min(area.Width / shown.Region.Width, area.Height / shown.Region.Height);
        float w = shown.Region.Width * scale;
        float h = shown.Region.Height * scale;
        return new Rect(area.Center.X - (w / 2f), area.Center.Y - (h / 2f), w, h);
    }

    private void EmitFilled(DrawList list, in UiDrawContext context, Sprite? shown, Rect area, Color tint)
    {
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        Rect source = shown?.Region ?? default;
        bool fromEnd = fillOrigin == 1;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = area.Width * amount;
            // Area and source are cut by the same fraction, so the sprite is uncovered rather than
            // squeezed.
            float sw = source.Width * amount;
            area = fromEnd ? area with { X = area.XMax - w, Width = w } : area with { Width = w };
            source = fromEnd ? source with { X = source.XMax - sw, Width = sw } : source with { Width = sw };
        }
        else
        {
            // Texture rows run top-down while the rectangle's y runs up.
            float h = area.Height * amount;
            float sh = source.Height * amount;
            area = fromEnd ? area with { Y = area.YMax - h, Height = h } : area with { Height = h };
            // Filling from the bottom needs the sprite's bottom rows, which have the largest y in
            // the texture, hence the start at YMax - sh.
            source = fromEnd ? source with { Height = sh } : source with { Y = source.YMax - sh, Height = sh };
        }

        EmitQuad(list, context, shown, area, source, tint);
    }

    private void EmitSliced(DrawList list, in UiDrawContext context, Sprite shown, Color tint)
    {
        Rect area = context.Rect;
        Rect src = shown.Region;

        // Border is left, bottom, right, top in texture pixels, drawn one canvas unit per pixel.
        float l = shown.Border.X, b = shown.Border.Y, r = shown.Border.Z, t = shown.Border.W;
        // Borders too big for the rectangle shrink together: 30 + 30 in a width of 40 gives 2/3,
        // so each is drawn 20 wide. The cap of 1 stops them growing, and 1e-3 avoids dividing by
        // zero when there are no borders.
        float shrink = MathF.Min(1f, MathF.Min(area.Width / MathF.Max(l + r, 1e-3f), area.Height / MathF.Max(b + t, 1e-3f)));
        float dl = l * shrink, db = b * shrink, dr = r * shrink, dt = t * shrink;
        Span<float> xs = [area.X, area.X + dl, area.XMax - dr, area.XMax];
        Span<float> ys = [area.Y, area.Y + db, area.YMax - dt, area.YMax];
        // Source cuts use the unshrunk borders, so shrunken corners still show their whole
        // artwork.
        Span<float> sx = [src.X, src.X + l, src.XMax - r, src.XMax];

        // Source rows from the top: top border first.
        Span<float> sy = [src.YMax, src.YMax - b, src.Y + t, src.Y];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var piece = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // The sy values descend as rows go up the screen, so row + 1 holds the smaller y
                // and the height comes out positive.
                var source = new Rect(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                // A zero border, or a centre squeezed out by shrinking, leaves empty pieces that
                // need no quad.
                if (piece.Width > 0f && piece.Height > 0f)
                {
                    EmitQuad(list, context, shown, piece, source, tint);
                }
            }
        }
    }

    private void EmitQuad(DrawList list, in UiDrawContext context, Sprite? shown, Rect area, Rect source, Color tint)
    {
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = shown?.Texture,
            Source = source,
            Transform = context.QuadTransform(area),
            Color = tint,
            Source2 = this,
        });
    }
}
