namespace Quellmarch.Engine.UI;

/// <summary>A list of calls that receive a widget's new value. Listeners run in the order added.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Runs the listeners present when it starts; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = [.. listeners];
            dirty = false;
        }

        foreach (Action<T> listener in snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Logging.Log.Error($"UI listener {listener.Method.Name} threw: {e}");
            }
        }
    }
}
