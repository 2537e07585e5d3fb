namespace Quellmarch.Engine.Core;

/// <summary>
/// Where <c>await</c> resumes: the world's main thread, at the drain point of <see cref="World.Frame"/>.
/// Behaviour code runs under its behaviour's own context, so a continuation that throws is logged with
/// that object's and component's names. <see cref="Post"/> may be called from any thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ContinuationQueue queue;

    internal MainThreadContext(ContinuationQueue queue, Behaviour? owner)
    {
        this.queue = queue;
        Owner = owner;
    }

    /// <summary>The behaviour whose code awaited, or null for code outside any behaviour.</summary>
    public Behaviour? Owner { get; }

    public override void Post(SendOrPostCallback d, object? state) => queue.Add(d, state, this);

    /// <summary>Runs <paramref name="d"/> at once on the main thread; from another thread, queues it and waits for the drain.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (queue.OnMainThread)
        {
            queue.RunOne(d, state, this);
            return;
        }

        using var done = new ManualResetEventSlim();
        queue.Add(
            _ =>
            {
                try
                {
                    d(state);
                }
                finally
                {
                    done.Set();
                }
            },
            null,
            this);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;
}
