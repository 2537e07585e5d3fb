using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Rendering;
using EngineColor = Quellmarch.Engine.Maths.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list with one quad batch. The list's screen pixels (<see cref="ScreenWidth"/> ×
/// <see cref="ScreenHeight"/>) are scaled onto <see cref="Viewport"/>, the letterboxed rectangle of the back
/// buffer the window gives; the bars around it are cleared to black. A quad's matrix places its corners
/// directly. A hit flash is a second draw of the sprite's white silhouette tinted with the overlay colour on
/// top of the sprite.
/// </summary>
public sealed class MonoGameRenderer : IRenderBackend, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly Texture2D white;
    private readonly TextureUploader uploader;
    private readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public MonoGameRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new QuadBatch(device);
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
        batch.Begin(BlendState.AlphaBlend, Sampler, DepthStencilState.None, rasterizer, toViewport);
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

        batch.Draw(texture, command.Transform, source, Premultiply(command.Color, 1f), command.FlipX, command.FlipY);
        if (command.OverlayAmount > 0f)
        {
            Texture2D silhouette = gpu is null ? white : uploader.SilhouetteOf(gpu);
            EngineColor overlay = command.Overlay;
            float amount = Math.Clamp(command.OverlayAmount, 0f, 1f) * command.Color.A * overlay.A;
            batch.Draw(silhouette, command.Transform, source, Premultiply(overlay with { A = 1f }, amount), command.FlipX, command.FlipY);
        }
    }

    private static XnaColor Premultiply(EngineColor color, float alphaScale)
    {
        float alpha = Math.Clamp(color.A * alphaScale, 0f, 1f);
        return new XnaColor(color.R * alpha, color.G * alpha, color.B * alpha, alpha);
    }
}
