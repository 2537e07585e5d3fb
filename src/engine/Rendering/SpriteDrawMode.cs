namespace Quellmarch.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (times the object's scale).</summary>
    Simple,

    /// <summary>9-slice: corners keep their size, edges and centre stretch to the renderer's size.</summary>
    Sliced,
}
