using System.Collections;

namespace Quellmarch.Engine.Rendering;

/// <summary>A draw list read as a list of commands, for those who look at a recorded frame.</summary>
internal sealed class RecordedFrame(DrawList list) : IReadOnlyList<DrawCommand>
{
    public int Count => list.Count;

    public DrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, list.Count);
            return list[index];
        }
    }

    public IEnumerator<DrawCommand> GetEnumerator()
    {
        for (int i = 0; i < list.Count; i++)
        {
            yield return list[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
