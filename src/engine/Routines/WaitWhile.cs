namespace Quellmarch.Engine.Routines;

/// <summary>Waits, checking once per frame, while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}
