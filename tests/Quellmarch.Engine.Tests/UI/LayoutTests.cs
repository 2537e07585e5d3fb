/*
 * Checks where rectangles end up on screen and what the images in them draw. Tests build
 * RectTransforms under a canvas, step a frame so that layout and drawing run, then read either the
 * computed rectangles or the commands kept by the recording backend. Two vertical directions are
 * in play: anchored positions and ScreenRect count y upwards, while draw commands use window
 * pixels with y down. A quad's Transform maps the unit square onto the window, so transforming (0,
 * 0) and (1, 1) gives its top-left and bottom-right corners. LabelTests reads its text runs
 * through Recorded as well.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

public class LayoutTests
{
    // scale = 2 ^ (0.5 log2(w / 1280) + 0.5 log2(h / 720))
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1024, 768, 0.9237604f)]
    [InlineData(2560, 1080, 1.7320508f)]
    public void Scaler_and_anchors_keep_a_1280x720_layout_in_place(int width, int height, float scale)
    {
        using var host = UiFixture.Host(width, height);
        Canvas canvas = UiFixture.Canvas();
        // The formula is the geometric mean of both ratios: 1024 by 768 gives 0.8 and 1.0667,
        // whose product has the root 0.9238.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.Size.X, 2);

        // A box pinned 20 units in from the top-right corner.
        RectTransform corner = UiFixture.Rect("Corner", canvas.Transform, new Vector2(-20f, -20f), new Vector2(200f, 100f));
        // With anchors and pivot all at the top-right, the anchored position measures from the
        // canvas corner to the box's own corner.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20f, -20f);

        // A frame stretched over the canvas with a 20-unit margin.
        RectTransform frame = UiFixture.Rect("Frame", canvas.Transform, Vector2.Zero, new Vector2(-40f, -40f));
        frame.anchorMin = Vector2.Zero;
        frame.anchorMax = Vector2.One;

        // A centred child of the frame, scaled by its Transform.
        RectTransform inner = UiFixture.Rect("Inner", frame.Transform, new Vector2(100f, 0f), new Vector2(50f, 50f));
        // Scaling works about the centre pivot: 50 units become 100, while the offset of 100 stays
        // as it is. The left edge is therefore 100 - 50 = 50 units right of the centre.
        inner.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        host.StepFrames(1);

        // The rectangle's Y is its lower edge, counted up from the bottom of the window. At 1920
        // by 1080 the box is at (1590, 900) and measures 300 by 150.
        AssertRect(new Rect(width - (220f * scale), height - (120f * scale), 200f * scale, 100f * scale), corner.ScreenRect);
        AssertRect(new Rect(20f * scale, 20f * scale, width - (40f * scale), height - (40f * scale)), frame.ScreenRect);
        AssertRect(new Rect((width / 2f) + (50f * scale), (height / 2f) - (50f * scale), 100f * scale, 100f * scale), inner.ScreenRect);
    }

    [Fact]
    public void Window_resize_relays_out_and_keeps_the_anchored_position()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        RectTransform box = UiFixture.Rect("Box", canvas.Transform, new Vector2(30f, 40f), new Vector2(10f, 10f));
        // Anchored to the bottom-left corner, so the anchored position equals the screen position
        // while the scale is 1.
        box.anchorMin = box.anchorMax = Vector2.Zero;
        host.StepFrames(1);
        Assert.Equal(new Vector2(30f, 40f), box.ScreenCenter);

        host.World.Screen.Width = 1920;
        host.World.Screen.Height = 1080;
        host.StepFrames(1);

        // The resize must not touch the stored position in canvas units; only its result in pixels
        // grows, by 1.5, from (30, 40) to (45, 60).
        Assert.Equal(new Vector2(30f, 40f), box.AnchoredPosition);
        Assert.Equal(45f, box.ScreenCenter.X, 3);
        Assert.Equal(60f, box.ScreenCenter.Y, 3);
    }

    [Fact]
    public void Placing_the_transform_at_a_screen_point_moves_the_anchored_position()
    {
        using var host = UiFixture.Host(1920, 1080);
        Canvas canvas = UiFixture.Canvas();
        host.StepFrames(1);
        RectTransform number = UiFixture.Rect("Number", canvas.Transform, Vector2.Zero, new Vector2(100f, 40f));
        // Position takes window pixels and has to be turned into an anchored position at once,
        // because the addition below reads that value before any frame runs.
        number.Transform.Position = new Vector3(300f, 200f, 0f);

        // Rising in canvas units after being placed in pixels, as a damage number does.
        number.AnchoredPosition += new Vector2(0f, 10f);
        host.StepFrames(1);

        Assert.Equal(300f, number.ScreenCenter.X, 3);
        // Ten canvas units at scale 1.5 are 15 px, so y goes from 200 to 215; x is unchanged
        // because the step is purely vertical.
        Assert.Equal(215f, number.ScreenCenter.Y, 3);
    }

    [Fact]
    public void Later_siblings_draw_above_and_last_sibling_moves_to_the_top()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Image first = UiFixture.Rect("First", canvas.Transform, Vector2.Zero, new Vector2(778f, 315f)).SceneObject.AddComponent<Image>();
        Image second = UiFixture.Rect("Second", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f)).SceneObject.AddComponent<Image>();
        host.StepFrames(1);
        Assert.Equal([first, second], Quads(host));

        first.Transform.SetAsLastSibling();
        host.StepFrames(1);
        Assert.Equal([second, first], Quads(host));

        // The unit square's top-left lands on the panel's top-left in window pixels (y down).
        DrawCommand panel = Recorded(host).Single(c => ReferenceEquals(c.Source2, first));
        // Half of 778 by 315 is 389 by 157.5, taken off the screen centre for this corner and
        // added to it for the other.
        Assert.Equal(new Vector2(640f - 389f, 360f - 157.5f), Vector2.Transform(Vector2.Zero, panel.Transform));
        Assert.Equal(new Vector2(640f + 389f, 360f + 157.5f), Vector2.Transform(Vector2.One, panel.Transform));
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_groups_fade_their_subtree()
    {
        using var host = UiFixture.Host();
        // Top is created first but has the higher order, so creation order alone would put the two
        // images the wrong way round.
        Canvas top = UiFixture.Canvas("Top", sortingOrder: 5);
        Canvas bottom = UiFixture.Canvas("Bottom", sortingOrder: -1);
        Image high = UiFixture.Rect("High", top.Transform, Vector2.Zero, new Vector2(10f, 10f)).SceneObject.AddComponent<Image>();
        RectTransform group = UiFixture.Rect("Group", bottom.Transform, Vector2.Zero, new Vector2(10f, 10f));
        group.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Image low = UiFixture.Rect("Low", group.Transform, Vector2.Zero, new Vector2(10f, 10f)).SceneObject.AddComponent<Image>();
        low.color = new Color(1f, 1f, 1f, 0.8f);
        host.StepFrames(1);

        Assert.Equal([low, high], Quads(host));
        // The group's alpha multiplies the image's own: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, Recorded(host).Single(c => ReferenceEquals(c.Source2, low)).Color.A, 4);
    }

    [Fact]
    public void Filled_image_draws_only_its_fill_amount()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Image bar = UiFixture.Rect("Bar", canvas.Transform, Vector2.Zero, new Vector2(400f, 20f)).SceneObject.AddComponent<Image>();
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        host.StepFrames(1);
        DrawCommand quad = Recorded(host).Single(c => ReferenceEquals(c.Source2, bar));
        // The full bar spans 440 to 840. A quarter of its 400 px is 100, so the quad is cut to 440
        // to 540 rather than scaled in place.
        Assert.Equal(440f, Vector2.Transform(Vector2.Zero, quad.Transform).X, 3);
        Assert.Equal(540f, Vector2.Transform(Vector2.One, quad.Transform).X, 3);

        bar.fillOrigin = 1;
        host.StepFrames(1);
        quad = Recorded(host).Single(c => ReferenceEquals(c.Source2, bar));
        // Origin 1 fills from the right end, so the same quarter now starts at 740.
        Assert.Equal(740f, Vector2.Transform(Vector2.Zero, quad.Transform).X, 3);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_icons_keep_their_shape()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        var texture = new Texture { FilePath = "box.png", Width = 64, Height = 64 };
        // The border's second value is the bottom edge, 6, and its fourth the top, 8, as the two
        // corners checked below show; both sides are 10.
        var sprite = new Sprite { Texture = texture, Region = new Rect(2f, 4f, 30f, 30f), Border = new Vector4(10f, 6f, 10f, 8f) };
        Image box = UiFixture.Rect("Box", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Image>();
        box.sprite = sprite;
        box.type = ImageType.Sliced;
        host.StepFrames(1);

        DrawCommand[] pieces = [.. Recorded(host).Where(c => ReferenceEquals(c.Source2, box))];
        // Three columns by three rows. Each piece is a command of its own, all with the image as
        // their source.
        Assert.Equal(9, pieces.Length);

        // Drawn top-left first on screen: the top-left corner takes the region's top-left 10 × 8 pixels.
        DrawCommand corner = pieces.Single(p => Vector2.Transform(Vector2.Zero, p.Transform) == new Vector2(540f, 310f));
        Assert.Equal(new Rect(2f, 4f, 10f, 8f), corner.Source);
        // The corner covers as many window pixels as it has in the texture, 10 by 8, although the
        // box is far larger than the region.
        Assert.Equal(new Vector2(550f, 318f), Vector2.Transform(Vector2.One, corner.Transform));

        // The bottom-right corner takes the region's bottom-right 10 × 6 pixels.
        DrawCommand last = pieces.Single(p => Vector2.Transform(Vector2.One, p.Transform) == new Vector2(740f, 410f));
        // The region ends at (32, 34) in the texture, so taking off 10 and 6 gives (22, 28).
        Assert.Equal(new Rect(22f, 28f, 10f, 6f), last.Source);

        // A square icon in the wide box keeps its shape, centred.
        box.type = ImageType.Simple;
        box.preserveAspect = true;
        host.StepFrames(1);
        DrawCommand icon = Recorded(host).Single(c => ReferenceEquals(c.Source2, box));
        // The square region can grow to the box's height of 100 at most, which leaves 50 px free
        // on each side of the 200 px width: x runs from 590 to 690.
        Assert.Equal(new Vector2(590f, 310f), Vector2.Transform(Vector2.Zero, icon.Transform));
        Assert.Equal(new Vector2(690f, 410f), Vector2.Transform(Vector2.One, icon.Transform));
    }

    /// <summary>
    /// Needs a host whose backend is the recording one, or the cast throws. Only the latest frame
    /// is kept, so step the host after a change before calling this.
    /// </summary>
    internal static IReadOnlyList<DrawCommand> Recorded(Hosting.HeadlessHost host) =>
        ((RecordingRenderBackend)host.World.RenderBackend).LastFrame;

    /// <summary>
    /// Returns the component behind each quad in drawing order, bottom first, so comparing the list
    /// checks both the order and that nothing else drew a quad.
    /// </summary>
    private static object?[] Quads(Hosting.HeadlessHost host) =>
        [.. Recorded(host).Where(c => c.Kind == DrawKind.Quad).Select(c => c.Source2)];

    /// <summary>
    /// Compares to two decimals, because scales such as 1.7320508 leave small rounding differences
    /// in the products.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
