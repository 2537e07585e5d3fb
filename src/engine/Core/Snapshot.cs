using System.Buffers;

namespace Quellmarch.Engine.Core;

/// <summary>
/// A copy of a list to walk while the calls made along the way change the list, in an array borrowed
/// from the shared pool, so walking components and children as objects come and go allocates nothing.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
    where T : class
{
    private readonly T[] items;
    private readonly int count;

    public Snapshot(List<T> list)
    {
        count = list.Count;
        items = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(items);
    }

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public void Dispose() => ArrayPool<T>.Shared.Return(items, clearArray: true);
}
