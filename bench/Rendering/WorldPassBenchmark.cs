using System.Globalization;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Bench.Rendering;

/// <summary>
/// The engine side of drawing, without a GPU: frames of a world with 10,000 sprites (lifecycle, world pass into
/// the draw list, a backend that only counts) against a loop that fills the same draw list by hand from
/// precomputed commands, the least any pipeline must do.
/// </summary>
public sealed class WorldPassBenchmark : IBenchmark
{
    private const int Sprites = 10_000;
    private const int Frames = 300;

    // Enough for the tiered compiler to have finished with the draw loops before anything is timed.
    private const int WarmFrames = 300;

    public string Name => "world-pass";

    public void Run(TextWriter output)
    {
        using SpriteField field = new(Sprites, "unused.png");
        CountingBackend counter = new();
        RecordingRenderBackend recorder = new();
        field.Host.World.RenderBackend = recorder;
        field.Host.StepFrames(1);
        DrawCommand[] prepared = [.. recorder.LastFrame];

        // The recorder kept the world's full list and handed back its own small one: let that grow again.
        field.Host.World.RenderBackend = counter;
        field.Host.StepFrames(WarmFrames);
        DrawList list = new();
        for (int i = 0; i < WarmFrames; i++)
        {
            Fill(list, prepared, counter);
        }

        // Batches, their median taken: on a shared machine one slow stretch should not move the result.
        double oursMs = Measure.MedianMilliseconds(() => field.Host.StepFrames(1), Frames);
        double bareMs = Measure.MedianMilliseconds(() => Fill(list, prepared, counter), Frames);

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        field.Host.StepFrames(Frames);
        long oursBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            Fill(list, prepared, counter);
        }

        long bareBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Sprites} sprites, {counter.LastCount} commands a frame, {Frames} frames, no GPU"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"world frame (lifecycle + world pass): {oursMs:0.000} ms/frame (median of 15 batches), {oursBytes / (double)Frames:0} B/frame"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"copying prepared commands:            {bareMs:0.000} ms/frame (median of 15 batches), {bareBytes / (double)Frames:0} B/frame"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio world/copy: {oursMs / bareMs:0.00}x"));
    }

    private static void Fill(DrawList list, DrawCommand[] prepared, CountingBackend counter)
    {
        list.Clear();
        foreach (DrawCommand command in prepared)
        {
            list.Add(command);
        }

        counter.Submit(list);
    }

    private sealed class CountingBackend : IRenderBackend
    {
        public int LastCount { get; private set; }

        public void Submit(DrawList list) => LastCount = list.Count;
    }
}
