using System.Diagnostics;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Bench;

/// <summary>The timing and allocation readings the benchmark reports share.</summary>
public static class Measure
{
    /// <summary>Median milliseconds of one call of <paramref name="frame"/>, over 15 batches of <paramref name="calls"/> / 15.</summary>
    public static double MedianMilliseconds(Action frame, int calls = 600)
    {
        int perBatch = Math.Max(1, calls / 15);
        var samples = new List<double>();
        for (int batch = 0; batch < 15; batch++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < perBatch; i++)
            {
                frame();
            }

            samples.Add(watch.Elapsed.TotalMilliseconds / perBatch);
        }

        samples.Sort();
        return samples[samples.Count / 2];
    }

    /// <summary>Bytes a steady frame of <paramref name="host"/> allocates, after ten frames to settle.</summary>
    public static long AllocatedPerFrame(HeadlessHost host)
    {
        host.StepFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }
}
