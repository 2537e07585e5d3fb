using System.Diagnostics;
using Quellmarch.Desktop.Tests.EndToEnd;
using Quellmarch.Desktop.Text;
using Quellmarch.TestSupport;
using Xunit.Abstractions;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>
/// The UI test scene in the real window: a canvas scaled from 1280×720, a sliced panel with Chinese,
/// English and mixed labels, and a button whose click writes "Clicked N" into the status label. Where
/// everything should be is worked out from the scene document and the letterbox; the screenshots must
/// show each label's ink there, at the font's real width for the scaled size, and sharp.
/// </summary>
public sealed class UiSceneTests(XServer server, ITestOutputHelper output) : IClassFixture<XServer>, IDisposable
{
    private const string PanelSprite = "Sprites/UI/panel.png";
    private const string ButtonSprite = "Sprites/UI/button.png";
    private const string Font = FontStashFonts.RegularPath;
    private const string Status = "Canvas/Panel/Status";

    private static readonly string[] Labels =
        ["Canvas/Panel/Chinese", "Canvas/Panel/English", "Canvas/Panel/Mixed", "Canvas/Panel/Button/Text", Status];

    private static readonly (byte R, byte G, byte B) Black = (0, 0, 0);

    private readonly UiDocumentLayout layout = new(Path.Combine(TestSupportModule.ScenesFolder, "UiTest.json"));
    private readonly FontStashFonts fonts = new(Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources"));

    [DesktopFact(Resources = [PanelSprite, ButtonSprite, Font])]
    public void At_1280_by_720_the_labels_are_sharp_and_where_the_document_puts_them() => ShowsTheSceneAt(1280, 720);

    [DesktopFact(Resources = [PanelSprite, ButtonSprite, Font])]
    public void At_1920_by_1080_the_canvas_scales_up_and_the_text_is_drawn_at_the_larger_size() => ShowsTheSceneAt(1920, 1080);

    [DesktopFact(Resources = [PanelSprite, ButtonSprite, Font])]
    public void At_4_by_3_the_view_is_letterboxed_with_black_bars_and_the_layout_shrinks_into_it() => ShowsTheSceneAt(960, 720);

    [DesktopFact(Resources = [PanelSprite, ButtonSprite, Font])]
    public void A_click_on_the_button_in_a_letterboxed_window_changes_the_status_label_and_one_beside_it_does_not()
    {
        const int Width = 960, Height = 720;
        using GameProcess game = GameProcess.Start(server, "--scene", "UiTest");
        game.Resize(Width, Height);
        PngImage before = Capture(game, shot => shot.Width == Width && shot[Width / 2, 10] == Black, TimeSpan.FromSeconds(5));
        AssertScene(before, Width, Height, "Not clicked", selected: false);

        // Just below the button's rectangle the pointer is on the panel, which takes no clicks.
        WindowRect button = layout.Rect("Canvas/Panel/Button", Width, Height);
        game.Click((int)button.CentreX, (int)MathF.Ceiling(button.Bottom) + 4);
        Thread.Sleep(300);
        Assert.DoesNotContain(game.LogLines(), l => l.Contains("label click counter", StringComparison.Ordinal));

        game.Click((int)button.CentreX, (int)button.CentreY);
        game.WaitForLog("label click counter: Clicked 1", TimeSpan.FromSeconds(10));
        WindowRect status = layout.Rect(Status, Width, Height);
        PngImage after = Capture(game, shot => Differs(before, shot, status), TimeSpan.FromSeconds(5));
        AssertScene(after, Width, Height, "Clicked 1", selected: true);
        Assert.Equal(0, game.CloseWindow());
    }

    public void Dispose() => fonts.Dispose();

    private static string Resource(string path) => Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources", path);

    /// <summary>
    /// The window at that size, read from the game's own back buffer: the test X screen is 1280×720, and a
    /// larger window only fits in the back buffer.
    /// </summary>
    private void ShowsTheSceneAt(int width, int height)
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "UiTest", "--screenshot", "shot.png", "--after", "2");
        if ((width, height) != (1280, 720))
        {
            game.Resize(width, height);
        }

