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
    private Collision2D? collisionA;
    private Collision2D? collisionB;
    private long[] keys = new long[64];
    private ContactPair[] pairs = new ContactPair[64];
    private int[] firstSlots = new int[64];
    private int count;
    private int slotCount;
    private readonly PairSorter sorter = new();
    private long[] liveKeys = new long[64];
    private ContactPair[] live = new ContactPair[64];
    private int liveCount;
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;

    private bool pendingPrune;

    public ContactTracker(World world)
    {
        this.world = world;
    }

    /// <summary>True while contact calls run; removals then wait for <see cref="Prune"/>.</summary>
    public bool Dispatching { get; private set; }

    public int LiveCount => liveCount;

    /// <summary>Starts collecting a step's pairs among colliders in slots below <paramref name="slots"/>.</summary>
    public void BeginStep(int slots)
    {
        count = 0;
        slotCount = slots;
    }

    /// <summary>Records a touching pair; slots and ids are the colliders' own, passed in so no collider is read.</summary>
    public void Add(Collider2D a, int slotA, int idA, Collider2D b, int slotB, int idB, bool trigger)
    {
        if (idB < idA)
        {
            (a, b) = (b, a);
            (idA, idB) = (idB, idA);
            slotA = slotB;
        }

        if (count == pairs.Length)
        {
            Array.Resize(ref pairs, count * 2);
            Array.Resize(ref keys, count * 2);
        }

        if (count == firstSlots.Length)
        {
            Array.Resize(ref firstSlots, count * 2);
        }

        firstSlots[count] = slotA;

        keys[count] = ((long)idA << 32) | (uint)idB;
        pairs[count] = new ContactPair { A = a, B = b, Trigger = trigger };
        count++;
    }

    /// <summary>Compares this step's pairs with the last step's, makes them the live set and delivers the calls.</summary>
    public void EndStep()
    {
        sorter.Sort(ref keys, ref pairs, firstSlots, count, slotCount);
        eventCount = 0;
        int i = 0;
        int j = 0;
        while (i < count || j < liveCount)
        {
            if (j >= liveCount || (i < count && keys[i] < liveKeys[j]))
            {
                pairs[i].A.liveContacts++;
                pairs[i].B.liveContacts++;
                AddEvent(pairs[i].A, pairs[i].B, pairs[i].Trigger, ContactPhase.Enter, i);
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
                if (live[j].Trigger == pairs[i].Trigger)
                {
                    pairs[i].Entered = live[j].Entered;
                    AddEvent(pairs[i].A, pairs[i].B, pairs[i].Trigger, ContactPhase.Stay, i);
                }
                else
                {
                    AddEnded(j);
                    AddEvent(pairs[i].A, pairs[i].B, pairs[i].Trigger, ContactPhase.Enter, i);
                }

                i++;
                j++;
            }
        }

        (keys, liveKeys) = (liveKeys, keys);
        (pairs, live) = (live, pairs);
        liveCount = count;
        count = 0;
        Dispatch();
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

        do
        {
            pendingPrune = false;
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
                live[kept] = pair;
                liveKeys[kept] = liveKeys[i];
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

    private void AddEnded(int liveIndex)
    {
        ContactPair old = live[liveIndex];
        if (old.Entered)
        {
            AddEvent(old.A, old.B, old.Trigger, ContactPhase.Exit, -1);
        }
    }

    private void AddEvent(Collider2D a, Collider2D b, bool trigger, ContactPhase phase, int pair)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, eventCount * 2);
        }

        events[eventCount++] = new ContactEvent { A = a, B = b, Trigger = trigger, Phase = phase, Pair = pair };
    }

    private void Dispatch()
    {
        Dispatching = true;
        for (int i = 0; i < eventCount; i++)
        {
            ContactEvent e = events[i];
            events[i] = default;
            if (e.Phase != ContactPhase.Exit)
            {
                if (!IsLive(e.A) || !IsLive(e.B))
                {
                    live[e.Pair].Entered = false;
                    continue;
                }

                live[e.Pair].Entered = true;
            }

            Deliver(e.A, e.B, e.Trigger, e.Phase);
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
