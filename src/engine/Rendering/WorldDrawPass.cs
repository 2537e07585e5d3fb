using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Rendering;

/// <summary>The world as every camera sees it, cameras from low to high depth; the lowest clears the screen.</summary>
internal sealed class WorldDrawPass(RendererRegistry registry, Screen screen, FaultLog faults) : IDrawPass
{
    private const int RendererLead = 16;
    private const int TransformLead = 8;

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
            for (int i = 0; i < renderers.Length; i++)
            {
                FetchAhead(renderers, i);
                Renderer renderer = renderers[i].Renderer;
                try
                {
                    renderer.Draw(view, list);
                }
                catch (Exception e)
                {
                    faults.Report(renderer, "drawing", e);
                }
            }
        }
    }

    /// <summary>
    /// Brings the renderers a few draws ahead into the cache, then their transforms once the renderer
    /// (which names its transform) has had time to arrive.
    /// </summary>
    private static void FetchAhead(ReadOnlySpan<DrawEntry> renderers, int i)
    {
        if (i + RendererLead < renderers.Length)
        {
            CachePrefetch.Object(renderers[i + RendererLead].Renderer, 3);
        }

        if (i + TransformLead < renderers.Length)
        {
            CachePrefetch.Object(renderers[i + TransformLead].Renderer.drawTransform, 3);
        }
    }
}
