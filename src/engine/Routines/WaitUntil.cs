namespace Quellmarch.Engine.Routines;

/// <summary>Waits, checking once per frame, until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}
