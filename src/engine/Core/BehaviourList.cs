namespace Quellmarch.Engine.Core;

/// <summary>
/// Behaviours that receive one kind of frame call, in registration order. Removal leaves a hole that is
/// closed after the pass, so a behaviour may disable or destroy anything while the list is being walked.
/// </summary>
internal sealed class BehaviourList<TPass>
    where TPass : struct, IFramePass
{
    // Entries rather than a Behaviour[]: storing into an array of a struct skips the covariance check a
    // reference array pays on every write, and compaction writes thousands a frame in a fight.
    private Entry[] items = new Entry[64];
    private int count;
    private int firstHole = int.MaxValue;

    public int Count => count;

    public Behaviour? this[int index] => items[index].Behaviour;

    public void Add(Behaviour behaviour)
    {
        ref int slot = ref TPass.SlotOf(behaviour);
        if (slot >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        slot = count;
        items[count++].Behaviour = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref TPass.SlotOf(behaviour);
        if (slot < 0)
        {
            return;
        }

        items[slot].Behaviour = null;
        firstHole = Math.Min(firstHole, slot);
        slot = -1;
    }

    /// <summary>Closes the holes left by removals, keeping the order; what lies before the first hole stays put.</summary>
    public void Compact()
    {
        if (firstHole >= count)
        {
            firstHole = int.MaxValue;
            return;
        }

        int write = firstHole;
        for (int read = firstHole; read < count; read++)
        {
            Behaviour? b = items[read].Behaviour;
            if (b is null)
            {
                continue;
            }

            TPass.SlotOf(b) = write;
            items[write++].Behaviour = b;
        }

        Array.Clear(items, write, count - write);
        count = write;
        firstHole = int.MaxValue;
    }

    private struct Entry
    {
        public Behaviour? Behaviour;
    }
}
