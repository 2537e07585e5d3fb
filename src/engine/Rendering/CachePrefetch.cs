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

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="obj"/>; nothing where the processor has no hint.</summary>
    public static unsafe void Object(object? obj, int lines)
    {
        if (!Sse.IsSupported || obj is null)
        {
            return;
        }

        // The address is only a hint: if the collector moves the object meanwhile, the hint is wasted, never wrong.
        byte* at = (byte*)Unsafe.As<object, nint>(ref obj);
        for (int i = 0; i < lines; i++)
        {
            Sse.Prefetch0(at + (i * Line));
        }
    }
}
