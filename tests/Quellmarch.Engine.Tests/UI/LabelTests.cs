/*
 * Checks how a label breaks, places, colours and sizes its text, judged by the text commands that
 * reach the recording backend. MakeLabel builds a centred label and steps one frame, and Runs then
 * picks that label's commands out of the last frame. A test that changes the label afterwards
 * steps another frame before it reads again. The expected numbers rest on the approximate
 * measurer: 20 px for a Chinese character, 11 px for a Latin one and 25 px for a line, all at font
 * size 20.
 */
using System.Numerics;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

public class LabelTests
{
    // 20 px characters, five to a line of 100 px.
    [Theory]
    [InlineData("区域中的敌，使其减速", "区域中的|敌，使其减|速")]
    [InlineData("区域中的敌人，使其减速", "区域中的敌|人，使其减|速")]
    [InlineData("一二三四五。", "一二三四|五。")]
    [InlineData("一二三四五」。六", "一二三四|五」。六")]
    [InlineData("你好世界「测试」完毕", "你好世界|「测试」完|毕")]
    [InlineData("甲乙丙（丁）戊己", "甲乙丙|（丁）戊己")]
    [InlineData("一二三四“五六”", "一二三四|“五六”")]
    [InlineData("攻击力 +2。", "攻击力|+2。")]
    public void Chinese_lines_never_start_with_closing_or_end_with_opening_punctuation(string text, string lines)
    {
        using var host = UiFixture.Host();
        Label label = MakeLabel(host, new Vector2(100f, 400f), text, 20f);

        // A bar in the expected string marks a line break, and each line of plain text is one run.
        // In "甲乙丙（丁）戊己" five characters would end at 丁 and leave ） to start the next line;
        // carrying 丁 down leaves （ at the end, so that moves too, giving "甲乙丙" and "（丁）戊己".
        Assert.Equal(lines.Split('|'), Runs(host, label).Select(r => r.Text));
    }

    [Fact]
    public void A_closing_mark_with_nothing_to_carry_it_stays_on_the_line_it_ends()
    {
        using var host = UiFixture.Host();
        // The box holds one character. Carrying 好 down with its mark would leave an empty line and
        // fit no better, so both stay together and overflow.
        Label label = MakeLabel(host, new Vector2(20f, 400f), "好。", 20f);

        Assert.Equal(["好。"], Runs(host, label).Select(r => r.Text));
    }

