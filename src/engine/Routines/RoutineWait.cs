namespace Quellmarch.Engine.Routines;

/// <summary>What a routine may yield to wait. Waits hold no per-run state, so one instance can be reused.</summary>
public abstract class RoutineWait;
