using Microsoft.Xna.Framework;

namespace Quellmarch.Bench.Startup;

/// <summary>
/// The yardstick of start-up: a bare MonoGame window that says when its first frame is drawn and closes, or
/// with <see cref="StayOpen"/> keeps drawing empty frames until it is stopped (to read its memory).
/// </summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    public const string Argument = "bare-window";
    public const string StayOpen = "--stay-open";
    public const string FirstFrame = "bare first frame";

    private readonly bool stayOpen;
    private bool drawn;

    public BareWindow(bool stayOpen)
    {
        this.stayOpen = stayOpen;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "Quellmarch bare window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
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
