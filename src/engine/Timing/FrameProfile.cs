using System.Diagnostics;

namespace Quellmarch.Engine.Timing;

/// <summary>
/// Where a world's frames spend their time, by phase, summed until <see cref="Reset"/>; hand one to
/// <see cref="Core.World.Profile"/> to have frames timed (a profiler, benchmark or stress run).
/// </summary>
public sealed class FrameProfile
{
    private readonly long[] ticks = new long[Enum.GetValues<FramePhase>().Length];

    /// <summary>Milliseconds spent in <paramref name="phase"/> since the last reset.</summary>
    public double Milliseconds(FramePhase phase) => ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    public void Reset() => Array.Clear(ticks);

    /// <summary>Charges the time since <paramref name="since"/> to <paramref name="phase"/> and returns now.</summary>
    internal long Charge(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - since;
        return now;
    }
}