    [Fact]
    public void Text_wraps_at_spaces_and_between_chinese_characters()
    {
        using var host = UiFixture.Host();
        Label label = MakeLabel(host, new Vector2(200f, 200f), "alpha beta gamma", 20f);

        // 0.55 em at 20 px is 11 px a character, so 120 px holds ten.
        label.RectTransform.sizeDelta = new Vector2(120f, 200f);
        host.StepFrames(1);
        // "alpha beta" takes 110 px of the 120, while the next word would bring it to 176. The
        // space at the break belongs to neither line.
        Assert.Equal(["alpha beta", "gamma"], Runs(host, label).Select(r => r.Text));

        label.text = "生命值上限提高百分之十";
        label.RectTransform.sizeDelta = new Vector2(100f, 200f);
        host.StepFrames(1);
        // Eleven characters at five to a line give 5, 5 and 1; without spaces, the break may fall
        // between any two of these.
        Assert.Equal(["生命值上限", "提高百分之", "十"], Runs(host, label).Select(r => r.Text));

        label.wrap = false;
        host.StepFrames(1);
        Assert.Single(Runs(host, label));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 540f, 260f)]
    [InlineData(TextAnchor.MiddleCenter, 640f - 22f, 360f - 12.5f)]
    [InlineData(TextAnchor.LowerRight, 740f - 44f, 460f - 25f)]
    public void Alignment_places_the_run_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        using var host = UiFixture.Host();
        Label label = MakeLabel(host, new Vector2(200f, 200f), "Wave", 20f);
        label.alignment = anchor;
        host.StepFrames(1);

        // The box spans 540 to 740 across and 260 to 460 down, and "Wave" is 44 by 25 px. The
        // position is the run's top-left corner, so LowerRight gives (696, 435).
        DrawCommand run = Runs(host, label).Single();
        Assert.Equal(x, run.ScreenPosition.X, 3);
        Assert.Equal(y, run.ScreenPosition.Y, 3);
        Assert.Equal(20f, run.FontSize);
    }

    [Fact]
    public void Rich_text_splits_runs_by_colour_and_weight()
    {
        using var host = UiFixture.Host();
        Label label = MakeLabel(host, new Vector2(600f, 100f), "Hit <color=#FF0000>12</color> <b>crit</b>", 20f);
        label.color = new Color(1f, 1f, 1f, 0.5f);
        host.StepFrames(1);

        DrawCommand[] runs = Runs(host, label);
        Assert.Equal(["Hit ", "12", " ", "crit"], runs.Select(r => r.Text));
        // The tag replaces red, green and blue, but the alpha of 0.5 still comes from the label,
        // so fading a label fades its tagged parts too.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), runs[1].Color);
        Assert.True(runs[3].Bold);
        Assert.False(runs[0].Bold);
        // The second run starts four characters on, because the trailing space of "Hit " counts
        // towards the width.
        Assert.Equal(runs[0].ScreenPosition.X + (4 * 11f), runs[1].ScreenPosition.X, 3);

        label.richText = false;
        host.StepFrames(1);
        // With tags off, the 41 literal characters need 451 px and fit the 600 px box, so they
        // stay on one line and form a single run.
        Assert.Equal("Hit <color=#FF0000>12</color> <b>crit</b>", Runs(host, label).Single().Text);
    }

    [Fact]
    public void Font_size_and_outline_follow_the_canvas_scale()
    {
        using var host = UiFixture.Host(1920, 1080);
        Label label = MakeLabel(host, new Vector2(200f, 100f), "36", 36f);
        label.outlineWidth = 0.2f;
        host.StepFrames(1);

        DrawCommand run = Runs(host, label).Single();
        // The scale at 1920 by 1080 is 1.5, so 36 becomes 54. The outline is half of 0.2 times
        // that pixel size: 0.5 × 0.2 × 54 = 5.4.
        Assert.Equal(54f, run.FontSize, 3);
        Assert.Equal(5.4f, run.OutlineWidth, 3);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        using var host = UiFixture.Host();
        Label label = MakeLabel(host, new Vector2(100f, 30f), "Defeated", 40f);
        label.bestFit = true;
        label.wrap = false;
        host.StepFrames(1);

        Assert.True(label.LaidOutPixelSize < 40f);
        // At size 40 the eight characters need 176 px, far over the 100 px box. The width allows
        // about 22.7 and the 30 px height allows 24, so the width is the tighter limit.
        Assert.True(label.LaidOutPixelSize * 0.55f * 8f <= 100f);
        Assert.Equal(label.LaidOutPixelSize, Runs(host, label).Single().FontSize);
    }

    [Fact]
    public void A_number_that_only_rises_and_fades_is_laid_out_once()
    {
        using var host = UiFixture.Host();
        var measurer = new CountingMeasurer();
        // Set before the label exists, so that its first layout is counted as well.
        host.World.TextMeasurer = measurer;
        Label label = MakeLabel(host, new Vector2(200f, 100f), "12", 36f);
        int laidOut = measurer.Calls;
        float startY = Runs(host, label).Single().ScreenPosition.Y;

        for (int i = 1; i <= 5; i++)
        {
            label.RectTransform.AnchoredPosition += new Vector2(0f, 3f);
            label.Alpha = 1f - (i * 0.15f);
            host.StepFrames(1);
        }

        // Without this check the equality below would also hold if the label had never used the
        // counting measurer.
        Assert.True(laidOut > 0);
        Assert.Equal(laidOut, measurer.Calls);
        DrawCommand moved = Runs(host, label).Single();
        // Five steps of 3 units up make 15 px; the drawn y falls because window pixels count
        // downwards.
        Assert.Equal(startY - 15f, moved.ScreenPosition.Y, 3);
        Assert.Equal(0.25f, moved.Color.A, 3);

        label.text = "13";
        host.StepFrames(1);
        Assert.True(measurer.Calls > laidOut);
        Assert.Equal("13", Runs(host, label).Single().Text);
    }

    /// <summary>
    /// Steps a frame before returning, so the label already has a layout and a recorded frame. The
    /// canvas is created here too, with the label centred in it.
    /// </summary>
    private static Label MakeLabel(Hosting.HeadlessHost host, Vector2 size, string text, float fontSize)
    {
        Canvas canvas = UiFixture.Canvas();
        Label label = UiFixture.Rect("Text", canvas.Transform, Vector2.Zero, size).SceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        host.StepFrames(1);
        return label;
    }

    /// <summary>
    /// Keeps the order in which the runs were drawn, which lets tests index them. It reads only the
    /// last frame, so a change to the label shows up after the next step.
    /// </summary>
    private static DrawCommand[] Runs(Hosting.HeadlessHost host, Label label) =>
        [.. LayoutTests.Recorded(host).Where(c => c.Kind == DrawKind.Text && ReferenceEquals(c.Source2, label))];

    /// <summary>
    /// Counts width and line height queries alike, so any new layout work shows up, and passes them
    /// on so that the results stay the same.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly ApproximateTextMeasurer inner = new();

        public int Calls { get; private set; }

        public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold)
        {
            Calls++;
            return inner.MeasureWidth(text, pixelSize, bold);
        }

        public float LineHeight(float pixelSize)
        {
            Calls++;
            return inner.LineHeight(pixelSize);
        }
    }
}
