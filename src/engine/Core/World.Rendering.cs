/*
 * Builds each frame from draw passes, which fill one shared list in ascending Order before the
 * backend receives it. World set-up adds the world pass first, then the UI.
 */
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Core;

public sealed partial class World
{
    private readonly List<IDrawPass> drawPasses = [];
    private readonly DrawList drawList = new();

    public Screen Screen { get; } = new();

    /// <summary>Where frames go; a headless world records them.</summary>
    public IRenderBackend RenderBackend { get; set; } = new RecordingRenderBackend();

    /// <summary>The enabled cameras and renderers the world pass draws.</summary>
    internal RendererRegistry Renderers { get; } = new();

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => Renderers.Cameras;

    public void AddDrawPass(IDrawPass pass)
    {
        drawPasses.Add(pass);
        // List.Sort is unstable, so passes with equal Order may end up in either sequence.
        drawPasses.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveDrawPass(IDrawPass pass) => drawPasses.Remove(pass);

    partial void InitializeRendering() => AddDrawPass(new WorldDrawPass(Renderers, Screen, Faults));

    partial void RenderFrame()
    {
        // The list is reused, so the last frame's content has to go first.
        drawList.Clear();
        foreach (IDrawPass pass in drawPasses)
        {
            // A pass that throws loses only the rest of its own drawing; later passes still run.
            try
            {
                pass.Draw(drawList);
            }
            catch (Exception e)
            {
                Faults.Report(pass.GetType().Name, "drawing", e);
            }
        }

        // Caught so that RunFrame still reaches Clock.EndFrame.
        try
        {
            RenderBackend.Submit(drawList);
        }
        catch (Exception e)
        {
            Faults.Report(RenderBackend.GetType().Name, "submitting the frame", e);
        }
    }
}
