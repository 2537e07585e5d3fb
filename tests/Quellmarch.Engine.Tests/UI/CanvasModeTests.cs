/*
 * Checks which canvas wins when several overlap, for drawing and for the pointer, and when the
 * focus frame appears. The tests build canvases and buttons through UiFixture, step a frame so
 * that the tree is laid out and drawn, then drive the host with clicks, pointer moves and keys.
 * Results are read from the listeners' click lists and from the last frame's draw commands. Press
 * and Frame are the helpers for key strokes and for picking out the focus frame.
 */
using System.Numerics;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

/// <summary>Render modes and raycasters decide which canvas draws on top and takes the pointer; the focus frame shows keyboard play.</summary>
public class CanvasModeTests
{
    /// <summary>
    /// The sorting orders are set against the render modes, 50 for the camera canvas and -5 for the
    /// overlay, so the overlay can only win by its mode. Both buttons sit in the centre, so the
    /// click point lies over the two of them.
    /// </summary>
    [Fact]
    public void An_overlay_canvas_draws_and_takes_clicks_above_a_camera_canvas_of_any_order()
    {
        using var host = UiFixture.Host();
        Canvas camera = UiFixture.Canvas("Camera", sortingOrder: 50);
        camera.renderMode = RenderMode.ScreenSpaceCamera;
        Canvas overlay = UiFixture.Canvas("Overlay", sortingOrder: -5);
        var clicks = new List<string>();
        UiFixture.Button("Under", camera.Transform, Vector2.Zero).onClick.AddListener(() => clicks.Add("camera"));
        UiFixture.Button("Over", overlay.Transform, Vector2.Zero).onClick.AddListener(() => clicks.Add("overlay"));
        host.StepFrames(1);

        host.Click("Overlay/Over");

        Assert.Equal(["overlay"], clicks);
        List<object?> drawn = host.LastFrameDraws.Select(d => d.Source2).Where(s => s is Image).ToList();
        // Commands run in list order and later ones cover earlier ones, so the higher index is the
        // button on top.
        Assert.True(drawn.IndexOf(camera.SceneObject.Transform.Find("Under")!.SceneObject.GetComponent<Image>())
            < drawn.IndexOf(overlay.SceneObject.Transform.Find("Over")!.SceneObject.GetComponent<Image>()));
    }

    /// <summary>
    /// The four inputs should give three clicks. The first reaches Front; the second hits the same
    /// spot with the raycaster off and adds nothing; the third reaches Back. Enter then presses
    /// Front through the selection, which does not depend on the raycaster.
    /// </summary>
    [Fact]
    public void A_disabled_raycaster_lets_the_pointer_through_to_the_canvas_below_but_not_the_keyboard()
    {
        using var host = UiFixture.Host();
        Canvas low = UiFixture.Canvas("Low");
        Canvas high = UiFixture.Canvas("High", sortingOrder: 1);
        GraphicRaycaster raycaster = high.SceneObject.AddComponent<GraphicRaycaster>();
        var clicks = new List<string>();
        UiFixture.Button("Back", low.Transform, Vector2.Zero).onClick.AddListener(() => clicks.Add("back"));
        Button front = UiFixture.Button("Front", high.Transform, new Vector2(0f, 200f));
        front.onClick.AddListener(() => clicks.Add("front"));
        host.StepFrames(1);

        host.Click("High/Front");
        raycaster.Enabled = false;
        host.Click("High/Front");
        host.Click("Low/Back");
        front.Select();
        Press(host, Key.Enter);

        Assert.Equal(["front", "back", "front"], clicks);
    }

    /// <summary>
    /// Selecting from code does not bring up the frame; steering with a key does. Down moves the
    /// selection from y 100 to y -100, as canvas y runs up.
    /// </summary>
    [Fact]
    public void The_focus_frame_follows_keyboard_steering_and_goes_when_the_pointer_presses()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Button first = UiFixture.Button("First", canvas.Transform, new Vector2(0f, 100f));
        UiFixture.Button("Second", canvas.Transform, new Vector2(0f, -100f));
        host.StepFrames(1);
        first.Select();
        host.StepFrames(1);
        Assert.Empty(Frame(host));

        Press(host, Key.Down);

        Assert.Equal("Second", host.World.Ui.EventSystem.CurrentSelectedGameObject!.Name);
        List<DrawCommand> frame = Frame(host);
        Assert.Equal(4, frame.Count);
        Rect button = RectTransform.Of(host.World.Find("Canvas/Second")!).ScreenRect;
        // The frame is checked by its outermost left and right edges; M11 is the width of an
        // unrotated quad.
        float left = frame.Min(d => d.Transform.Translation.X);
        float right = frame.Max(d => d.Transform.Translation.X + d.Transform.M11);
        Assert.True(left < button.X && right > button.XMax, "the frame does not surround the selected button");

        // The press lands in the window's corner, away from both buttons, so it is the pointer
        // press itself that hides the frame, not a click on a button.
        host.PointerAt(10f, 10f, down: true);
        host.PointerAt(10f, 10f);
        Assert.Empty(Frame(host));
    }

    /// <summary>
    /// Recognises the frame by its look: quads without a texture in the focus colour. A plain
    /// untextured image in exactly that colour would be counted as well, so tests should not use
    /// one.
    /// </summary>
    private static List<DrawCommand> Frame(Hosting.HeadlessHost host) =>
        host.LastFrameDraws.Where(d => d.Kind == DrawKind.Quad && d.Texture is null && d.Color == FocusRing.Color).ToList();

    /// <summary>
    /// The key is down for one frame and up for the next, so each state is seen by a step and a
    /// later press of the same key counts as new.
    /// </summary>
    private static void Press(Hosting.HeadlessHost host, Key key)
    {
        host.HoldKey(key);
        host.StepFrames(1);
        host.ReleaseKey(key);
        host.StepFrames(1);
    }
}
