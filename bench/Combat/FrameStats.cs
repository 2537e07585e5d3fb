using System.Diagnostics;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Bench.Combat;

/// <summary>One arena's measured frames: times, the split by phase, bytes, collections and hits.</summary>
internal sealed class FrameStats
{
    private readonly List<double> frames = new(1024);
    private readonly FrameProfile profile = new();
    private double topUpMs;
    private long bytes;
    private readonly int[] collections = new int[3];
    private int hits;

    public static FrameStats Run(ICombatArena arena, int warmFrames, int frames)
    {
        var stats = new FrameStats();
        for (int i = 0; i < warmFrames; i++)
        {
            arena.TopUp();
            arena.Host.StepFrames(1);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        arena.Host.World.Profile = stats.profile;
        int hitsBefore = arena.Hits;
        int[] gcBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            arena.TopUp();
            long toppedUp = Stopwatch.GetTimestamp();
            arena.Host.StepFrames(1);
            long end = Stopwatch.GetTimestamp();
            stats.topUpMs += Stopwatch.GetElapsedTime(start, toppedUp).TotalMilliseconds;
            stats.frames.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        }

        stats.bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        for (int g = 0; g < 3; g++)
        {
            stats.collections[g] = GC.CollectionCount(g) - gcBefore[g];
        }

        // A collection counts in every younger generation too; report each pause once, at its own generation.
        stats.collections[0] -= stats.collections[1];
        stats.collections[1] -= stats.collections[2];
        stats.hits = arena.Hits - hitsBefore;
        arena.Host.World.Profile = null;
        stats.frames.Sort();
        return stats;
    }

    public double Median => frames[frames.Count / 2];

    public double P95 => frames[(int)(frames.Count * 0.95)];

    public double Max => frames[^1];

    public double BytesPerFrame => (double)bytes / frames.Count;

    public double HitsPerFrame => (double)hits / frames.Count;

    public string Collections => $"{collections[0]}/{collections[1]}/{collections[2]}";

    /// <summary>Mean milliseconds per frame of the harness's own spawning (the game's director and hero do it inside the frame).</summary>
    public double TopUpMs => topUpMs / frames.Count;

    public double PhaseMs(FramePhase phase) => profile.Milliseconds(phase) / frames.Count;
}
