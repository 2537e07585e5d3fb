/*
 * Compares the engine's sprite pipeline with a plain SpriteBatch loop. Run writes a temporary
 * atlas that both sides load, calls Measure and deletes the file afterwards. Measure first records
 * one frame of a SpriteField and turns its commands into bare sprites, then swaps in the real
 * renderer. After a warm-up it alternates one pipeline frame with one DrawBare frame, adding up
 * the times for each side, and Row prints them as averages per frame with their ratio.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quellmarch.Desktop.Rendering;
using Quellmarch.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quellmarch.Bench.Rendering;

/// <summary>
/// 10,000 sprites through the whole pipeline (world frame, world pass, MonoGameRenderer) against bare
/// SpriteBatch drawing the same sprites from precomputed positions, on a real graphics device (under Xvfb
/// that is Mesa's software rasteriser). Needs a display; without one it says so and measures nothing.
/// </summary>
public sealed class SpritePipelineBenchmark : IBenchmark
{
    private const int Sprites = 10_000;
    private const int Warmup = 60;
    private const int Frames = 100;

    public string Name => "sprites-gpu";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no DISPLAY: skipped (start Xvfb :77 -screen 0 1280x720x24 and set DISPLAY=:77); see world-pass for the engine side");
            return;
        }

        using BenchGame game = new();
        game.RunOneFrame();
        GraphicsDevice device = game.GraphicsDevice;
        // The process id in the name keeps benchmarks running at the same time from overwriting or
        // deleting each other's atlas.
        string atlasPath = Path.Combine(Path.GetTempPath(), $"quellmarch-bench-atlas-{Environment.ProcessId}.png");
        try
        {
            WriteAtlas(device, atlasPath);
            Measure(device, atlasPath, output);
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a failure before the atlas
            // was created still surfaces as itself.
            File.Delete(atlasPath);
        }
    }

    private static void Measure(GraphicsDevice device, string atlasPath, TextWriter output)
    {
        using SpriteField field = new(Sprites, atlasPath);
        using MonoGameRenderer renderer = new(device);
        RecordingRenderBackend recorder = new();
        // The recorder stands in for one frame only, to capture what the world draws. It must be
        // replaced by the real renderer before warm-up, or the pipeline side would draw nothing on
        // the device.
        field.Host.World.RenderBackend = recorder;
        field.Host.StepFrames(1);
        BareSprite[] bare = BareSprite.From(recorder.LastFrame);
        field.Host.World.RenderBackend = renderer;
        field.Host.StepFrames(2);
        using Texture2D atlas = LoadPremultiplied(device, atlasPath);

        using SpriteBatch batch = new(device);
        Texture2D white = new(device, 1, 1);
        white.SetData([XnaColor.White]);

        for (int i = 0; i < Warmup; i++)
        {
            // Uses the same alternation as the timed loop, so first-use costs on both sides fall
            // outside the totals.
            field.Host.StepFrames(1);
            device.Present();
            DrawBare(batch, atlas, white, bare);
            device.Present();
        }

        // Interleaved so both sides see the same machine state.
        TimeSpan oursSubmit = TimeSpan.Zero, oursFrame = TimeSpan.Zero, bareSubmit = TimeSpan.Zero, bareFrame = TimeSpan.Zero;
        long oursBytes = 0;
        Stopwatch clock = new();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            field.Host.StepFrames(1);
            // The clock keeps running between the two reads, so the frame time contains the submit
            // time: 3 ms of drawing and 1 ms in Present add 3 to oursSubmit and 4 to oursFrame.
            oursSubmit += clock.Elapsed;
            device.Present();
            oursFrame += clock.Elapsed;
            oursBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            clock.Restart();
            DrawBare(batch, atlas, white, bare);
            bareSubmit += clock.Elapsed;
            device.Present();
            bareFrame += clock.Elapsed;
        }

        white.Dispose();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Sprites} sprites of 32 px, {Frames} frames each side, interleaved; device: {device.Adapter.Description}"));
        Row(output, "whole frame to Present", oursFrame, bareFrame);
        Row(output, "CPU until the last draw call", oursSubmit, bareSubmit);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per steady frame (world frame + renderer + Present): {oursBytes / (double)Frames:0} B"));
    }

    private static void Row(TextWriter output, string what, TimeSpan ours, TimeSpan bare)
    {
        // The arguments are totals over all frames. Totals of 250 ms and 100 ms print as 2.500 ms,
        // 1.000 ms and a ratio of 2.50x; above 1 the pipeline is the slower side.
        double o = ours.TotalMilliseconds / Frames;
        double b = bare.TotalMilliseconds / Frames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: pipeline {o:0.000} ms, bare SpriteBatch {b:0.000} ms, ratio {o / b:0.00}x"));
    }

    private static void DrawBare(SpriteBatch batch, Texture2D atlas, Texture2D white, BareSprite[] sprites)
    {
        batch.GraphicsDevice.Clear(XnaColor.Black);
        // Deferred sorting draws in call order, so the recorded order decides which sprite covers
        // which, with no depth test. AlphaBlend expects premultiplied colours, which is why the
        // atlas comes from LoadPremultiplied.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (BareSprite s in sprites)
        {
            batch.Draw(s.Solid ? white : atlas, s.Position, s.Source, s.Color, 0f, Vector2.Zero, s.Scale, s.Effects, 0f);
        }

        batch.End();
    }

    private static Texture2D LoadPremultiplied(GraphicsDevice device, string path)
    {
        using FileStream file = File.OpenRead(path);
        Texture2D texture = Texture2D.FromStream(device, file);
        XnaColor[] pixels = new XnaColor[texture.Width * texture.Height];
        texture.GetData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            // Scales each colour channel by alpha: (200, 100, 0, 128) becomes (100, 50, 0, 128).
            // Opaque pixels stay as they are, and fully transparent ones become all zero.
            pixels[i] = XnaColor.FromNonPremultiplied(pixels[i].R, pixels[i].G, pixels[i].B, pixels[i].A);
        }

        texture.SetData(pixels);
        return texture;
    }

    private static void WriteAtlas(GraphicsDevice device, string path)
    {
        int size = SpriteField.AtlasSize;
        XnaColor[] pixels = new XnaColor[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Offsets from the cell's centre run from -16 to 15. The limit is 32 * 32 / 4 =
                // 256, the square of radius 16, and is exclusive: pixel (16, 0) gives 256 and
                // stays transparent, while (16, 1) gives 225 and is filled.
                int cx = (x % SpriteField.Cell) - (SpriteField.Cell / 2), cy = (y % SpriteField.Cell) - (SpriteField.Cell / 2);
                bool inside = (cx * cx) + (cy * cy) < (SpriteField.Cell * SpriteField.Cell / 4);
                // The coordinates serve directly as colour channels, which fits only because
                // AtlasSize is 256 and x and y therefore stop at 255.
                pixels[(y * size) + x] = inside ? new XnaColor(x, y, 255 - x, 255) : XnaColor.Transparent;
            }
        }

        using Texture2D atlas = new(device, size, size);
        atlas.SetData(pixels);
        using FileStream file = File.Create(path);
        atlas.SaveAsPng(file, size, size);
    }
}
