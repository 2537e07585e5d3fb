using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Rendering;

/// <summary>The world as every camera sees it, cameras from low to high depth; the lowest clears the screen.</summary>
internal sealed class WorldDrawPass(RendererRegistry registry, Screen screen, FaultLog faults) : IDrawPass
{
    private const int RendererLead = 16;
    private const int TransformLead = 8;

    // Drawing reads a sprite renderer from end to end (224 bytes past its header) and a transform up to the end
    // of its world matrix (152 bytes). Missing the last line of either costs a third of the pass.
    private const int RendererBytes = 224;
    private const int TransformBytes = 152;

    public int Order => 0;

    public void Draw(DrawList list)
    {
        ReadOnlySpan<Camera> cameras = registry.CamerasByDepth();
        if (cameras.Length == 0)
        {
            registry.Tidy();
            return;
        }

        list.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Transform = Matrix3x2.CreateScale(screen.Width, screen.Height),
            Color = cameras[0].backgroundColor,
            Source2 = cameras[0],
        });

        DrawFirst(cameras[0].View, list);
        ReadOnlySpan<DrawEntry> renderers = registry.Order();
        for (int c = 1; c < cameras.Length; c++)
        {
            CameraView view = cameras[c].View;
            for (int i = 0; i < renderers.Length; i++)
            {
                FetchAhead(renderers, i);
                DrawOne(renderers[i].Renderer, view, list);
            }
        }
    }

    /// <summary>
    /// The first camera's walk also keeps the order: it drops renderers removed since the last frame and checks
    /// each key while the renderer is in the cache for drawing anyway. A renderer whose layer or order changed
    /// makes the walk undo its draws, sort, and draw again, so the frame is drawn in its new order at once.
    /// </summary>
    private void DrawFirst(in CameraView view, DrawList list)
    {
        int start = list.Count;
        Span<DrawEntry> entries = registry.Order();
        int live = 0;
        bool keysChanged = false;
        for (int i = 0; i < entries.Length; i++)
        {
            FetchAhead(entries, i);
            ref DrawEntry entry = ref entries[i];
            if (!entry.Refresh(ref keysChanged))
            {
                continue;
            }

            // Moved down only behind a removal: the entry is already where it belongs otherwise.
            if (live != i)
            {
                entries[live] = entry;
            }

            live++;
            if (!keysChanged)
            {
                DrawOne(entry.Renderer, view, list);
            }
        }

        registry.Settle(live, keysChanged);
        if (!keysChanged)
        {
            return;
        }

        list.Truncate(start);
        ReadOnlySpan<DrawEntry> sorted = registry.Order();
        for (int i = 0; i < sorted.Length; i++)
        {
            FetchAhead(sorted, i);
            DrawOne(sorted[i].Renderer, view, list);
        }
    }

    private void DrawOne(Renderer renderer, in CameraView view, DrawList list)
    {
        try
        {
            renderer.Draw(view, list);
        }
        catch (Exception e)
        {
            faults.Report(renderer, "drawing", e);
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
            CachePrefetch.Object(renderers[i + RendererLead].Renderer, RendererBytes);
        }

        if (i + TransformLead < renderers.Length)
        {
            CachePrefetch.Object(renderers[i + TransformLead].Renderer.drawTransform, TransformBytes);
        }
    }
}
