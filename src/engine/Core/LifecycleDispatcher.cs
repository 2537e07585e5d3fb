/*
 * Tracks each behaviour from awakening to destruction through flags on the behaviour itself:
 * awakened, enableCalled, startPending and started. Enable puts a behaviour in the pass lists its
 * hooks call for and queues its Start; RunStarts drains that queue; the three Run passes then walk
 * the lists and skip whatever has not started. So a behaviour gets no per-frame call until
 * RunStarts has run after its Enable. Disable and Unregister take it out of the lists again.
 */
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Calls the lifecycle methods of behaviours, only those a type overrides, and keeps one broken
/// behaviour from stopping the frame: an exception is logged with the object's and component's names.
/// </summary>
internal sealed class LifecycleDispatcher
{
    private readonly World world;
    private readonly BehaviourList<UpdatePass> updates = new();
    private readonly BehaviourList<FixedUpdatePass> fixedUpdates = new();
    private readonly BehaviourList<LateUpdatePass> lateUpdates = new();
    private readonly List<Behaviour> pendingStarts = [];
    /// <summary>
    /// Holds the batch being walked, so a Start that enables other behaviours can add to
    /// pendingStarts without breaking the enumeration.
    /// </summary>
    private readonly List<Behaviour> startBatch = [];

    public LifecycleDispatcher(World world)
    {
        this.world = world;
    }

    public void Awaken(Behaviour b)
    {
        if (b.awakened)
        {
            return;
        }

        // Set before the call, so an Awake that leads back here does not run twice.
        b.awakened = true;
        if ((b.hooks & LifecycleHooks.Awake) != 0)
        {
            Guard(b, "Awake", static x => x.Awake());
        }
    }

    public void Enable(Behaviour b)
    {
        if (b.enableCalled || b.IsDestroyed)
        {
            return;
        }

        b.enableCalled = true;
        if ((b.hooks & LifecycleHooks.OnEnable) != 0)
        {
            Guard(b, "OnEnable", static x => x.OnEnable());
        }

        // OnEnable may itself have disabled or destroyed the behaviour; registering it now would
        // leave a disabled behaviour in the lists.
        if (!b.enableCalled || b.IsDestroyed)
        {
            return;
        }

        if ((b.hooks & LifecycleHooks.Update) != 0 && !b.UpdatesHeld)
        {
            updates.Add(b);
        }

        if ((b.hooks & LifecycleHooks.FixedUpdate) != 0)
        {
            fixedUpdates.Add(b);
        }

        if ((b.hooks & LifecycleHooks.LateUpdate) != 0)
        {
            lateUpdates.Add(b);
        }

        // Disabling and enabling again before RunStarts finds startPending still set, so the
        // behaviour is queued once.
        if (!b.started && !b.startPending)
        {
            b.startPending = true;
            pendingStarts.Add(b);
        }
    }

    public void Disable(Behaviour b)
    {
        Unregister(b);
        if (!b.enableCalled)
        {
            return;
        }

        b.enableCalled = false;
        if ((b.hooks & LifecycleHooks.OnDisable) != 0)
        {
            Guard(b, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Takes a behaviour out of the Update pass or back in, as its pause says.</summary>
    public void RefreshUpdate(Behaviour b)
    {
        if (b.UpdatesHeld)
        {
            updates.Remove(b);
        }
        else if (b.enableCalled && !b.IsDestroyed && (b.hooks & LifecycleHooks.Update) != 0)
        {
            updates.Add(b);
        }
    }

    public void Unregister(Behaviour b)
    {
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    public void Destroyed(Behaviour b)
    {
        // A behaviour that never awoke gets no OnDestroy, and clearing the flag before the call
        // keeps a nested Destroyed from repeating it.
        if (b.awakened && (b.hooks & LifecycleHooks.OnDestroy) != 0)
        {
            b.awakened = false;
            Guard(b, "OnDestroy", static x => x.OnDestroy());
        }

        b.awakened = false;
    }

    /// <summary>Runs <c>Start</c> for every behaviour enabled since the last call, in the order they were enabled.</summary>
    public void RunStarts()
    {
        // Loops until the queue stays empty, so behaviours enabled by a Start get their own Start
        // in this same call.
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (Behaviour b in startBatch)
            {
                b.startPending = false;
                // One disabled while waiting keeps started false, so its next Enable queues it
                // again.
                if (b.started || b.IsDestroyed || !b.enableCalled)
                {
                    continue;
                }

                // Set before Start runs, so a behaviour whose Start throws still receives its
                // per-frame calls.
                b.started = true;
                if ((b.hooks & LifecycleHooks.Start) != 0)
                {
                    Guard(b, "Start", static x => x.Start());
                }
            }

            startBatch.Clear();
        }
    }

    public void RunUpdate() => Run(updates);

    public void RunFixedUpdate() => Run(fixedUpdates);

    public void RunLateUpdate() => Run(lateUpdates);

    private void Run<TPass>(BehaviourList<TPass> list)
        where TPass : struct, IFramePass
    {
        // Behaviours enabled during the pass wait for the next frame, after their Start.
        SynchronizationContext? previous = SynchronizationContext.Current;
        // Fixed before the loop: with 3 entries, a fourth added during the pass lands beyond the
        // end and is not reached.
        int end = list.Count;
        for (int i = 0; i < end; i++)
        {
            Behaviour? b = list[i];
            if (b is null || !b.started)
            {
                continue;
            }

            SynchronizationContext.SetSynchronizationContext(world.ContextOf(b));
            try
            {
                TPass.Call(b);
            }
            catch (Exception e)
            {
                // Goes through FaultLog, which writes a repeating fault once, whereas Guard logs
                // every throw.
                world.Faults.Report(b, TPass.Name, e);
            }
        }

        SynchronizationContext.SetSynchronizationContext(previous);
        list.Compact();
    }

    private void Guard(Behaviour b, string phase, Action<Behaviour> call)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.ContextOf(b));
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Report(b, phase, e);
        }
        finally
        {
            // Restores the caller's context, since these calls can nest, as when an Update enables
            // another behaviour.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void Report(Behaviour b, string phase, Exception e) =>
        world.Log.Write(LogLevel.Error, $"{b.SceneObject.Name}/{b.GetType().Name} threw in {phase}: {e}");
}
