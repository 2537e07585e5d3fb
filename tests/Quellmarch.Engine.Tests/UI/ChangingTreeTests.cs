/*
 * Checks that drawing and pointer hits follow a UI tree that changes after it has been drawn. The
 * tests draw a frame first so that what the tree remembers is filled, then add, destroy or move
 * parts and look again. Drawn lists the graphics of the last frame in drawing order. The canvases
 * have no scaler, so their units equal window pixels and expected positions can be worked out
 * directly.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

/// <summary>A tree already drawn keeps what it found on its objects; every change after that must still show in the next frame.</summary>
public class ChangingTreeTests
{
    /// <summary>
    /// Each change gets a frame of its own, so a stale result cannot be hidden by a later change. A
    /// group with alpha 0 removes the image from the draws altogether, and destroying the group
    /// must bring it back. Image and label share one object and draw in the order they were added.
    /// </summary>
    [Fact]
    public void Components_added_or_destroyed_after_a_frame_show_in_the_next_one()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas(scaler: false);
        RectTransform item = UiFixture.Rect("Item", canvas.Transform, Vector2.Zero, new Vector2(40f, 40f));
        Image image = item.SceneObject.AddComponent<Image>();
        host.StepFrames(1);
        Assert.Equal([image], Drawn(host));

        CanvasGroup hidden = item.SceneObject.AddComponent<CanvasGroup>();
        hidden.alpha = 0f;
        host.StepFrames(1);
        Assert.Empty(Drawn(host));

        EngineObject.Destroy(hidden);
        host.StepFrames(1);
        Label label = item.SceneObject.AddComponent<Label>();
        label.text = "7";
        host.StepFrames(1);
        Assert.Equal<object>([image, label], Drawn(host));

        EngineObject.Destroy(image);
        host.StepFrames(1);
        Assert.Equal([label], Drawn(host));
    }

    /// <summary>
    /// Fourteen images start under Faded. Six are destroyed and, a frame later, five are moved to
    /// Plain, which leaves 0, 1 and 13 behind. Those come first because Faded is the earlier
    /// sibling, followed by 8 to 12 under Plain.
    /// </summary>
    [Fact]
    public void Children_that_leave_the_middle_or_change_parent_draw_where_they_are_now()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas(scaler: false);
        RectTransform faded = UiFixture.Rect("Faded", canvas.Transform, new Vector2(-300f, 0f), new Vector2(200f, 200f));
        faded.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        RectTransform plain = UiFixture.Rect("Plain", canvas.Transform, new Vector2(300f, 0f), new Vector2(200f, 200f));
        var images = new List<Image>();
        for (int i = 0; i < 14; i++)
        {
            images.Add(UiFixture.Rect($"N{i}", faded.Transform, Vector2.Zero, new Vector2(40f, 40f)).SceneObject.AddComponent<Image>());
        }

        host.StepFrames(1);
        Assert.Equal(images, Drawn(host));

        // More go at once, dead and alive, than a shifted list of children is searched ahead for.
        for (int i = 2; i < 8; i++)
        {
            EngineObject.Destroy(images[i].SceneObject);
        }

        host.StepFrames(1);
        for (int i = 8; i < 13; i++)
        {
            // With false the local position of zero is kept, so each image is centred on its new
            // parent instead of staying where it was on the screen.
            images[i].SceneObject.Transform.SetParent(plain.Transform, false);
        }

        host.StepFrames(1);

        Assert.Equal([images[0], images[1], images[13], .. images[8..13]], Drawn(host));
        List<DrawCommand> quads = host.LastFrameDraws.Where(d => d.Source2 is Image).ToList();
        // The first three still inherit the group's 0.5. The moved ones must be back at full
        // alpha, which shows that the old parent's fade was not carried along.
        Assert.All(quads.Take(3), d => Assert.Equal(0.5f, d.Color.A, 4));
        Assert.All(quads.Skip(3), d => Assert.Equal(1f, d.Color.A, 4));
        // Plain's centre is 300 right of the window's middle (640): each 40-wide square starts 20 left of it.
        Assert.All(quads.Skip(3), d => Assert.Equal(920f, d.Transform.Translation.X, 3));
        Assert.All(quads, d => Assert.Equal(40f, d.Transform.M11, 3));
    }

    /// <summary>
    /// An object becomes a pointer target through its graphic: Front covers the centre from the
    /// start, but Back is hit until Front gets an Image. Turning off blocksRaycasts lets the hit
    /// fall through to Back again, although Front still lies above it.
    /// </summary>
    [Fact]
    public void The_pointer_follows_targets_groups_and_children_changed_since_the_last_look()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas(scaler: false);
        RectTransform back = UiFixture.Rect("Back", canvas.Transform, Vector2.Zero, new Vector2(300f, 300f));
        back.SceneObject.AddComponent<Image>();
        RectTransform front = UiFixture.Rect("Front", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        host.StepFrames(1);
        EventSystem events = host.World.Ui.EventSystem;
        // The middle of the 1280×720 window, where both rectangles are centred.
        var centre = new Vector2(640f, 360f);
        Assert.Same(back.SceneObject, events.Raycast(centre));

        front.SceneObject.AddComponent<Image>();
        host.StepFrames(1);
        Assert.Same(front.SceneObject, events.Raycast(centre));

        front.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.StepFrames(1);
        Assert.Same(back.SceneObject, events.Raycast(centre));

        // Asked again before any frame has seen the tree change.
        back.Transform.SetParent(null);
        // Back has left the canvas and Front still lets hits through, so nothing remains to be
        // hit. With no frame stepped in between, the raycast has to notice the change of parent by
        // itself.
        Assert.Null(events.Raycast(centre));
    }

    /// <summary>
    /// One graphic can issue several commands; Distinct reduces them to one entry and keeps the
    /// order of first appearance.
    /// </summary>
    private static List<Graphic> Drawn(HeadlessHost host) =>
        host.LastFrameDraws.Select(d => d.Source2).OfType<Graphic>().Distinct().ToList();
}
