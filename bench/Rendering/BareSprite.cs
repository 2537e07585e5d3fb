/*
 * Turns the engine's draw commands into an array of ready SpriteBatch arguments, one per command
 * and in the same order, so a loop over the array keeps the draw order.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Bench.Rendering;

/// <summary>One sprite as hand-written SpriteBatch code would keep it: everything precomputed.</summary>
internal readonly record struct BareSprite(bool Solid, Vector2 Position, Rectangle Source, XnaColor Color, Vector2 Scale, SpriteEffects Effects)
{
    public static BareSprite[] From(IReadOnlyList<DrawCommand> commands)
    {
        BareSprite[] sprites = new BareSprite[commands.Count];
        for (int i = 0; i < commands.Count; i++)
        {
            DrawCommand c = commands[i];
            bool solid = c.Texture is null;
            Rectangle source = solid ? new Rectangle(0, 0, 1, 1) : new Rectangle((int)c.Source.X, (int)c.Source.Y, (int)c.Source.Width, (int)c.Source.Height);
            float a = c.Color.A;
            // Colour is premultiplied: red 1 at alpha 0.5 becomes 0.5. Scale is drawn size over
            // source size, so M11 = 2 with a 32-pixel source gives 0.0625. Only the diagonal and
            // the translation of the transform are read, so rotation does not carry over.
            sprites[i] = new BareSprite(
                solid,
                new Vector2(c.Transform.M31, c.Transform.M32),
                source,
                new XnaColor(c.Color.R * a, c.Color.G * a, c.Color.B * a, a),
                new Vector2(c.Transform.M11 / source.Width, c.Transform.M22 / source.Height),
                c.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None);
        }

        return sprites;
    }
}
