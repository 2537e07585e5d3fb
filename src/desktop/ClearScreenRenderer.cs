using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Desktop;

/// <summary>Stands in until the sprite renderer lands: fills the game view with one colour.</summary>
public sealed class ClearScreenRenderer : IRenderBackend, IDisposable
{
    private readonly SpriteBatch batch;
    private readonly Texture2D white;

    public ClearScreenRenderer(GraphicsDevice device)
    {
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
    }

    /// <summary>The game view in back-buffer pixels.</summary>
    public Rectangle Target { get; set; }

    public void Submit(DrawList list)
    {
        batch.Begin();
        batch.Draw(white, Target, new Color(24, 24, 32));
        batch.End();
    }

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
    }
}
