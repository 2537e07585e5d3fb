/*
 * Checks text measuring against the real font files in the resources folder beside the test
 * binaries: width ranges, the wrapping of a label, and the fallback when the bold face is absent
 * or broken. Each test puts a FontStashTextMeasurer over a FontStashFonts and compares the widths
 * it returns. xUnit creates the class anew for each test case, so the shared fonts are loaded and
 * disposed once per case. The fallback test also builds a second FontStashFonts over a temporary
 * folder and compares it with the shared one.
 */
using System.Numerics;
using Quellmarch.Desktop.Text;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>The shipped fonts measured without a window: glyph metrics need no GPU.</summary>
public sealed class FontStashTextMeasurerTests : IDisposable
{
    private readonly FontStashFonts fonts = new(Path.Combine(AppContext.BaseDirectory, "resources"));

    [Fact]
    public void Real_metrics_grow_with_size_and_set_chinese_wider_than_latin()
    {
        Assert.True(fonts.IsLoaded);
        var measurer = new FontStashTextMeasurer(fonts);

        float latin = measurer.MeasureWidth("abcd", 20f, false);
        float chinese = measurer.MeasureWidth("生命上限", 20f, false);
        // Four characters each: 5 to 15 pixels per Latin letter against 17.5 to 22.5 per Chinese
        // one. The ranges do not overlap, so passing both proves the Chinese text wider.
        Assert.InRange(latin, 20f, 60f);
        Assert.InRange(chinese, 70f, 90f);
        Assert.True(measurer.MeasureWidth(" ", 20f, false) > 0f);
        Assert.True(measurer.MeasureWidth("abcd", 20f, true) >= latin);

        // Advances are whole pixels at each size, so doubling the size roughly doubles the width.
        Assert.InRange(measurer.MeasureWidth("abcd", 40f, false), latin * 1.9f, latin * 2.1f);
        Assert.InRange(measurer.LineHeight(20f), 20f, 32f);
    }

    [Fact]
    public void A_label_wraps_by_the_real_font()
    {
        using var host = new HeadlessHost();
        host.World.TextMeasurer = new FontStashTextMeasurer(fonts);
        SceneObject canvasObject = SceneObject.Create("Canvas");
        canvasObject.AddComponent<RectTransform>();
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        SceneObject text = SceneObject.Create("Text", canvas.Transform);
        // The nine Chinese characters at size 24 need more than 130 pixels and hold no space, so
        // the label has to break between them as well as between words.
        text.AddComponent<RectTransform>().sizeDelta = new Vector2(130f, 200f);
        Label label = text.AddComponent<Label>();
        label.text = "攻击力提高百分之十 and ten percent more";
        label.fontSize = 24f;
        host.StepFrames(1);

        var runs = ((RecordingRenderBackend)host.World.RenderBackend).LastFrame.Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.True(label.LineCount >= 3);
        var measurer = new FontStashTextMeasurer(fonts);
        // Half a pixel of tolerance over the 130 wide rectangle.
        Assert.All(runs, r => Assert.True(measurer.MeasureWidth(r.Text, r.FontSize, false) <= 130.5f, r.Text));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_bold_face_that_cannot_be_loaded_gives_way_to_the_regular_one_outlines_included(byte[]? boldBytes)
    {
        string root = Path.Combine(Path.GetTempPath(), "quellmarch-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        try
        {
            string resources = Path.Combine(AppContext.BaseDirectory, "resources");
            File.Copy(Path.Combine(resources, FontStashFonts.RegularPath), Path.Combine(root, FontStashFonts.RegularPath));
            if (boldBytes is not null)
            {
                File.WriteAllBytes(Path.Combine(root, FontStashFonts.BoldPath), boldBytes);
            }

            // Disposed at the end of the try block, before the finally block deletes the folder it
            // was loaded from.
            using var partial = new FontStashFonts(root);
            var measurer = new FontStashTextMeasurer(partial);

            Assert.True(partial.IsLoaded);
            Assert.Equal(measurer.MeasureWidth("Wave 生命", 20f, false), measurer.MeasureWidth("Wave 生命", 20f, true));
            // The control: the shipped regular and bold faces differ in width for this text, so
            // the equality above shows the fallback and not two faces that happen to agree.
            Assert.NotEqual(new FontStashTextMeasurer(fonts).MeasureWidth("Wave 生命", 20f, false), new FontStashTextMeasurer(fonts).MeasureWidth("Wave 生命", 20f, true));
            Assert.NotNull(partial.GetOutline(20f, true, 0.1f));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public void Dispose() => fonts.Dispose();
}