        game.WaitForLog("screenshot shot.png", TimeSpan.FromSeconds(20));
        PngImage shot = PngImage.Load(Path.Combine(game.WorkDirectory, "shot.png"));
        Assert.True((shot.Width, shot.Height) == (width, height), FormattableString.Invariant($"the screenshot is {shot.Width}×{shot.Height}: the window was not resized in time"));
        AssertScene(shot, width, height, layout.Field(Status, "Label", "text").GetString()!, selected: false);
        Assert.Equal(0, game.CloseWindow());
    }

    /// <summary>The whole picture; a <paramref name="selected"/> button (the one last clicked) wears its selected tint.</summary>
    private void AssertScene(PngImage shot, int width, int height, string statusText, bool selected)
    {
        (int viewX, int viewY, int viewWidth, int viewHeight) = UiDocumentLayout.View(width, height);
        (byte R, byte G, byte B) background = layout.Colour("Canvas/Background", "Image", "color");

        // The view's edges show the full-canvas background to the pixel; everything outside is black.
        foreach ((int x, int y) in new[] { (viewX, viewY), (viewX + viewWidth - 1, viewY), (viewX, viewY + viewHeight - 1), (viewX + viewWidth - 1, viewY + viewHeight - 1) })
        {
            AssertColour(background, shot[x, y], 3, FormattableString.Invariant($"the view's corner ({x}, {y})"));
        }

        for (int y = 0; y < height; y += 7)
        {
            for (int x = 0; x < width; x += 7)
            {
                if (x < viewX || x >= viewX + viewWidth || y < viewY || y >= viewY + viewHeight)
                {
                    AssertColour(Black, shot[x, y], 0, FormattableString.Invariant($"the bar at ({x}, {y})"));
                }
            }
        }

        WindowRect panel = layout.Rect("Canvas/Panel", width, height);
        AssertColour(background, shot[(int)panel.X - 3, (int)panel.CentreY], 3, "left of the panel");
        AssertColour(SpriteCentre(PanelSprite), shot[(int)(panel.X + (panel.Width * 0.1f)), (int)panel.CentreY], 24, "inside the panel");
        WindowRect button = layout.Rect("Canvas/Panel/Button", width, height);
        (byte R, byte G, byte B) face = SpriteCentre(ButtonSprite);
        if (selected)
        {
            (byte R, byte G, byte B) tint = layout.Colour("Canvas/Panel/Button", "Button", "colors", "selectedColor");
            face = ((byte)(face.R * tint.R / 255), (byte)(face.G * tint.G / 255), (byte)(face.B * tint.B / 255));
        }

        AssertColour(face, shot[(int)(button.X + (button.Width * 0.12f)), (int)button.CentreY], 16, "inside the button");

        float scale = layout.Scale("Canvas", width, height);
        foreach (string path in Labels)
        {
            string text = path == Status ? statusText : layout.Field(path, "Label", "text").GetString()!;
            AssertLabel(shot, path, text, scale, width, height);
        }
    }

    /// <summary>
    /// The label's ink sits centred in its rectangle, is as wide as the real font sets the text at the
    /// canvas's pixel size (a missing glyph, a wrong size or a scaled-up bitmap would not be), and is sharp.
    /// </summary>
    private void AssertLabel(PngImage shot, string path, string text, float scale, int width, int height)
    {
        WindowRect rect = layout.Rect(path, width, height);
        float pixelSize = layout.Field(path, "Label", "fontSize").GetSingle() * scale;
        (byte R, byte G, byte B) colour = layout.Colour(path, "Label", "color");
        (byte R, byte G, byte B) paper = shot[(int)(rect.X + (rect.Width * 0.1f)) + 2, (int)rect.CentreY];
        // The line's height around the centre, clear of the rectangle's ends (the button's rounded edge).
        var band = new WindowRect(rect.X + (rect.Width * 0.1f), rect.CentreY - (0.75f * pixelSize), rect.Width * 0.8f, 1.5f * pixelSize);
        TextInk ink = TextInk.Measure(shot, band, colour, paper);
        float advance = new FontStashTextMeasurer(fonts).MeasureWidth(text, pixelSize, false);
        string where = FormattableString.Invariant($"{path} \"{text}\" at {width}×{height} in {rect}: {ink}, set {advance:0.#} wide at {pixelSize:0.##} px");
        output.WriteLine(where + FormattableString.Invariant($", height {ink.Height}, centre ({ink.CentreX:0.#}, {ink.CentreY:0.#})"));

        Assert.True(ink.Found, where);
        Assert.InRange(ink.Width / advance, 0.85f, 1.01f);
        Assert.True(MathF.Abs(ink.CentreX - rect.CentreX) <= 1f + (0.08f * pixelSize), "off centre horizontally: " + where);
        Assert.True(MathF.Abs(ink.CentreY - rect.CentreY) <= 0.2f * pixelSize, "off centre vertically: " + where);
        Assert.InRange(ink.Height / pixelSize, 0.6f, 1f);
        Assert.True(ink.SolidPixels > 0 && ink.MeanEdgeWidth <= 1.3f, "blurred: " + where);
    }

    private static (byte R, byte G, byte B) SpriteCentre(string sprite)
    {
        PngImage image = PngImage.Load(Resource(sprite));
        return image[image.Width / 2, image.Height / 2];
    }

    private static bool Differs(PngImage before, PngImage after, WindowRect area)
    {
        int changed = 0;
        for (int y = (int)area.Y; y < (int)area.Bottom; y++)
        {
            for (int x = (int)area.X; x < (int)area.Right; x++)
            {
                changed += before[x, y] == after[x, y] ? 0 : 1;
            }
        }

        return changed > 50;
    }

    /// <summary>Screenshots until one is <paramref name="ready"/> (the window may be a frame behind), else the last one.</summary>
    private static PngImage Capture(GameProcess game, Func<PngImage, bool> ready, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        PngImage shot = game.CaptureWindow();
        while (!ready(shot) && wait.Elapsed < timeout)
        {
            Thread.Sleep(100);
            shot = game.CaptureWindow();
        }

        return shot;
    }

    private static void AssertColour((byte R, byte G, byte B) expected, (byte R, byte G, byte B) seen, int tolerance, string where)
    {
        bool close = Math.Abs(seen.R - expected.R) <= tolerance && Math.Abs(seen.G - expected.G) <= tolerance && Math.Abs(seen.B - expected.B) <= tolerance;
        Assert.True(close, FormattableString.Invariant($"{where} the screen shows {seen}, expected {expected}"));
    }
}
