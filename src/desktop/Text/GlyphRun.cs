using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Desktop.Rendering;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// One text's glyph quads as FontStashSharp lays them out for a face and scale, relative to the run's position.
/// Recorded once through the font's own drawing, so replaying it puts the same quads where it would. A short
/// run can also be drawn once into a <see cref="TextImagePage"/> and from then on be one quad of that image.
/// </summary>
internal sealed class GlyphRun : IFontStashRenderer
{
    private readonly List<Quad> quads = [];
    private Rectangle bounds;

    private GlyphRun(GraphicsDevice device, Vector2 scale)
    {
        GraphicsDevice = device;
        Scale = scale;
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw-list pixels per device pixel (each glyph texel lands on one device pixel).</summary>
    public Vector2 Scale { get; }

    /// <summary>The glyphs' extent in device pixels, relative to the run's position.</summary>
    public Rectangle Bounds => bounds;

    /// <summary>Where the run's image is on its page, and in which of the page's fillings.</summary>
    public Rectangle ImageSlot { get; set; }

    public int ImageGeneration { get; set; } = -1;

    /// <summary>Only unrotated glyphs, one texel a device pixel on whole pixels, go into an image exactly as they would land.</summary>
    public bool CanBeImage { get; private set; }

    /// <summary>Waiting to be drawn into the image page before the next frame.</summary>
    public bool AwaitsImage { get; set; }

    public static GlyphRun Record(GraphicsDevice device, SpriteFontBase font, string text, Vector2 scale)
    {
        var run = new GlyphRun(device, scale);
        font.DrawText(run, text, Vector2.Zero, Color.White, scale: scale);
        run.Measure();
        return run;
    }

    /// <summary>
    /// The text in white over its outline in black, for an image only: tinted with the text's colour, one quad
    /// of it paints a text with a black outline of the same opacity.
    /// </summary>
    public static GlyphRun RecordOutlined(GraphicsDevice device, SpriteFontBase outline, SpriteFontBase font, string text, Vector2 scale)
    {
        var run = new GlyphRun(device, scale);
        outline.DrawText(run, text, Vector2.Zero, Color.Black, scale: scale);
        font.DrawText(run, text, Vector2.Zero, Color.White, scale: scale);
        run.Measure();
        return run;
    }

    /// <summary>Adds the run at <paramref name="position"/> in <paramref name="color"/> to the open batch.</summary>
    public void Draw(QuadBatch batch, Vector2 position, Color color)
    {
        foreach (Quad q in quads)
        {
            batch.Draw(q.Texture, position + q.Offset, q.Source, color, q.Rotation, q.Scale);
        }
    }

    /// <summary>Draws the glyphs as recorded (white, or black for an outline), one texel a pixel, with the top-left of <see cref="Bounds"/> at <paramref name="topLeft"/>.</summary>
    public void DrawImage(SpriteBatch batch, Point topLeft)
    {
        foreach (Quad q in quads)
        {
            Point at = DevicePosition(q) - bounds.Location + topLeft;
            batch.Draw(q.Texture, new Vector2(at.X, at.Y), q.Source, q.Color);
        }
    }

    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        quads.Add(new Quad(texture, pos, src ?? texture.Bounds, color, rotation, scale, depth));

    private void Measure()
    {
        CanBeImage = quads.Count > 0;
        bool first = true;
        foreach (Quad q in quads)
        {
            Vector2 device = q.Offset / Scale;
            CanBeImage &= q.Rotation == 0f && q.Scale == Scale
                && MathF.Abs(device.X - MathF.Round(device.X)) < 0.01f && MathF.Abs(device.Y - MathF.Round(device.Y)) < 0.01f;
            Rectangle box = new(DevicePosition(q), q.Source.Size);
            bounds = first ? box : Rectangle.Union(bounds, box);
            first = false;
        }
    }

    private Point DevicePosition(Quad q) => new((int)MathF.Round(q.Offset.X / Scale.X), (int)MathF.Round(q.Offset.Y / Scale.Y));

    private readonly record struct Quad(Texture2D Texture, Vector2 Offset, Rectangle Source, Color Color, float Rotation, Vector2 Scale, float Depth);
}
