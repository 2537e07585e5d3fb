using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Content;

/// <summary>The configured calls shared by <see cref="ActionList"/> and <see cref="ActionList{T}"/>.</summary>
public abstract class ActionListBase
{
    [Serialized]
    private List<ActionCall> calls = [];

    public IReadOnlyList<ActionCall> Calls => calls;

    /// <summary>The argument type run-time invocations hand on; null for <see cref="ActionList"/>.</summary>
    internal abstract Type? PassedType { get; }

    public void AddCall(ActionCall call) => calls.Add(call);

    public void RemoveAllCalls() => calls = [];

    internal void RunCalls(object? passed)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            calls[i].Invoke(passed, PassedType);
        }
    }
}
