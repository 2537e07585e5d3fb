/*
 * Checks which timers follow scaled game time and which follow real time. The tests set the static
 * Time.Scale, start waits, delayed calls, tweens or destroys, step the host by seconds or frames,
 * and read the counters that Waiter raises. Some counts are given a range, since a call due at the
 * very end of the stepped time may fall on either side.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.Tweening;

namespace Quellmarch.Engine.Tests.Core;

public sealed class TimeScaleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Waiter : Behaviour
    {
        public int gameWaits;
        public int realWaits;
        public int repeats;
        public int fixedSteps;

        public IEnumerator GameWait()
        {
            yield return new WaitForSeconds(0.5f);
            gameWaits++;
        }

        public IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realWaits++;
        }

        public void Tick() => repeats++;

        protected internal override void FixedUpdate() => fixedSteps++;
    }

    [Fact]
    public void Game_time_stands_still_at_scale_zero_while_real_time_waits_and_unscaled_tweens_go_on()
    {
        SceneObject obj = SceneObject.Create("waiter");
        Waiter waiter = obj.AddComponent<Waiter>();
        SceneObject doomed = SceneObject.Create("doomed");
        SceneObject scaled = SceneObject.Create("scaled");
        SceneObject unscaled = SceneObject.Create("unscaled");

        Time.Scale = 0f;
        waiter.StartRoutine(waiter.GameWait());
        waiter.StartRoutine(waiter.RealWait());
        waiter.InvokeRepeating(nameof(Waiter.Tick), 0.1f, 0.1f);
        EngineObject.Destroy(doomed, 0.2f);
        Tween.Scale(scaled.Transform, 2f, 0.5f);
        // SetUpdate(true) puts this tween on unscaled time, so it finishes while its twin stays at
        // scale one.
        Tween.Scale(unscaled.Transform, 2f, 0.5f).SetUpdate(true);
        host.Step(1f);

        Assert.Equal(0, waiter.gameWaits);
        Assert.Equal(1, waiter.realWaits);
        Assert.Equal(0, waiter.repeats);
        Assert.Equal(0, waiter.fixedSteps);
        Assert.True(doomed != null);
        Assert.Equal(Vector3.One, scaled.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), unscaled.Transform.LocalScale);

        Time.Scale = 1f;
        host.Step(1f);

        Assert.Equal(1, waiter.gameWaits);
        // Due at 0.1, 0.2 … 1.0: ten calls, with the last on the edge of the second.
        Assert.InRange(waiter.repeats, 9, 10);
        Assert.InRange(waiter.fixedSteps, 49, 51);
        Assert.True(doomed == null);
        Assert.Equal(new Vector3(2f), scaled.Transform.LocalScale);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rhythm_against_absolute_game_time()
    {
        host.FrameDelta = 0.07f;
        Waiter waiter = SceneObject.Create("w").AddComponent<Waiter>();
        // A call due at 0.25 runs in the frame at 0.28, and the next must still be due at 0.50.
        // Counting from the late frame instead would stretch the period to 0.28 s and give only
        // about 36 calls in ten seconds.
        waiter.InvokeRepeating(nameof(Waiter.Tick), 0f, 0.25f);
        host.Step(10f);

        // 0, 0.25, … 10.0: frames of 0.07 s must neither lose nor gain calls.
        Assert.InRange(waiter.repeats, 40, 41);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        Waiter waiter = SceneObject.Create("w").AddComponent<Waiter>();
        // Some 250 fixed steps would fit into five seconds at about 50 a second; the clock's cap
        // cuts that short.
        host.FrameDelta = 5f;
        host.StepFrames(1);

        Assert.Equal(Clock.MaxFixedStepsPerFrame, waiter.fixedSteps);
    }

    [Fact]
    public void A_delayed_call_from_a_template_component_runs_on_the_current_world_game_time()
    {
        var template = new Quellmarch.Engine.Content.Template(new SceneObject("template"));
        Waiter shared = template.Root.AddComponent<Waiter>();
        // The template's component belongs to no world, so its delayed call has to run on the
        // current world's clock.
        Assert.Null(shared.World);

        shared.Invoke(nameof(Waiter.Tick), 0.1f);
        Assert.True(shared.IsInvoking(nameof(Waiter.Tick)));
        Time.Scale = 0f;
        host.Step(0.5f);
        Assert.Equal(0, shared.repeats);

        Time.Scale = 1f;
        // Only this 0.12 s counts against the 0.1 s delay, as the earlier half second passed at
        // scale zero.
        host.Step(0.12f);
        Assert.Equal(1, shared.repeats);

        shared.Invoke(nameof(Waiter.Tick), 0.1f);
        shared.CancelInvoke(nameof(Waiter.Tick));
        host.Step(0.3f);
        Assert.Equal(1, shared.repeats);
    }

    [Fact]
    public void Delayed_calls_by_name_allocate_nothing_once_warm_and_stopped_owners_lose_theirs()
    {
        Waiter waiter = SceneObject.Create("w").AddComponent<Waiter>();
        Waiter gone = SceneObject.Create("g").AddComponent<Waiter>();
        void Round()
        {
            waiter.Invoke(nameof(Waiter.Tick), 0.01f);
            waiter.Invoke(nameof(Waiter.Tick), 0.02f);
            host.Step(0.05f);
        }

        for (int i = 0; i < 5; i++)
        {
            Round();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // There are 25 rounds, five warming up and twenty measured, with two calls each.
        Assert.Equal(50, waiter.repeats);

        gone.Invoke(nameof(Waiter.Tick), 0.1f);
        EngineObject.Destroy(gone.SceneObject);
        waiter.Invoke(nameof(Waiter.Tick), 0.1f);
        host.Step(0.2f);
        // The fields of gone can still be read after its object's destruction; its 0 shows the
        // pending call was dropped, while waiter's count goes from 50 to 51.
        Assert.Equal((0, 51), (gone.repeats, waiter.repeats));
        Assert.False(gone.IsInvoking(nameof(Waiter.Tick)));
    }
}
