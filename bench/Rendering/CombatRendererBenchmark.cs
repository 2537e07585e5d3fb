/*
 * Times combat frames on the CPU and in Present. Run stops early without a display; otherwise it
 * opens one window and passes its graphics device to RunRound once per round. Each round builds
 * its own arena, renderer and text, runs untimed frames so the scene can settle, times the
 * measured ones, prints a line and returns its median CPU time. Run then sorts those medians for
 * the closing line, so one odd round shows up as an extreme and does not shift the middle figure.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Bench.Combat;
using Quellmarch.Desktop;
using Quellmarch.Desktop.Rendering;
using Quellmarch.Desktop.Text;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;

namespace Quellmarch.Bench.Rendering;

/// <summary>
/// The combat field (real game scene, 2,000 enemies and 500 arrows hitting, damage numbers on the canvas) drawn
/// by the desktop renderer with the real fonts on a real graphics device: CPU per frame until the renderer's
/// last draw call, then Present, three rounds. Needs a display (under Xvfb, Mesa's llvmpipe):
/// <c>DISPLAY=:77 dotnet run -c Release --project bench -- combat-gpu</c>. <c>QUELLMARCH_COMBAT_N</c> sets the
/// enemy count (arrows are a quarter of it); <c>QUELLMARCH_COMBAT_SHOT=file.png</c> saves the last frame.
/// </summary>
public sealed class CombatRendererBenchmark : IBenchmark
{
    private const int WarmFrames = 180;
    private const int MeasuredFrames = 300;
    private const int Rounds = 3;

    public string Name => "combat-gpu";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no DISPLAY: skipped (start Xvfb :77 -screen 0 1280x720x24 and set DISPLAY=:77)");
            return;
        }

        // Unset or empty falls back to 2000, while text that is not a whole number makes int.Parse
        // throw. The arrow count is an integer division, so 2000 enemies give 500 arrows and 3
        // give none.
        int units = Environment.GetEnvironmentVariable("QUELLMARCH_COMBAT_N") is { Length: > 0 } n
            ? int.Parse(n, CultureInfo.InvariantCulture)
            : 2000;
        string resources = CombatBenchmark.FindResources();
        using BenchGame game = new();
        // The graphics device is created while the game runs its first frame, so it must not be
        // read before this call.
        game.RunOneFrame();
        GraphicsDevice device = game.GraphicsDevice;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"N={units} enemies, M={units / 4} arrows, {WarmFrames} frames to settle then {MeasuredFrames} measured, {Rounds} rounds; device: {device.Adapter.Description}"));
        output.WriteLine("cpu = world frame with the renderer until its last draw call; present = Present after it; times in ms");
        var medians = new List<double>();
        for (int round = 1; round <= Rounds; round++)
        {
            bool last = round == Rounds;
            double median = RunRound(device, resources, units, output, round, last ? Environment.GetEnvironmentVariable("QUELLMARCH_COMBAT_SHOT") : null);
            medians.Add(median);
        }

        medians.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cpu median over rounds min/median/max: {medians[0]:0.00} / {medians[Rounds / 2]:0.00} / {medians[^1]:0.00} ms (goal <= 8)"));
    }

    private static double RunRound(GraphicsDevice device, string resources, int units, TextWriter output, int round, string? shot)
    {
        using GameArena arena = new(resources, units, units / 4, skills: false);
        using MonoGameRenderer renderer = new(device);
        arena.Host.World.RenderBackend = renderer;
        using DesktopText text = DesktopText.Install(arena.Host.World, renderer, resources);
        for (int i = 0; i < WarmFrames; i++)
        {
            arena.TopUp();
            arena.Host.StepFrames(1);
            device.Present();
        }

        // Clears away garbage from set-up and the settling frames, so that its collection is less
        // likely to land inside a timed frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        FrameProfile profile = new();
        // Attached only after the settling frames, because the render total is later divided by
        // MeasuredFrames and must hold nothing else.
        arena.Host.World.Profile = profile;
        List<double> cpu = new(MeasuredFrames);
        double present = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // Runs before the start timestamp, so spawning is left out of the CPU time, though its
            // allocations still count in the bytes.
            arena.TopUp();
            long start = Stopwatch.GetTimestamp();
            arena.Host.StepFrames(1);
            long drawn = Stopwatch.GetTimestamp();
            if (shot is not null && i == MeasuredFrames - 1)
            {
                // Saved after the drawn timestamp, which keeps it out of the CPU figure, and
                // before Present, after which the back buffer need not hold the frame any more.
                Screenshot.Save(device, shot, arena.Host.World.Log);
            }

            device.Present();
            cpu.Add(Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds);
            present += Stopwatch.GetElapsedTime(drawn).TotalMilliseconds;
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        arena.Host.World.Profile = null;
        int labels = arena.Host.World.FindObjectsOfType<Label>().Count();
        cpu.Sort();
        // The list is in ascending order here. With 300 samples the median is index 150, the upper
        // of the two middle values, p95 is index 285 and the maximum is index 299.
        double median = cpu[cpu.Count / 2];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round}: cpu median {median:0.00} p95 {cpu[(int)(cpu.Count * 0.95)]:0.00} max {cpu[^1]:0.00} | render {profile.Milliseconds(FramePhase.Render) / MeasuredFrames:0.00} (world and UI passes + submit) | present {present / MeasuredFrames:0.00} | {bytes / (double)MeasuredFrames:0} B/frame (harness spawning included) | {labels} labels on screen"));
        return median;
    }
}
