using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// One text's glyph quads as FontStashSharp lays them out for a face and scale, relative to the run's position.
/// Recorded once through the font's own drawing, so replaying it puts the same quads where it would.
/// </summary>
internal sealed class GlyphRun : IFontStashRenderer
{
    private readonly List<Quad> quads = [];

    private GlyphRun(GraphicsDevice device) => GraphicsDevice = device;

    public GraphicsDevice GraphicsDevice { get; }

    public static GlyphRun Record(GraphicsDevice device, SpriteFontBase font, string text, Vector2 scale)
    {
        var run = new GlyphRun(device);
        font.DrawText(run, text, Vector2.Zero, Color.White, scale: scale);
        return run;
    }

    /// <summary>Adds the run at <paramref name="position"/> in <paramref name="color"/> to the open batch.</summary>
    public void Draw(SpriteBatch batch, Vector2 position, Color color)
    {
        foreach (Quad q in quads)
        {
            batch.Draw(q.Texture, position + q.Offset, q.Source, color, q.Rotation, Vector2.Zero, q.Scale, SpriteEffects.None, q.Depth);
        }
    }

    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        quads.Add(new Quad(texture, pos, src, rotation, scale, depth));

    private readonly record struct Quad(Texture2D Texture, Vector2 Offset, Rectangle? Source, float Rotation, Vector2 Scale, float Depth);
}
