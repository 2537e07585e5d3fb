using System.Collections;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Routines;

/// <summary>
/// A running timed routine. Handles are never reused, so stopping a finished routine through an old
/// handle does nothing.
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

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        Wait = null;
        Awaited = null;
    }
}
