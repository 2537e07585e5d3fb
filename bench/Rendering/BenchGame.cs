using Microsoft.Xna.Framework;

namespace Quellmarch.Bench.Rendering;

/// <summary>A bare MonoGame game whose only use is to own a window and its graphics device.</summary>
internal sealed class BenchGame : Microsoft.Xna.Framework.Game
{
    public BenchGame()
    {
        Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    public GraphicsDeviceManager Graphics { get; }
}
