using System.Diagnostics;
using System.Globalization;

namespace Quellmarch.Bench.Physics;

/// <summary>
/// Our physics step against a bare Aether.Physics2D world holding the same bodies, on one thread and
/// interleaved (blocks of steps taken in turn), so both see the same machine: median milliseconds per
/// step (steering, step, contact calls and 100 overlap queries), the ratio, bytes allocated per measured
/// step (and in how many of them anything was allocated: a buffer still growing with the crowd shows as
/// one or two), and the overlap left between enemies (mean over touching pairs averaged over ten
/// snapshots, and the worst in any) so speed is not bought with mush.
/// <c>QUELLMARCH_PHYSICS_N=2000</c> measures one size only.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int WarmupSteps = 60;
    private const int SettleSteps = 1000;
    private const int MeasuredSteps = 250;
    private const int BlockSteps = 10;

    // One snapshot of a crowd is noisy: the smallest rounding change moves every later step.
    private const int OverlapSamples = 10;
    private const double WarmupSeconds = 1.0;
    private const double MaxWarmupSeconds = 2.0;
    private const int QuietStepsWanted = 50;

    private static readonly (int Enemies, int Projectiles)[] Sizes = [(50, 50), (500, 200), (2000, 500)];

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        (int Enemies, int Projectiles)[] sizes = Sizes;
        if (Environment.GetEnvironmentVariable("QUELLMARCH_PHYSICS_N") is { Length: > 0 } one
            && int.TryParse(one, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            sizes = [.. Sizes.Where(s => s.Enemies == n).DefaultIfEmpty((n, n / 4))];
        }

        output.WriteLine($"{SettleSteps} steps to settle, then {MeasuredSteps} measured in turns of {BlockSteps}");
        output.WriteLine("enemies/projectiles  engine              median ms  p90 ms  B/step  (n)  overlap mean/worst (pairs)  hits  found   ratio");
        foreach ((int enemies, int projectiles) in sizes)
        {
            var scene = new PhysicsScene(enemies, projectiles, seed: 7);
            WarmUp(() => new QuellmarchSubject(scene));
            WarmUp(() => new AetherSubject(scene));
            using var ours = new Trial(new QuellmarchSubject(scene));
            using var aether = new Trial(new AetherSubject(scene));
            ours.Settle();
            aether.Settle();
            for (int block = 0; block < MeasuredSteps / BlockSteps; block++)
            {
                ours.Measure(BlockSteps);
                aether.Measure(BlockSteps);
            }

            Measurement a = ours.Result();
            Measurement b = aether.Result();
            Print(output, enemies, projectiles, a, "");
            Print(output, enemies, projectiles, b, F(b.Median / a.Median, "0.0") + "x slower");
        }
    }

    /// <summary>
    /// Runs a throwaway copy of the scene long enough for the runtime to finish compiling the hot loops,
    /// and until the crowd has settled enough that no buffer still grows (a few dozen quiet steps in a row).
    /// </summary>
    private static void WarmUp(Func<IPhysicsSubject> create)
    {
        using IPhysicsSubject subject = create();
        int step = 0;
        int quietSteps = 0;
        long warmupStart = Stopwatch.GetTimestamp();
        while (step < WarmupSteps || Stopwatch.GetElapsedTime(warmupStart).TotalSeconds < WarmupSeconds
            || (quietSteps < QuietStepsWanted && Stopwatch.GetElapsedTime(warmupStart).TotalSeconds < MaxWarmupSeconds))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            subject.Step(step++);
            quietSteps = GC.GetAllocatedBytesForCurrentThread() == before ? quietSteps + 1 : 0;
        }
    }

    private static void Print(TextWriter output, int enemies, int projectiles, Measurement m, string ratio) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{enemies,6}/{projectiles,-6}       {m.Engine,-18} {m.Median,9:0.000} {m.P90,7:0.000} {m.BytesPerStep,7} {m.AllocatingSteps,4} {m.MeanOverlap,9:0.0000}/{m.WorstOverlap:0.0000} ({m.Pairs,5}) {m.Hits,6} {m.Found,7}  {ratio}"));

    private static string F(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>One engine's run through the scene: every engine takes the same steps from the same start, so overlaps and counters compare.</summary>
    private sealed class Trial(IPhysicsSubject subject) : IDisposable
    {
        private readonly double[] times = new double[MeasuredSteps];
        private int step;
        private int measured;
        private long allocated;
        private int allocatingSteps;
        private double mean;
        private double worst;
        private int pairs;

        public void Settle()
        {
            while (step < SettleSteps)
            {
                subject.Step(step++);
            }
        }

        public void Measure(int steps)
        {
            for (int k = 0; k < steps; k++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                subject.Step(step++);
                times[measured++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                allocatingSteps += bytes > 0 ? 1 : 0;
                if (measured % (MeasuredSteps / OverlapSamples) == 0)
                {
                    (double sampleMean, double sampleWorst, int samplePairs) = PhysicsScene.Penetration(subject.EnemyPositions());
                    mean += sampleMean / OverlapSamples;
                    worst = Math.Max(worst, sampleWorst);
                    pairs += samplePairs / OverlapSamples;
                }
            }
        }

        public Measurement Result()
        {
            double[] sorted = [.. times];
            Array.Sort(sorted);
            (long hits, long found) = subject.Counters;
            return new Measurement(subject.Name, sorted[MeasuredSteps / 2], sorted[MeasuredSteps * 9 / 10],
                allocated / MeasuredSteps, allocatingSteps, mean, worst, pairs, hits, found);
        }

        public void Dispose() => subject.Dispose();
    }

    private readonly record struct Measurement(
        string Engine, double Median, double P90, long BytesPerStep, int AllocatingSteps, double MeanOverlap, double WorstOverlap, int Pairs, long Hits, long Found);
}
