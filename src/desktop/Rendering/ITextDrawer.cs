using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Desktop.Rendering;

/// <summary>Draws one text command into the renderer's open batch (screen pixels of the draw list).</summary>
public interface ITextDrawer
{
    void Draw(SpriteBatch batch, in DrawCommand command);
}
