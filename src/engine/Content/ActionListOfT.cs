using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Content;

/// <summary>
/// An action list handing one argument on: a configured call without a fixed argument whose method takes
/// one parameter of a compatible type receives the invoked value; listeners always do.
/// </summary>
public sealed class ActionList<T> : ActionListBase
{
    private List<Action<T>>? listeners;
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners?.Count ?? 0;

    internal override Type? PassedType => typeof(T);

    public void AddListener(Action<T> listener)
    {
        (listeners ??= []).Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener)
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

    public void Invoke(T argument)
    {
        RunCalls(argument);
        if (dirty)
        {
            snapshot = listeners is null ? [] : [.. listeners];
            dirty = false;
        }

        foreach (Action<T> listener in snapshot)
        {
            try
            {
                listener(argument);
            }
            catch (Exception e)
            {
                Log.Error($"Action listener {listener.Method.Name} threw: {e}");
            }
        }
    }
}
