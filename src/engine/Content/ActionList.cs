using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Calls configured in a document plus listeners added at run time. <see cref="Invoke"/> runs every
/// configured call, then every listener; each is guarded, so one that throws is logged and the rest run.
/// Listeners are run-time state: a copy of the owner starts without them.
/// </summary>
public sealed class ActionList : ActionListBase
{
    private List<Action>? listeners;
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners?.Count ?? 0;

    internal override Type? PassedType => null;

    public void AddListener(Action listener)
    {
        (listeners ??= []).Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners is not null && listeners.Remove(listener))
        {
            dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners?.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        RunCalls(null);
        if (dirty)
        {
            snapshot = listeners is null ? [] : [.. listeners];
            dirty = false;
        }

        foreach (Action listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"Action listener {listener.Method.Name} threw: {e}");
            }
        }
    }
}
