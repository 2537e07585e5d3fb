/*
 * Checks how routines start, wait, end and have their handles reused. StartRoutine runs a body at
 * once up to its first wait, and stepping the host resumes it; Runner's iterators write to steps,
 * so a test reads progress from that list. The expected counts show that a yielded null is resumed
 * not in the first frame after a start but in the second, which is why two frames are stepped to
 * get one resume.
 */
using System.Collections;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Routines;

namespace Quellmarch.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour
    {
        public List<string> steps = [];

        public IEnumerator Counting()
        {
            for (int i = 0; i < 100; i++)
            {
                steps.Add($"tick{i}");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            steps.Add("outer-start");
            yield return Inner();
            steps.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            steps.Add("inner");
            yield return new WaitForSeconds(0.1f);
            steps.Add("inner-end");
        }

        public IEnumerator Until(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            steps.Add("condition met");
        }
    }

    /// <summary>A body that can be run again: waits one frame, then counts a run.</summary>
    private sealed class Again(Runner runner) : IEnumerator
    {
        /// <summary>
        /// Keeps its value between runs; without Reset it would stay above zero and the next run
        /// would end at once.
        /// </summary>
        private int step;

        public int Runs { get; private set; }

        public object? Current => null;

        public bool MoveNext()
        {
            if (step++ == 0)
            {
                return true;
            }

            Runs++;
            runner.steps.Clear();
            return false;
        }

        /// <summary>
        /// Iterator methods throw NotSupportedException on Reset, so a hand-written body is needed
        /// to run again without allocating a new one.
        /// </summary>
        public void Reset() => step = 0;
    }

    [Fact]
    public void A_handle_its_owner_kept_is_reused_once_its_routine_ended_and_never_while_it_runs_or_for_another()
    {
        Runner runner = SceneObject.Create("r").AddComponent<Runner>();
        Runner other = SceneObject.Create("o").AddComponent<Runner>();
        var body = new Again(runner);
        Routine first = runner.StartRoutine(body, null);
        // The first routine is still waiting, so its handle can't be taken over and a new one is
        // made.
        Routine whileRunning = runner.StartRoutine(runner.Counting(), first);
        Assert.NotSame(first, whileRunning);

        host.StepFrames(2);
        Assert.True(first.IsDone);
        // The handle is finished now, but it belongs to runner, so another owner gets one of its
        // own.
        Assert.NotSame(first, other.StartRoutine(other.Counting(), first));

        body.Reset();
        Routine second = runner.StartRoutine(body, first);
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        host.StepFrames(2);
        Assert.Equal(2, body.Runs);

        for (int i = 0; i < 5; i++)
        {
            body.Reset();
            second = runner.StartRoutine(body, second);
            host.StepFrames(2);
        }

        // The Counting routines would go on building strings as frames pass, which would show up
        // in the measured bytes.
        runner.StopAllRoutines();
        other.StopAllRoutines();
        host.StepFrames(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            body.Reset();
            second = runner.StartRoutine(body, second);
            host.StepFrames(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One run at first, one on reuse, five warming up and ten measured: 1 + 1 + 5 + 10 = 17.
        Assert.Equal(17, body.Runs);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_nested_routines_are_waited_for()
    {
        Runner runner = SceneObject.Create("r").AddComponent<Runner>();
        runner.StartRoutine(runner.Outer());
        Assert.Equal(["outer-start", "inner"], runner.steps);

        // Longer than Inner's 0.1 s wait, and enough for Outer to go on after it within the same
        // call.
        host.Step(0.2f);
        Assert.Equal(["outer-start", "inner", "inner-end", "outer-end"], runner.steps);
    }

    [Fact]
    public void A_routine_dies_with_its_owner_and_with_its_objects_deactivation()
    {
        Runner destroyed = SceneObject.Create("d").AddComponent<Runner>();
        Runner deactivated = SceneObject.Create("x").AddComponent<Runner>();
        destroyed.StartRoutine(destroyed.Counting());
        deactivated.StartRoutine(deactivated.Counting());
        host.StepFrames(2);

        EngineObject.Destroy(destroyed.SceneObject);
        deactivated.SceneObject.SetActive(false);
        host.StepFrames(5);
        // Active again for five frames, yet the count stays at 2 (tick0 and tick1), so
        // reactivating does not resume a stopped routine.
        deactivated.SceneObject.SetActive(true);
        host.StepFrames(5);

        Assert.Equal(2, destroyed.steps.Count);
        Assert.Equal(2, deactivated.steps.Count);
    }

    [Fact]
    public void Deactivating_stops_the_owners_routines_even_after_its_earlier_ones_ended()
    {
        Runner runner = SceneObject.Create("r").AddComponent<Runner>();
        // Outer ends within the 0.2 s step, so the owner has a finished routine behind it before
        // Counting starts.
        runner.StartRoutine(runner.Outer());
        host.Step(0.2f);
        runner.StartRoutine(runner.Counting());
        host.StepFrames(2);

        // Back on before the runner looks again: only stopping at deactivation can end it.
        runner.SceneObject.SetActive(false);
        runner.SceneObject.SetActive(true);
        host.StepFrames(3);

        Assert.Equal(["tick0", "tick1"], runner.steps.Where(s => s.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stopping_through_a_handle_stops_only_that_routine_and_stale_handles_are_harmless()
    {
        Runner runner = SceneObject.Create("r").AddComponent<Runner>();
        bool open = false;
        Routine waiting = runner.StartRoutine(runner.Until(() => open));
        Routine counting = runner.StartRoutine(runner.Counting());
        host.StepFrames(1);
        runner.StopRoutine(counting);
        // The repeated stop, and the later one on waiting after it has finished, must do nothing.
        runner.StopRoutine(counting);
        open = true;
        host.StepFrames(3);
        runner.StopRoutine(waiting);

        Assert.True(counting.IsDone);
        Assert.True(waiting.IsDone);
        Assert.Equal(["tick0", "condition met"], runner.steps);
    }
}
