using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Rendering;

/// <summary>The world as every camera sees it, cameras from low to high depth; the lowest clears the screen.</summary>
internal sealed class WorldDrawPass(RendererRegistry registry, Screen screen, FaultLog faults) : IDrawPass
{
    public int Order => 0;

    public void Draw(DrawList list)
    {
        ReadOnlySpan<Camera> cameras = registry.CamerasByDepth();
        if (cameras.Length == 0)
        {
            return;
        }

        list.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Transform = Matrix3x2.CreateScale(screen.Width, screen.Height),
            Color = cameras[0].backgroundColor,
            Source2 = cameras[0],
        });

        ReadOnlySpan<DrawEntry> renderers = registry.SortedRenderers();
        foreach (Camera camera in cameras)
        {
            CameraView view = camera.View;
            foreach (DrawEntry entry in renderers)
            {
                try
                {
                    entry.Renderer.Draw(view, list);
                }
                catch (Exception e)
                {
                    faults.Report(entry.Renderer, "drawing", e);
                }
            }
        }
    }
}
