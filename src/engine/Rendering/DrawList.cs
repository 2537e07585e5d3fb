namespace Quellmarch.Engine.Rendering;

/// <summary>The draws of one frame, back to front. Reused from frame to frame, so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    // Slots before this may still hold commands (and their references) from this frame or the last.
    private int held;

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref items[index];

    /// <summary>
    /// Empties the list. The slots this frame filled keep their commands until the next frame overwrites them, so a
    /// screen of sprites is not written twice; only what the next frame will not reach is let go of, a frame later.
    /// </summary>
    public void Clear()
    {
        held = Math.Max(held, Count);
        Array.Clear(items, Count, held - Count);
        held = Count;
        Count = 0;
    }

    /// <summary>Swaps contents with <paramref name="other"/>: a frame changes hands without a copy.</summary>
    internal void TradeWith(DrawList other)
    {
        (items, other.items) = (other.items, items);
        (Count, other.Count) = (other.Count, Count);
        (held, other.held) = (other.held, held);
    }

    /// <summary>Drops every draw after the first <paramref name="count"/>.</summary>
    internal void Truncate(int count)
    {
        held = Math.Max(held, Count);
        Count = count;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = command;
    }

    /// <summary>
    /// The next slot, filled in place by the caller, which sets every field: it may still hold an earlier frame's
    /// command. No command is built and then copied in.
    /// </summary>
    internal ref DrawCommand Append()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        return ref items[Count++];
    }

    public ReadOnlySpan<DrawCommand> AsSpan() => items.AsSpan(0, Count);
}
