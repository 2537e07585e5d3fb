using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// Asks the processor to bring an object into the cache before it is read. The draw loops visit thousands
/// of renderers in sorting order, which is no order at all in memory: without this each one waits on a miss.
/// </summary>
internal static class CachePrefetch
{
    private const int Line = 64;

    /// <summary>
    /// Every cache line holding the first <paramref name="bytes"/> of <paramref name="obj"/>; nothing where the processor
    /// has no hint. Objects start anywhere in a line, so that can be one line more than the bytes alone would fill.
    /// </summary>
    public static unsafe void Object(object? obj, int bytes)
    {
        if (!Sse.IsSupported || obj is null)
        {
            return;
        }

        // The address is only a hint: if the collector moves the object meanwhile, the hint is wasted, never wrong.
        byte* at = (byte*)Unsafe.As<object, nint>(ref obj);
        byte* end = at + bytes;
        for (byte* line = (byte*)((nint)at & ~(nint)(Line - 1)); line < end; line += Line)
        {
            Sse.Prefetch0(line);
        }
    }
}
