using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Keeps the set of touching pairs from one step to the next and turns the difference into begin, stay
/// and end calls, delivered to the behaviours of both objects in the order of the pairs' keys (the
/// colliders' registration order). Everything lives in reused arrays.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World world;
    private readonly PhysicsRoster roster;
    private Collision2D? collisionA;
    private Collision2D? collisionB;
    private long[] keys = new long[64];

    // This step's pairs as slots and the trigger bit (see Pack), so collecting them copies no references.
    private long[] found = new long[64];
    private ContactPair[] next = new ContactPair[64];
    private int count;
    private long[] liveKeys = new long[64];
    private ContactPair[] live = new ContactPair[64];
    private int liveCount;
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;

    private bool pendingPrune;

    // What the losses were when every live pair last had both sides live; see Losses.
    private int prunedLosses;

    public ContactTracker(World world, PhysicsRoster roster)
    {
        this.world = world;
        this.roster = roster;
    }

    /// <summary>True while contact calls run; removals then wait for <see cref="Prune"/>.</summary>
    public bool Dispatching { get; private set; }

    public int LiveCount => liveCount;

    public void BeginStep() => count = 0;

    /// <summary>
    /// Records a pair, kept when <paramref name="touching"/>; slots and ids are the colliders' own, passed in
    /// so no collider is read. Pairs come in key order: ids and slots are both handed out in registration
    /// order and compaction keeps it, so the broad phase's slot order is the order of the keys.
    /// </summary>
    public void Add(int slotA, int idA, int slotB, int idB, bool trigger, bool touching)
    {
        // The key arrays trade places with the live set's, so the two may differ in length.
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
        }

        if (count == found.Length)
        {
            Array.Resize(ref found, count * 2);
        }

        keys[count] = ((long)idA << 32) | (uint)idB;
        found[count] = Pack(slotA, slotB, trigger);
        count += touching ? 1 : 0;
    }

    private static long Pack(int slotA, int slotB, bool trigger) => ((long)slotA << 32) | ((long)slotB << 1) | (trigger ? 1L : 0L);

    /// <summary>Compares this step's pairs with the last step's, makes them the live set and delivers the calls.</summary>
    public void EndStep()
    {
        if (next.Length < count)
        {
            next = new ContactPair[Math.Max(count, next.Length * 2)];
        }

        // A step has at most a call for each pair now and an end for each pair before: room for that at
        // once, so a step where many pairs end together does not grow the list in the middle of a fight.
        if (events.Length < count + liveCount)
        {
            events = new ContactEvent[Math.Max(count + liveCount, events.Length * 2)];
        }

        eventCount = 0;
        int i = 0;
        int j = 0;
        while (i < count || j < liveCount)
        {
            if (j >= liveCount || (i < count && keys[i] < liveKeys[j]))
            {
                Begin(i);
                i++;
            }
            else if (i >= count || liveKeys[j] < keys[i])
            {
                live[j].A.liveContacts--;
                live[j].B.liveContacts--;
                AddEnded(j);
                j++;
            }
            else
            {
                if (live[j].Trigger == ((found[i] & 1) != 0))
                {
                    // The same two colliders, as ids are never reused.
                    next[i] = live[j];
                    AddEvent(ContactPhase.Stay, i);
                }
                else
                {
                    live[j].A.liveContacts--;
                    live[j].B.liveContacts--;
                    AddEnded(j);
                    Begin(i);
                }

                i++;
                j++;
            }
        }

        int ended = liveCount;
        (keys, liveKeys) = (liveKeys, keys);
        (next, live) = (live, next);
        liveCount = count;
        count = 0;
        Dispatch();
        // The ended pairs' colliders are no longer needed once their calls went out.
        Array.Clear(next, 0, ended);
        Prune();
    }

    /// <summary>Ends every live pair with a side that left the simulation; the survivor is told.</summary>
    public void Prune()
    {
        if (Dispatching)
        {
            pendingPrune = true;
            return;
        }

        if (Losses == prunedLosses)
        {
            return;
        }

        do
        {
            pendingPrune = false;
            prunedLosses = Losses;
            PruneOnce();
        }
        while (pendingPrune);
    }

    private void PruneOnce()
    {
        int kept = 0;
        for (int i = 0; i < liveCount; i++)
        {
            ContactPair pair = live[i];
            if (IsLive(pair.A) && IsLive(pair.B))
            {
                // Nearly always nothing left, so nothing moves; copying a pair onto itself still costs its references.
                if (kept != i)
                {
                    live[kept] = pair;
                    liveKeys[kept] = liveKeys[i];
                }

                kept++;
                continue;
            }

            live[i] = default;
            pair.A.liveContacts--;
            pair.B.liveContacts--;
            if (pair.Entered)
            {
                Dispatching = true;
                Deliver(pair.A, pair.B, pair.Trigger, ContactPhase.Exit);
                Dispatching = false;
            }
        }

        for (int i = kept; i < liveCount; i++)
        {
            live[i] = default;
        }

        liveCount = kept;
    }

    internal static bool IsLive(Collider2D c) => c.slot >= 0 && !c.IsDestroyed;

    /// <summary>
    /// Changes whenever anything is destroyed or a collider leaves: while it stands still, every collider
    /// that was live is live still, and the pairs need no looking at.
    /// </summary>
    private int Losses => world.Destructions + roster.Removals;

    /// <summary>A pair of this step that was not touching before: its colliders are looked up once, here.</summary>
    private void Begin(int index)
    {
        long packed = found[index];
        Collider2D a = roster.Collider((int)(packed >> 32))!;
        Collider2D b = roster.Collider((int)((packed & uint.MaxValue) >> 1))!;
        next[index] = new ContactPair { A = a, B = b, Trigger = (packed & 1) != 0 };
        a.liveContacts++;
        b.liveContacts++;
        AddEvent(ContactPhase.Enter, index);
    }

    private void AddEnded(int liveIndex)
    {
        if (live[liveIndex].Entered)
        {
            AddEvent(ContactPhase.Exit, liveIndex);
        }
    }

    private void AddEvent(ContactPhase phase, int pair)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, eventCount * 2);
        }

        events[eventCount++] = new ContactEvent { Phase = phase, Pair = pair };
    }

    private void Dispatch()
    {
        Dispatching = true;
        // Every pair of this step was found among live colliders; until a call ends one, none needs checking.
        int losses = Losses;
        for (int i = 0; i < eventCount; i++)
        {
            ContactEvent e = events[i];
            // Ended pairs sit in the last step's set, which the swap left in the spare array.
            ref ContactPair pair = ref e.Phase == ContactPhase.Exit ? ref next[e.Pair] : ref live[e.Pair];
            if (e.Phase != ContactPhase.Exit)
            {
                if (Losses != losses && (!IsLive(pair.A) || !IsLive(pair.B)))
                {
                    pair.Entered = false;
                    continue;
                }

                pair.Entered = true;
            }

            Deliver(pair.A, pair.B, pair.Trigger, e.Phase);
        }

        eventCount = 0;
        Dispatching = false;
    }

    private void Deliver(Collider2D a, Collider2D b, bool trigger, ContactPhase phase)
    {
        LifecycleHooks hook = HookFor(trigger, phase);
        if (!a.Listens(hook) && !b.Listens(hook))
        {
            return;
        }

        if (trigger)
        {
            DeliverTrigger(a, b, hook);
            DeliverTrigger(b, a, hook);
            return;
        }

        collisionA ??= new Collision2D(a, b);
        collisionB ??= new Collision2D(b, a);
        collisionA.Collider = a;
        collisionA.OtherCollider = b;
        collisionB.Collider = b;
        collisionB.OtherCollider = a;
        DeliverCollision(a, collisionA, hook);
        DeliverCollision(b, collisionB, hook);
    }

    private void DeliverTrigger(Collider2D self, Collider2D other, LifecycleHooks hook) => Deliver(self, hook, other, null);

    private void DeliverCollision(Collider2D self, Collision2D collision, LifecycleHooks hook) =>
        Deliver(self, hook, collision.OtherCollider, collision);

    /// <summary>Calls one contact callback on every behaviour of the collider's object that overrides it.</summary>
    private void Deliver(Collider2D self, LifecycleHooks hook, Collider2D other, Collision2D? collision)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = self.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.Hooks & hook) != 0 && b.IsActiveAndEnabled)
            {
                SynchronizationContext? previous = SynchronizationContext.Current;
                SynchronizationContext.SetSynchronizationContext(world.ContextOf(b));
                try
                {
                    Call(b, hook, other, collision);
                }
                catch (Exception e)
                {
                    Report(b, hook, e);
                }
                finally
                {
                    SynchronizationContext.SetSynchronizationContext(previous);
                }
            }
        }
    }

    private static void Call(Behaviour b, LifecycleHooks hook, Collider2D other, Collision2D? collision)
    {
        switch (hook)
        {
            case LifecycleHooks.OnTriggerEnter2D:
                b.OnTriggerEnter2D(other);
                break;
            case LifecycleHooks.OnTriggerStay2D:
                b.OnTriggerStay2D(other);
                break;
            case LifecycleHooks.OnTriggerExit2D:
                b.OnTriggerExit2D(other);
                break;
            case LifecycleHooks.OnCollisionEnter2D:
                b.OnCollisionEnter2D(collision!);
                break;
            case LifecycleHooks.OnCollisionStay2D:
                b.OnCollisionStay2D(collision!);
                break;
            default:
                b.OnCollisionExit2D(collision!);
                break;
        }
    }

    private static LifecycleHooks HookFor(bool trigger, ContactPhase phase) => (trigger, phase) switch
    {
        (true, ContactPhase.Enter) => LifecycleHooks.OnTriggerEnter2D,
        (true, ContactPhase.Stay) => LifecycleHooks.OnTriggerStay2D,
        (true, _) => LifecycleHooks.OnTriggerExit2D,
        (false, ContactPhase.Enter) => LifecycleHooks.OnCollisionEnter2D,
        (false, ContactPhase.Stay) => LifecycleHooks.OnCollisionStay2D,
        _ => LifecycleHooks.OnCollisionExit2D,
    };

    private void Report(Behaviour b, LifecycleHooks hook, Exception e) => world.Faults.Report(b, hook.ToString(), e);
}
