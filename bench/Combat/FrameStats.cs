using System.Diagnostics;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Bench.Combat;

/// <summary>One arena's measured frames: times, the split by phase, bytes, collections and hits.</summary>
internal sealed class FrameStats
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    private readonly List<double> frames = new(1024);
    private readonly List<(double Ms, double[] Split)> split = new(1024);
    private readonly FrameProfile profile = new();
    private double topUpMs;
    private long bytes;
    private readonly int[] collections = new int[3];
    private int hits;

    public static FrameStats Run(ICombatArena arena, int warmFrames, int frames)
    {
        var stats = new FrameStats();

        // Each frame's split is kept, made ahead so keeping it allocates nothing measured.
        double[][] phaseRows = new double[frames][];
        for (int i = 0; i < frames; i++)
        {
            phaseRows[i] = new double[Phases.Length + 1];
        }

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
            double topUp = Stopwatch.GetElapsedTime(start, toppedUp).TotalMilliseconds;
            stats.topUpMs += topUp;
            double ms = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            stats.frames.Add(ms);
            stats.Record(ms, topUp, phaseRows[i]);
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

    private readonly double[] lastPhaseMs = new double[Phases.Length];

    private void Record(double ms, double topUp, double[] row)
    {
        for (int p = 0; p < Phases.Length; p++)
        {
            double total = profile.Milliseconds(Phases[p]);
            row[p] = total - lastPhaseMs[p];
            lastPhaseMs[p] = total;
        }

        row[Phases.Length] = topUp;
        split.Add((ms, row));
    }

    /// <summary>
    /// The mean split of the slowest twentieth of the frames beside that of the frames around the median,
    /// so a slow frame says which phase made it slow.
    /// </summary>
    public string SlowFrames(IReadOnlyList<FramePhase> shown)
    {
        var ordered = split.OrderBy(f => f.Ms).ToList();
        int slow = Math.Max(1, ordered.Count / 20);
        var worst = ordered.Skip(ordered.Count - slow).ToList();
        var middle = ordered.Skip((ordered.Count / 2) - (slow / 2)).Take(slow).ToList();
        string Mean(List<(double Ms, double[] Split)> rows, int column) =>
            rows.Average(r => r.Split[column]).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        string Row(List<(double Ms, double[] Split)> rows) =>
            string.Join(" ", shown.Select(p => $"{p.ToString().ToLowerInvariant()} {Mean(rows, (int)p)}")) + $" spawn {Mean(rows, Phases.Length)}";
        return $"slowest {slow}: {Row(worst)}\n    median {slow}: {Row(middle)}";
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
