namespace Quellmarch.Engine.Core;

/// <summary>
/// Behaviours that receive one kind of frame call, in registration order. Removal leaves a hole that is
/// closed after the pass, so a behaviour may disable or destroy anything while the list is being walked.
/// </summary>
internal sealed class BehaviourList<TPass>
    where TPass : struct, IFramePass
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    public int Count => count;

    public Behaviour? this[int index] => items[index];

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
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref TPass.SlotOf(behaviour);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Behaviour? b = items[read];
            if (b is null)
            {
                continue;
            }

            TPass.SlotOf(b) = write;
            items[write++] = b;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
