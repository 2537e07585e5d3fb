/*
 * Keeps one world's pending calls in a flat list and fires those that are due each time Run is
 * called. Schedule turns a method name into a delegate bound to the owner and appends an entry
 * with an absolute due time; Run walks the list by index and moves repeating entries on by their
 * rate. Cancelling only marks an entry, and RemoveCancelled takes it out, at once outside Run or
 * else when Run ends. A listed entry counts once in its owner's heldInvokes, so adding and
 * removing must keep that count in step.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Routines;

/// <summary>
/// Delayed and repeating calls of a behaviour's no-argument method by name, on game time. Due times are
/// absolute, so a repeating call keeps its rhythm however the frames fall.
/// </summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// Failed searches are stored as null too, so a wrong name costs one search per type, though
    /// each Schedule call still logs it.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly World world;
    private readonly List<Entry> entries = [];
    private readonly Stack<Entry> spare = new();
    private bool running;

    public InvokeScheduler(World world)
    {
        this.world = world;
    }

    public void Schedule(Behaviour owner, string methodName, float delay, float rate)
    {
        MethodInfo? method = Methods.GetOrAdd((owner.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        if (method is null)
        {
            world.Log.Write(LogLevel.Error, $"{owner}: no method named {methodName} without arguments to invoke");
            return;
        }

        // The owner remembers only its latest bound delegate. Scheduling the same name again
        // reuses it; alternating two names binds a new one each time.
        if (owner.invoked is not { } bound || !ReferenceEquals(bound.Name, methodName) && bound.Name != methodName)
        {
            bound = (methodName, (Action)method.CreateDelegate(typeof(Action), owner));
            owner.invoked = bound;
        }

        Entry entry = spare.TryPop(out Entry? kept) ? kept : new Entry();
        // A negative delay counts as zero: at game time 10, a delay of -2 gives a due time of 10.
        entry.Set(owner, bound.Name, bound.Call, world.Clock.GameTime + Math.Max(0f, delay), rate);
        entries.Add(entry);
        owner.heldInvokes++;
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        if (owner.heldInvokes == 0)
        {
            return;
        }

        foreach (Entry e in entries)
        {
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName))
            {
                // Entries are only marked here because a call fired by Run may cancel, and
                // compacting then would shift the indices Run is using.
                e.Cancelled = true;
            }
        }

        if (!running)
        {
            RemoveCancelled();
        }
    }

    public bool IsScheduled(Behaviour owner, string methodName)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    public void Run()
    {
        double now = world.Clock.GameTime;
        running = true;
        // The end is fixed first, so entries added by the calls themselves wait for the next Run
        // even when already due.
        int end = entries.Count;
        for (int i = 0; i < end; i++)
        {
            Entry e = entries[i];
            int firings = 0;
            // A late entry catches up in one Run: due 10, rate 0.5, now 11.2 fires for 10, 10.5
            // and 11 and leaves 11.5. After 64 firings the rest stays due for the next Run.
            while (!e.Cancelled && e.Due <= now && firings++ < 64)
            {
                if (e.Owner.IsDestroyed)
                {
                    e.Cancelled = true;
                    break;
                }

                // The entry is moved on or ended before its call, so a one-shot is no longer
                // reported by IsScheduled while it runs.
                if (e.Rate > 0f)
                {
                    e.Due += e.Rate;
                }
                else
                {
                    e.Cancelled = true;
                }

                SynchronizationContext? previous = SynchronizationContext.Current;
                SynchronizationContext.SetSynchronizationContext(world.ContextOf(e.Owner));
                try
                {
                    e.Call();
                }
                catch (Exception ex)
                {
                    world.Faults.Report(e.Owner, e.Name, ex);
                }
                finally
                {
                    SynchronizationContext.SetSynchronizationContext(previous);
                }
            }
        }

        running = false;
        RemoveCancelled();
    }

    private void RemoveCancelled()
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (!e.Cancelled)
            {
                entries[kept++] = e;
                continue;
            }

            e.Owner.heldInvokes--;
            // Drops the owner and delegate so a spare entry does not keep them alive; the owner's
            // count must be lowered before this.
            e.Set(null!, "", null!, 0d, 0f);
            spare.Push(e);
        }

        entries.RemoveRange(kept, entries.Count - kept);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Each level is searched by itself, most derived first, because a lookup on the derived
        // type alone would miss private methods of base classes. A match that returns a value is
        // passed over.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>One scheduled call; ended entries are kept and filled again, so scheduling allocates nothing once warm.</summary>
    private sealed class Entry
    {
        public Behaviour Owner { get; private set; } = null!;

        public string Name { get; private set; } = "";

        public Action Call { get; private set; } = null!;

        public double Due { get; set; }

        public float Rate { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Behaviour owner, string name, Action call, double due, float rate)
        {
            Owner = owner;
            Name = name;
            Call = call;
            Due = due;
            Rate = rate;
            Cancelled = false;
        }
    }
}
