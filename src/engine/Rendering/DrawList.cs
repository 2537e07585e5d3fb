namespace Quellmarch.Engine.Rendering;

/// <summary>The draws of one frame, back to front. Reused from frame to frame, so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref items[index];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    /// <summary>Swaps contents with <paramref name="other"/>: a frame changes hands without a copy.</summary>
    internal void TradeWith(DrawList other)
    {
        (items, other.items) = (other.items, items);
        (Count, other.Count) = (other.Count, Count);
    }

    /// <summary>Drops every draw after the first <paramref name="count"/>.</summary>
    internal void Truncate(int count)
    {
        Array.Clear(items, count, Count - count);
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

    /// <summary>A cleared slot at the end, filled in place by the caller: no command is built and then copied in.</summary>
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
