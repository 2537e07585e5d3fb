namespace Quellmarch.Engine.UI;

/// <summary>A list of calls a widget makes when something happens (a click, a new value). Listeners run in the order added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Runs the listeners present when it starts; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (dirty)
        {
            snapshot = [.. listeners];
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
                Logging.Log.Error($"UI listener {listener.Method.Name} threw: {e}");
            }
        }
    }
}
