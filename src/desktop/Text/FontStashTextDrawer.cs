using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Desktop.Rendering;
using Quellmarch.Engine.Rendering;
using EngineColor = Quellmarch.Engine.Maths.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// Draws text runs with FontStashSharp. The outline is the run drawn in the outline colour with the face's
/// outline glyphs (each one the glyph's eight copies offset around it, <see cref="OutlineFontSource"/>), then
/// the run itself on top. Each text's glyph quads are laid out once per face and scale and kept; a short text
/// seen once is drawn whole into an image page before the next frame (<see cref="TextImagePage"/>): the
/// outline's image and the text's, or, with a black outline as opaque as the text (a damage number's), one image
/// of both, so the hundreds of numbers a fight shows cost one quad each.
/// </summary>
public sealed class FontStashTextDrawer(FontStashFonts fonts) : ITextDrawer, IDisposable
{
    // Enough for every text of a screen several times over; dropped whole when full (a language switch, a resize).
    private const int MaxRuns = 2048;

    // Images pay off where texts crowd (a fight's numbers); a menu's few texts are drawn as glyphs, without a page.
    private const int TextsForImages = 64;

    private readonly Dictionary<(SpriteFontBase Font, string Text, float Scale), GlyphRun> runs = [];
    private readonly Dictionary<(SpriteFontBase Outline, string Text, float Scale), GlyphRun> outlinedRuns = [];
    private readonly List<GlyphRun> awaitingImages = [];
    private TextImagePage? images;
    private int textsThisFrame;

    /// <summary>
    /// Device pixels per draw-list pixel (the renderer's viewport scale). Glyphs are rasterised at that many
    /// times the run's size and drawn scaled back, so each lands on one device pixel.
    /// </summary>
    public float PixelScale { get; set; } = 1f;

    public void BeginFrame(GraphicsDevice device)
    {
        if (images is null && textsThisFrame >= TextsForImages)
        {
            images = new TextImagePage(device);
        }

        textsThisFrame = 0;
        if (images is null)
        {
            foreach (GlyphRun run in awaitingImages)
            {
                run.AwaitsImage = false;
            }

            awaitingImages.Clear();
            return;
        }

        images.Add(awaitingImages);
    }

    public void Draw(QuadBatch batch, in DrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text) || command.Color.A <= 0f)
        {
            return;
        }

        float pixelScale = PixelScale > 0f ? PixelScale : 1f;
        SpriteFontBase? font = fonts.Get(command.FontSize * pixelScale, command.Bold);
        if (font is null)
        {
            return;
        }

        textsThisFrame++;
        var scale = new Vector2(1f / pixelScale);
        System.Numerics.Vector2 at = command.ScreenPosition;
        var position = new Vector2(MathF.Round(at.X * pixelScale) / pixelScale, MathF.Round(at.Y * pixelScale) / pixelScale);
        XnaColor color = Premultiply(command.Color);
        bool imagesWanted = true;
        if (command.OutlineWidth > 0f && command.OutlineColor.A > 0f && command.FontSize > 0f
            && fonts.GetOutline(command.FontSize * pixelScale, command.Bold, command.OutlineWidth / command.FontSize) is { } outlineFont)
        {
            EngineColor outline = command.OutlineColor;
            if (outline is { R: 0f, G: 0f, B: 0f } && outline.A == command.Color.A)
            {
                GlyphRun both = OutlinedRunOf(batch.GraphicsDevice, outlineFont, font, command.Text, scale);
                if (DrawImage(batch, both, position, color))
                {
                    return;
                }

                // Until the image of both is made, the two parts are drawn as glyphs: images of each would be wasted.
                imagesWanted = false;
            }

            DrawRun(batch, RunOf(batch.GraphicsDevice, outlineFont, command.Text, scale), position, Premultiply(outline), imagesWanted);
        }

        DrawRun(batch, RunOf(batch.GraphicsDevice, font, command.Text, scale), position, color, imagesWanted);
    }

    public void Dispose() => images?.Dispose();

    private void DrawRun(QuadBatch batch, GlyphRun run, Vector2 position, XnaColor color, bool imageWanted)
    {
        if (!(imageWanted && DrawImage(batch, run, position, color)))
        {
            run.Draw(batch, position, color);
        }
    }

    /// <summary>Draws the run's image when the page holds it; otherwise asks for one before the next frame.</summary>
    private bool DrawImage(QuadBatch batch, GlyphRun run, Vector2 position, XnaColor color)
    {
        if (images is { Texture: { } page } && images.Holds(run))
        {
            Vector2 topLeft = position + (run.Bounds.Location.ToVector2() * run.Scale);
            batch.Draw(page, topLeft, run.ImageSlot, color, 0f, run.Scale);
            return true;
        }

        if (!run.AwaitsImage && TextImagePage.Fits(run))
        {
            run.AwaitsImage = true;
            awaitingImages.Add(run);
        }

        return false;
    }

    private GlyphRun OutlinedRunOf(GraphicsDevice device, SpriteFontBase outline, SpriteFontBase font, string text, Vector2 scale)
    {
        var key = (outline, text, scale.X);
        if (!outlinedRuns.TryGetValue(key, out GlyphRun? run))
        {
            if (outlinedRuns.Count >= MaxRuns)
            {
                outlinedRuns.Clear();
                awaitingImages.Clear();
            }

            run = GlyphRun.RecordOutlined(device, outline, font, text, scale);
            outlinedRuns[key] = run;
            fonts.ShareAtlas();
        }

        return run;
    }

    private GlyphRun RunOf(GraphicsDevice device, SpriteFontBase font, string text, Vector2 scale)
    {
        var key = (font, text, scale.X);
        if (!runs.TryGetValue(key, out GlyphRun? run))
        {
            if (runs.Count >= MaxRuns)
            {
                runs.Clear();
                awaitingImages.Clear();
            }

            run = GlyphRun.Record(device, font, text, scale);
            runs[key] = run;
            fonts.ShareAtlas();
        }

        return run;
    }

    private static XnaColor Premultiply(EngineColor color)
    {
        float alpha = Math.Clamp(color.A, 0f, 1f);
        return new XnaColor(color.R * alpha, color.G * alpha, color.B * alpha, alpha);
    }
}
