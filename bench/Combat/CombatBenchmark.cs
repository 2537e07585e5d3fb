/*
 * Prints a frame-time comparison of GameArena and BareArena for each field size. Run reads its
 * settings from environment variables, finds the resources folder, and hands each new arena to
 * Measure, which lets FrameStats.Run warm it up and time it. Line then formats one row per arena,
 * and the closing ratio divides the game's figures by the bare ones.
 */
using System.Globalization;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Bench.Combat;

/// <summary>
/// Combat at scale: the real game scene holding N enemies of the shipped kind and N/4 arrows in flight
/// and hitting, against the same field on the engine with the game's behaviours swapped for bare ones,
/// interleaved so both see the same machine. <c>dotnet run -c Release --project bench -- combat</c>;
/// <c>QUELLMARCH_COMBAT_N=2000</c> measures one size only.
/// </summary>
public sealed class CombatBenchmark : IBenchmark
{
    /// <summary>
    /// At 60 frames a second this is 25 seconds of simulated fighting, followed by 7 measured.
    /// </summary>
    private const int WarmFrames = 1500;
    private const int MeasuredFrames = 420;

    /// <summary>
    /// Sets which phases are printed and in what order, both in Line and in FrameStats.SlowFrames.
    /// </summary>
    private static readonly FramePhase[] Shown =
        [FramePhase.FixedUpdate, FramePhase.Physics, FramePhase.Ui, FramePhase.Update, FramePhase.Routines, FramePhase.LateUpdate, FramePhase.Tweens, FramePhase.Destroys, FramePhase.Render];

    public string Name => "combat";

    public void Run(TextWriter output)
    {
        string resources = FindResources();
        // Unset or empty means the five default sizes; text that is not a whole number makes
        // int.Parse throw.
        int[] sizes = Environment.GetEnvironmentVariable("QUELLMARCH_COMBAT_N") is { Length: > 0 } one
            ? [int.Parse(one, CultureInfo.InvariantCulture)]
            : [200, 500, 1000, 2000, 4000];
        output.WriteLine($"frames of 1/60 s after {WarmFrames} to settle, {MeasuredFrames} measured; times in ms, 'spawn' is the harness topping the field up");
        output.WriteLine("phases: fixed = start calls + FixedUpdate, phys = physics step and contact calls, rout = async continuations, routines and delayed calls");
        // Only the exact text "off" turns skills off; unset or "OFF" leaves them on.
        bool skills = Environment.GetEnvironmentVariable("QUELLMARCH_COMBAT_SKILLS") != "off";
        output.WriteLine("arrows come from a pool as the hero's do; the game's log keeps warnings and errors; units that die are replaced from their pool");
        output.WriteLine(skills
            ? "every skill learned, rolled on one arrow hit in a hundred; drops on, the hero walks to them (QUELLMARCH_COMBAT_SKILLS=off: neither)"
            : "skills and drops off");
        foreach (int units in sizes)
        {
            // Whole-number division: 200 units get 50 arrows, and fewer than 4 units get none.
            int arrows = units / 4;
            // Each arena is built, run and disposed before the next is built, so the two worlds
            // never run side by side.
            FrameStats game = Measure(new GameArena(resources, units, arrows, skills));
            FrameStats bare = Measure(new BareArena(resources, units, arrows));
            output.WriteLine();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"N={units} enemies, M={arrows} arrows"));
            Line(output, "game", game);
            Line(output, "bare", bare);
            output.WriteLine("    game " + game.SlowFrames(Shown));
            // Above 1 means the game is slower: 6 ms against 4 ms prints 1.50x.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio game/bare: median {game.Median / bare.Median:0.00}x  p95 {game.P95 / bare.P95:0.00}x"));
        }
    }

    /// <summary>
    /// Takes ownership of the arena and disposes it even when a frame throws.
    /// </summary>
    private static FrameStats Measure(ICombatArena arena)
    {
        using (arena)
        {
            return FrameStats.Run(arena, WarmFrames, MeasuredFrames);
        }
    }

    private static void Line(TextWriter output, string label, FrameStats s)
    {
        // Phase and spawn figures are means per frame, while median, p95 and max are single
        // frames, so the phases need not add up to the median.
        var phases = string.Join(" ", Shown.Select(p => string.Create(CultureInfo.InvariantCulture, $"{Short(p)} {s.PhaseMs(p):0.00}")));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label}: median {s.Median,6:0.00}  p95 {s.P95,6:0.00}  max {s.Max,6:0.00} | {phases} spawn {s.TopUpMs:0.00} | {s.BytesPerFrame,9:0} B/frame  GC0/1/2 {s.Collections}  hits/frame {s.HitsPerFrame:0.0}"));
    }

    /// <summary>
    /// Phases without a case print their lower-case name, as Ui does with "ui".
    /// </summary>
    private static string Short(FramePhase phase) => phase switch
    {
        FramePhase.FixedUpdate => "fixed",
        FramePhase.Physics => "phys",
        FramePhase.Update => "upd",
        FramePhase.Routines => "rout",
        FramePhase.LateUpdate => "late",
        FramePhase.Tweens => "tween",
        FramePhase.Destroys => "destroy",
        FramePhase.Render => "render",
        _ => phase.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Climbs from the program's folder to the drive's root and takes the nearest src/resources
    /// that has a Scenes folder; one without it is passed over.
    /// </summary>
    internal static string FindResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "resources");
            if (Directory.Exists(Path.Combine(candidate, "Scenes")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("src/resources not found above " + AppContext.BaseDirectory);
    }
}
