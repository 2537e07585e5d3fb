namespace Quellmarch.Engine.Rendering;

/// <summary>Puts a frame's draw list on a screen (MonoGame on the desktop) or records it (headless).</summary>
public interface IRenderBackend
{
    void Submit(DrawList list);
}
