using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Rendering;
using EngineColor = Quellmarch.Engine.Maths.Color;
using NumericsMatrix = System.Numerics.Matrix3x2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list with one SpriteBatch. The list's screen pixels (<see cref="ScreenWidth"/> ×
/// <see cref="ScreenHeight"/>) are scaled onto <see cref="Viewport"/>, the letterboxed rectangle of the back
/// buffer the window gives; the bars around it are cleared to black. A quad's matrix becomes position,
/// rotation and scale (a mirrored matrix becomes a vertical flip). A hit flash is a second draw of the
/// sprite's white silhouette tinted with the overlay colour on top of the sprite.
/// </summary>
public sealed class MonoGameRenderer : IRenderBackend, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly TextureUploader uploader;
    private readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public MonoGameRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([XnaColor.White]);
        uploader = new TextureUploader(device);
        Viewport = new Rectangle(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
    }

    /// <summary>Where on the back buffer the picture goes (the letterboxed 16:9 rectangle).</summary>
    public Rectangle Viewport { get; set; }

    /// <summary>Width in pixels of the draw list's screen (the engine's Screen.Width).</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Draws text commands; until one is set text is skipped.</summary>
    public ITextDrawer? TextDrawer { get; set; }

    /// <summary>Filtering of scaled sprites; point keeps pixel art crisp.</summary>
    public SamplerState Sampler { get; set; } = SamplerState.LinearClamp;

    public void Submit(DrawList list)
    {
        TextDrawer?.BeginFrame(device);
        device.Clear(XnaColor.Black);
        Rectangle target = Viewport;
        float sx = ScreenWidth > 0 ? target.Width / (float)ScreenWidth : 1f;
        float sy = ScreenHeight > 0 ? target.Height / (float)ScreenHeight : 1f;
        Matrix toViewport = Matrix.CreateScale(sx, sy, 1f) * Matrix.CreateTranslation(target.X, target.Y, 0f);
        device.ScissorRectangle = target;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, rasterizer, null, toViewport);
        foreach (ref readonly DrawCommand command in list.AsSpan())
        {
            if (command.Kind == DrawKind.Text)
            {
                TextDrawer?.Draw(batch, command);
            }
            else
            {
                DrawQuad(command);
            }
        }

        batch.End();
    }

    /// <summary>Frees the GPU copy of a texture the resource store has let go of; it uploads again if drawn later.</summary>
    public static void Release(Engine.Content.Texture texture)
    {
        if (texture.BackendHandle is GpuTexture gpu)
        {
            gpu.Image.Dispose();
            gpu.Silhouette?.Dispose();
            texture.BackendHandle = null;
        }
    }

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
        rasterizer.Dispose();
    }

    private void DrawQuad(in DrawCommand command)
    {
        Texture2D texture = white;
        Rectangle source = new(0, 0, 1, 1);
        GpuTexture? gpu = null;
        if (command.Texture is not null)
        {
            gpu = uploader.Get(command.Texture);
            if (gpu is null)
            {
                return;
            }

            texture = gpu.Image;
            source = new Rectangle((int)command.Source.X, (int)command.Source.Y, (int)command.Source.Width, (int)command.Source.Height);
            if (source.Width <= 0 || source.Height <= 0)
            {
                source = texture.Bounds;
            }
        }

        Place(command.Transform, source, command.FlipX, command.FlipY, out Vector2 position, out float rotation, out Vector2 scale, out SpriteEffects effects);
        batch.Draw(texture, position, source, Premultiply(command.Color, 1f), rotation, Vector2.Zero, scale, effects, 0f);
        if (command.OverlayAmount > 0f)
        {
            Texture2D silhouette = gpu is null ? white : uploader.SilhouetteOf(gpu);
            EngineColor overlay = command.Overlay;
            float amount = Math.Clamp(command.OverlayAmount, 0f, 1f) * command.Color.A * overlay.A;
            batch.Draw(silhouette, position, source, Premultiply(overlay with { A = 1f }, amount), rotation, Vector2.Zero, scale, effects, 0f);
        }
    }

    /// <summary>
    /// Splits the unit-square matrix into what SpriteBatch takes. Axes a (along u) and b (along v); when they
    /// are mirrored (negative determinant) b is reversed from the opposite edge and the texture flipped vertically.
    /// </summary>
    private static void Place(in NumericsMatrix m, Rectangle source, bool flipX, bool flipY,
        out Vector2 position, out float rotation, out Vector2 scale, out SpriteEffects effects)
    {
        effects = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        position = new Vector2(m.M31, m.M32);
        if (m.M12 == 0f && m.M21 == 0f && m.M11 > 0f && m.M22 > 0f)
        {
            // Unrotated and unmirrored, as nearly every sprite is.
            rotation = 0f;
            scale = new Vector2(m.M11 / source.Width, m.M22 / source.Height);
            return;
        }

        Vector2 a = new(m.M11, m.M12);
        Vector2 b = new(m.M21, m.M22);
        bool mirrored = (a.X * b.Y) - (a.Y * b.X) < 0f;
        if (mirrored)
        {
            position += b;
            b = -b;
            flipY = !flipY;
        }

        rotation = MathF.Atan2(a.Y, a.X);
        scale = new Vector2(a.Length() / source.Width, b.Length() / source.Height);
        effects = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
    }

    private static XnaColor Premultiply(EngineColor color, float alphaScale)
    {
        float alpha = Math.Clamp(color.A * alphaScale, 0f, 1f);
        return new XnaColor(color.R * alpha, color.G * alpha, color.B * alpha, alpha);
    }
}
