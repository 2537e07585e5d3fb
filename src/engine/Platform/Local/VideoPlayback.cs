/*
 * Build creates the bars and places them once; each Update then adds unscaled time, and Place
 * derives positions, colours and countdown from the elapsed time. On reaching the duration,
 * updates stop and the finished callback runs once. Label, format and duration should be set
 * before Build, which already writes the first countdown.
 */
using System.Globalization;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// The stand-in's generated "video": coloured bars sweeping across the screen, and a countdown, both on
/// real time so they run while the game stands still.
/// </summary>
internal sealed class VideoPlayback : Behaviour
{
    private const int BarCount = 5;

    public float duration = 5f;

    public Label? countdown;

    public string format = "{0}";

    public string doneText = string.Empty;

    public Action? finished;

    private readonly RectTransform[] bars = new RectTransform[BarCount];
    private readonly Image[] barImages = new Image[BarCount];
    private double elapsed;
    /// <summary>
    /// No real count is negative, so the first Place with a label writes its text.
    /// </summary>
    private int shownSeconds = -1;
    private bool done;

    /// <summary>Real seconds the video has played.</summary>
    public double Elapsed => elapsed;

    public void Build(DialogUi ui)
    {
        for (int i = 0; i < BarCount; i++)
        {
            SceneObject bar = ui.Node("Bar" + i.ToString(CultureInfo.InvariantCulture), Transform, new Vector2(90, 300), Vector2.Zero);
            barImages[i] = bar.AddComponent<Image>();
            bars[i] = RectTransform.Of(bar);
        }

        Place();
    }

    protected internal override void Update()
    {
        if (World is not { } world || done)
        {
            return;
        }

        elapsed += world.Clock.UnscaledDeltaTime;
        Place();
        if (elapsed >= duration)
        {
            // Set before the callback, so finished cannot run again even if it throws.
            done = true;
            if (countdown != null)
            {
                countdown!.text = doneText;
            }

            finished?.Invoke();
        }
    }

    private void Place()
    {
        float t = (float)elapsed;
        for (int i = 0; i < BarCount; i++)
        {
            // Bars are null until Build has run.
            if (bars[i] is null)
            {
                continue;
            }

            // Bars start a fifth of a lap apart: at time 0, bar 2 has phase 0.4, so x is 352 - 440
            // = -88.
            float phase = (t * 0.35f) + (i / (float)BarCount);
            float x = ((phase % 1f) * 880f) - 440f;
            float y = MathF.Sin((t * 2f) + i) * 60f;
            bars[i].AnchoredPosition = new Vector2(x, y);
            float hue = ((t * 0.2f) + (i * 0.2f)) % 1f;
            // Three sines about a third of a turn apart, each shifted from -1..1 into 0..1.
            barImages[i].color = new Color(0.5f + (0.5f * MathF.Sin(hue * 6.283f)), 0.5f + (0.5f * MathF.Sin((hue + 0.33f) * 6.283f)), 0.5f + (0.5f * MathF.Sin((hue + 0.66f) * 6.283f)));
        }

        // Rounded up, so 4.2 seconds left shows 5 and 0 appears only at the end.
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, duration - t));
        if (seconds != shownSeconds && countdown != null && !done)
        {
            shownSeconds = seconds;
            countdown!.text = string.Format(CultureInfo.InvariantCulture, format, seconds);
        }
    }
}
