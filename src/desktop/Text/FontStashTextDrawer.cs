using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Desktop.Rendering;
using Quellmarch.Engine.Rendering;
using EngineColor = Quellmarch.Engine.Maths.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// Draws text runs with FontStashSharp. The outline is the run drawn in the outline colour at eight offsets
/// around it, then the run itself on top.
/// </summary>
public sealed class FontStashTextDrawer(FontStashFonts fonts) : ITextDrawer
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    /// <summary>
    /// Device pixels per draw-list pixel (the renderer's viewport scale). Glyphs are rasterised at that many
    /// times the run's size and drawn scaled back, so each lands on one device pixel.
    /// </summary>
    public float PixelScale { get; set; } = 1f;

    public void Draw(SpriteBatch batch, in DrawCommand command)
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

        var scale = new Vector2(1f / pixelScale);
        System.Numerics.Vector2 at = command.ScreenPosition;
        var position = new Vector2(MathF.Round(at.X * pixelScale) / pixelScale, MathF.Round(at.Y * pixelScale) / pixelScale);
        if (command.OutlineWidth > 0f && command.OutlineColor.A > 0f)
        {
            XnaColor outline = Premultiply(command.OutlineColor);
            foreach (Vector2 direction in OutlineDirections)
            {
                font.DrawText(batch, command.Text, position + (direction * command.OutlineWidth), outline, scale: scale);
            }
        }

        font.DrawText(batch, command.Text, position, Premultiply(command.Color), scale: scale);
    }

    private static XnaColor Premultiply(EngineColor color)
    {
        float alpha = Math.Clamp(color.A, 0f, 1f);
        return new XnaColor(color.R * alpha, color.G * alpha, color.B * alpha, alpha);
    }
}
