namespace Quellmarch.Engine.Routines;

/// <summary>Waits this many seconds of real time, paused or not.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}
