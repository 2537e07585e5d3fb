namespace Quellmarch.Engine.Rendering;

/// <summary>Keeps a copy of the last frame's draws so headless tests can assert what would be on screen.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<DrawCommand> last = [];

    public IReadOnlyList<DrawCommand> LastFrame => last;

    public int FramesSubmitted { get; private set; }

    public void Submit(DrawList list)
    {
        last.Clear();
        foreach (DrawCommand command in list.AsSpan())
        {
            last.Add(command);
        }

        FramesSubmitted++;
    }
}
