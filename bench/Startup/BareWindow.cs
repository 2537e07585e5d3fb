using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quellmarch.Bench.Startup;

/// <summary>
/// The yardstick of start-up: a bare MonoGame window that says when its first frame is drawn and closes, or
/// with <see cref="StayOpen"/> keeps drawing empty frames until it is stopped (to read its memory). With
/// <see cref="OneSprite"/> each frame also draws one sprite, so the GPU driver builds its sprite shader, which
/// any game that draws pays for (under a software driver, a sizeable part of start-up time and memory).
/// </summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    public const string Argument = "bare-window";
    public const string StayOpen = "--stay-open";
    public const string OneSprite = "--one-sprite";
    public const string FirstFrame = "bare first frame";

    private readonly bool stayOpen;
    private readonly bool oneSprite;
    private SpriteBatch? batch;
    private Texture2D? white;
    private bool drawn;

    public BareWindow(bool stayOpen, bool oneSprite)
    {
        this.stayOpen = stayOpen;
        this.oneSprite = oneSprite;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "Quellmarch bare window";
    }

    protected override void LoadContent()
    {
        if (oneSprite)
        {
            batch = new SpriteBatch(GraphicsDevice);
            white = new Texture2D(GraphicsDevice, 1, 1);
            white.SetData([Color.White]);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            batch?.Dispose();
            white?.Dispose();
        }

        base.Dispose(disposing);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (batch is not null && white is not null)
        {
            batch.Begin();
            batch.Draw(white, new Rectangle(16, 16, 64, 64), Color.White);
            batch.End();
        }

        base.Draw(gameTime);
        if (!drawn)
        {
            drawn = true;
            Console.WriteLine(FirstFrame);
            if (!stayOpen)
            {
                Exit();
            }
        }
    }
}
