namespace Quellmarch.Engine.Rendering;

/// <summary>Adds one layer of the picture to the frame's draw list (the world through the cameras, then the UI canvases).</summary>
public interface IDrawPass
{
    /// <summary>Passes run from low to high order; later passes are drawn on top.</summary>
    int Order { get; }

    void Draw(DrawList list);
}
