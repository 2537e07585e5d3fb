using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Desktop.Rendering;

/// <summary>Draws one text command into the renderer's open batch (screen pixels of the draw list).</summary>
public interface ITextDrawer
{
    /// <summary>Called before the frame's batch opens and the back buffer is cleared: the drawer may draw into its own targets.</summary>
    void BeginFrame(GraphicsDevice device);

    void Draw(QuadBatch batch, in DrawCommand command);
}
