/*
 * Times a canvas of labelled buttons against a bare object tree of the same size and prints the
 * median frame times, their ratio and the bytes a UI frame allocates. Two headless hosts are built
 * with the same options and filled by the same method, so the canvas and its components are what
 * differs. Each host is made current and stepped for a while before it is measured.
 */
using System.Globalization;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.UI;

namespace Quellmarch.Bench.UI;

/// <summary>
/// A busy screen (a HUD of 100 buttons with labels and a bar) against the same objects without a canvas:
/// time per frame, the ratio, and bytes a steady UI frame allocates.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const int Buttons = 100;
    private const int Frames = 600;

    public string Name => "ui";

    public void Run(TextWriter output)
    {
        using var ui = new HeadlessHost(new WorldOptions { Seed = 0, ScreenWidth = 1920, ScreenHeight = 1080 });
        // Build is not told which host to fill, so each call directly follows the creation of the
        // host it is meant for.
        Build(withCanvas: true);
        using var plain = new HeadlessHost(new WorldOptions { Seed = 0, ScreenWidth = 1920, ScreenHeight = 1080 });
        Build(withCanvas: false);

        ui.World.MakeCurrent();
        // These frames run untimed, so first-frame work stays out of the median and the allocation
        // figure.
        ui.StepFrames(30);
        ui.Input.SetPointer(new Vector2(300f, 300f), false);
        double withUi = Measure.MedianMilliseconds(() => ui.StepFrames(1), Frames);
        long allocated = Measure.AllocatedPerFrame(ui);
        plain.World.MakeCurrent();
        plain.StepFrames(30);
        double without = Measure.MedianMilliseconds(() => plain.StepFrames(1), Frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Buttons} buttons with labels: {withUi * 1000:0.0} us per frame, same objects without a canvas {without * 1000:0.0} us, ratio {withUi / without:0.0}x"));
        output.WriteLine($"bytes allocated per steady UI frame: {allocated} (goal 0)");
    }

    private static void Build(bool withCanvas)
    {
        SceneObject root = SceneObject.Create("Canvas");
        if (withCanvas)
        {
            root.AddComponent<CanvasScaler>();
            root.AddComponent<Canvas>();
        }

        for (int i = 0; i < Buttons; i++)
        {
            SceneObject button = SceneObject.Create("Button", root.Transform);
            SceneObject text = SceneObject.Create("Text", button.Transform);
            if (!withCanvas)
            {
                // The bare tree still gets both objects per button, which keeps the object counts
                // equal.
                continue;
            }

            RectTransform rect = RectTransform.Of(button);
            rect.sizeDelta = new Vector2(110f, 50f);
            // Ten columns 120 apart and ten rows 60 apart, centred on zero: button 37 lands at x =
            // 7 * 120 - 540 = 300 and y = 3 * 60 - 270 = -90.
            rect.AnchoredPosition = new Vector2((i % 10 * 120f) - 540f, (i / 10 * 60f) - 270f);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            RectTransform.Of(text).Stretch();
            Label label = text.AddComponent<Label>();
            label.text = i % 2 == 0 ? "开始游戏" : "Start game";
            label.alignment = TextAnchor.MiddleCenter;
        }
    }


}
