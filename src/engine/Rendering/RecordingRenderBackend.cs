namespace Quellmarch.Engine.Rendering;

/// <summary>Keeps the last frame's draws so headless tests can assert what would be on screen.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly DrawList last = new();

    public RecordingRenderBackend() => LastFrame = new RecordedFrame(last);

    public IReadOnlyList<DrawCommand> LastFrame { get; }

    public int FramesSubmitted { get; private set; }

    /// <summary>
    /// Takes the frame's draws over instead of copying them (a crowd makes thousands): the two lists trade
    /// their storage and <paramref name="list"/> is left empty.
    /// </summary>
    public void Submit(DrawList list)
    {
        last.TradeWith(list);
        list.Clear();
        FramesSubmitted++;
    }
}
