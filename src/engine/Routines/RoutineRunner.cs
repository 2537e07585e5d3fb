/*
 * Steps enumerator-based routines for one world. Start runs a body up to its first wait and puts
 * it in the started list; Run resumes those in the running list whose wait is over, drops the
 * finished ones and then takes in the started ones. Advance drives the innermost enumerator on a
 * routine's stack, Suspend turns each yielded value into a wait, and Ready tests that wait on
 * later frames. Stopping only finishes a routine; it stays listed, and counted in its owner's
 * heldRoutines, until Run releases it.
 */
using System.Collections;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Routines;

/// <summary>
/// Runs the timed routines of one world after the frame's <c>Update</c>. A routine advances to its next
/// wait when started and then once per frame whose wait is over: <c>null</c> waits one frame, the wait
/// types wait game or real seconds or for a condition, and a nested enumerator or <see cref="Routine"/>
/// is waited for until it ends. Game-time waits compare against absolute game time.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = [];
    private readonly List<Routine> started = [];

    public RoutineRunner(World world)
    {
        this.world = world;
    }

    public int Count => running.Count + started.Count;

    public Routine Start(Behaviour owner, IEnumerator<object?> body) => Start(owner, (IEnumerator)body);

    public Routine Start(Behaviour owner, IEnumerator? body, Routine? reuse = null)
    {
        // A refused start still gives a handle that is already done, so another routine that
        // yields it goes straight on.
        if (body is null || owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            return Routine.Finished();
        }

        Routine routine;
        // A finished handle may still sit in a list until Run releases it; restarting it then
        // would list and count it twice.
        if (reuse is { IsDone: true, Listed: false } && ReferenceEquals(reuse.Owner, owner))
        {
            routine = reuse;
            routine.Rearm(body);
        }
        else
        {
            routine = new Routine(owner, body);
        }

        // Runs before listing, so a body that ends without waiting is neither listed nor counted.
        Advance(routine);
        if (!routine.IsDone)
        {
            routine.Listed = true;
            started.Add(routine);
            owner.heldRoutines++;
        }

        return routine;
    }

    public void Stop(Routine? routine, Behaviour owner)
    {
        if (routine is not null && routine.Owner == owner)
        {
            routine.Finish();
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.heldRoutines == 0)
        {
            return;
        }

        foreach (Routine r in running)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Finish();
            }
        }

        foreach (Routine r in started)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Finish();
            }
        }
    }

    public void Run()
    {
        // Routines started this frame ran up to their first wait already; they resume from next frame on.
        int end = running.Count;
        for (int i = 0; i < end; i++)
        {
            Routine r = running[i];
            if (!r.IsDone && Ready(r))
            {
                Advance(r);
            }
        }

        // Releasing comes before the started routines move over, so one that was stopped before
        // its first Run stays listed until the next Run ends.
        running.RemoveAll(Release);
        running.AddRange(started);
        started.Clear();
    }

    private static bool Release(Routine r)
    {
        if (!r.IsDone)
        {
            return false;
        }

        r.Owner!.heldRoutines--;
        r.Listed = false;
        return true;
    }

    private bool Ready(Routine r)
    {
        // An inactive or destroyed owner ends the routine for good; activating the object again
        // does not resume it.
        if (r.Owner is { } owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            r.Finish();
            return false;
        }

        // Must come before the switch, since Wait is null while another routine is awaited and
        // would read as ready. If the awaited routine finishes earlier in the same pass, this one
        // resumes in that frame, otherwise in the next.
        if (r.Awaited is { } awaited)
        {
            if (!awaited.IsDone)
            {
                return false;
            }

            r.Awaited = null;
            return true;
        }

        switch (r.Wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return world.Clock.GameTime >= r.ResumeAt;
            case WaitForSecondsRealtime:
                return world.Clock.RealTime >= r.ResumeAt;
            case WaitUntil until:
                return Check(r, until.Condition, true);
            case WaitWhile whileWait:
                return Check(r, whileWait.Condition, false);
            default:
                return true;
        }
    }

    private bool Check(Routine r, Func<bool> condition, bool wanted)
    {
        try
        {
            return condition() == wanted;
        }
        catch (Exception e)
        {
            // A condition that throws ends its routine, so the error is logged once and not every
            // frame.
            Report(r, e);
            r.Finish();
            return false;
        }
    }

    private void Advance(Routine r)
    {
        r.Wait = null;
        while (!r.IsDone)
        {
            IEnumerator top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Report(r, e);
                r.Finish();
                return;
            }

            if (!more)
            {
                // When a nested enumerator ends, the loop goes on with the one that yielded it in
                // the same frame, so nesting adds no extra wait.
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    r.Finish();
                }

                continue;
            }

            if (Suspend(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Sets up what the routine waits for; false when the yielded value needs no waiting.</summary>
    private bool Suspend(Routine r, object? yielded)
    {
        switch (yielded)
        {
            case null:
                return true;
            case WaitForSeconds seconds:
                r.Wait = seconds;
                // At game time 12, a wait of 1.5 resumes in the first Run at 13.5 or later. A wait
                // of 0 still lasts until the next Run.
                r.ResumeAt = world.Clock.GameTime + seconds.Seconds;
                return true;
            case WaitForSecondsRealtime real:
                r.Wait = real;
                r.ResumeAt = world.Clock.RealTime + real.Seconds;
                return true;
            // Takes the condition waits, which are first checked in a later Run and not at the
            // yield, so even a condition that already holds costs a frame.
            case RoutineWait wait:
                r.Wait = wait;
                return true;
            case Routine other:
                if (other.IsDone)
                {
                    return false;
                }

                r.Awaited = other;
                return true;
            case IEnumerator nested:
                // Returning false keeps Advance looping, so the nested enumerator takes its first
                // step immediately.
                r.Frames.Push(nested);
                return false;
            // Any other value acts like null: no wait is set, so Ready lets the routine go on in
            // the next Run.
            default:
                return true;
        }
    }

    private void Report(Routine r, Exception e)
    {
        string owner = r.Owner is null ? "?" : $"{r.Owner.SceneObject.Name}/{r.Owner.GetType().Name}";
        world.Log.Write(LogLevel.Error, $"{owner} threw in a routine: {e}");
    }
}
