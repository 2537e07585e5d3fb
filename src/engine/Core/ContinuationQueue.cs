using System.Collections.Concurrent;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Core;

/// <summary>
/// The continuations posted to a world's main-thread contexts, from any thread, run by the frame in the
/// order they arrived. An exception is logged like a behaviour's and never leaves the frame.
/// </summary>
internal sealed class ContinuationQueue
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, MainThreadContext Context)> pending = new();
    private readonly World world;
    private int mainThreadId = Environment.CurrentManagedThreadId;

    public ContinuationQueue(World world)
    {
        this.world = world;
    }

    public bool OnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public void Add(SendOrPostCallback callback, object? state, MainThreadContext context) => pending.Enqueue((callback, state, context));

    /// <summary>Runs what was queued before the call; what those continuations queue waits for the next frame.</summary>
    public void Run()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (pending.IsEmpty)
        {
            return;
        }

        for (int count = pending.Count; count > 0 && pending.TryDequeue(out var item); count--)
        {
            RunOne(item.Callback, item.State, item.Context);
        }
    }

    public void RunOne(SendOrPostCallback callback, object? state, MainThreadContext context)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            callback(state);
        }
        catch (Exception e)
        {
            string message = context.Owner is { } owner
                ? $"{owner} threw in an async continuation: {e}"
                : $"An async continuation threw: {e}";
            world.Log.Write(LogLevel.Error, message);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
