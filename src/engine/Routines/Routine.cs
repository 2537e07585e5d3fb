using System.Collections;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Routines;

/// <summary>
/// A running timed routine. The engine never reuses a handle, so stopping a finished routine through an old
/// handle does nothing; only its owner may start a new routine on a handle it kept (see
/// <see cref="Behaviour.StartRoutine(System.Collections.IEnumerator, Routine?)"/>).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>A handle of a routine that never ran (no world to run it in).</summary>
    internal static Routine Finished() => new(null, Array.Empty<object>().GetEnumerator()) { IsDone = true };

    public Behaviour? Owner { get; }

    public bool IsDone { get; private set; }

    internal RoutineWait? Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal Routine? Awaited { get; set; }

    internal Stack<IEnumerator> Frames => stack;

    /// <summary>Held in the runner's lists; such a handle is not free to start again even once done.</summary>
    internal bool Listed { get; set; }

    internal void Rearm(IEnumerator body)
    {
        IsDone = false;
        stack.Push(body);
    }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        Wait = null;
        Awaited = null;
    }
}
