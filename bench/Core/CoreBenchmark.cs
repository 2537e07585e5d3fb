/*
 * Times two workloads and prints each next to a bare yardstick. The first host steps 10,000 Ticker
 * behaviours, and a plain loop over the same objects then repeats their work. The second host
 * steps one Ticker that owns 1,000 waiting routines, set against a scan of an array of due times.
 * Each host runs 60 unmeasured frames first, then gives its median frame time and last its bytes
 * per frame.
 */
using System.Collections;
using System.Globalization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Routines;

namespace Quellmarch.Bench.Core;

/// <summary>
/// Frame dispatch of 10,000 behaviours against a bare loop of virtual calls over the same objects, the
/// bytes a steady frame allocates, and 1,000 routines waiting on game time against 1,000 plain timers.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    private const int Behaviours = 10_000;
    private const int Routines = 1_000;

    public string Name => "core";

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Update and Tick both bump this field, so the two loops do the same work and differ in
        /// how the call arrives.
        /// </summary>
        public int ticks;

        protected internal override void Update() => ticks++;

        public void Tick() => ticks++;

        public IEnumerator Wait(WaitForSeconds wait)
        {
            // Does not finish by itself, so the number of waiting routines holds while frames are
            // timed. Each pass yields the caller's one wait object rather than a new one.
            while (true)
            {
                yield return wait;
            }
        }
    }

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var tickers = new List<Ticker>(Behaviours);
        for (int i = 0; i < Behaviours; i++)
        {
            tickers.Add(SceneObject.Create("t").AddComponent<Ticker>());
        }

        host.StepFrames(60);
        double engine = Measure.MedianMilliseconds(() => host.StepFrames(1));
        double bare = Measure.MedianMilliseconds(() =>
        {
            foreach (Ticker t in tickers)
            {
                t.Tick();
            }
        });
        long allocated = Measure.AllocatedPerFrame(host);
        // Milliseconds times 1e6 are nanoseconds: a 2 ms frame gives 2e6 / 10,000 = 200 ns per
        // behaviour.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dispatch, {Behaviours} behaviours: engine frame {engine * 1e6 / Behaviours:0.0} ns per behaviour, bare virtual loop {bare * 1e6 / Behaviours:0.0} ns, ratio {engine / bare:0.00}x"));
        output.WriteLine($"bytes allocated per steady frame: {allocated} (goal 0)");

        using var routineHost = new HeadlessHost();
        var wait = new WaitForSeconds(10f);
        Ticker owner = SceneObject.Create("owner").AddComponent<Ticker>();
        for (int i = 0; i < Routines; i++)
        {
            owner.StartRoutine(owner.Wait(wait));
        }

        routineHost.StepFrames(60);
        double withRoutines = Measure.MedianMilliseconds(() => routineHost.StepFrames(1));
        // Due times start at 0, so the first call fires all 1,000 and moves them to about 10.02 s.
        // The median takes 600 calls of 1/60 s, ending near 10 s, so no timer fires twice.
        double[] due = new double[Routines];
        double now = 0;
        int fired = 0;
        double timers = Measure.MedianMilliseconds(() =>
        {
            now += 1.0 / 60.0;
            for (int i = 0; i < due.Length; i++)
            {
                if (due[i] <= now)
                {
                    due[i] = now + 10;
                    fired++;
                }
            }
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Routines} routines waiting on game time: {withRoutines * 1000:0.0} us per frame, bare timer array {timers * 1000:0.0} us, ratio {withRoutines / timers:0.0}x ({fired} timer firings)"));
        output.WriteLine($"bytes allocated per frame with {Routines} waiting routines: {Measure.AllocatedPerFrame(routineHost)}");
    }


}
