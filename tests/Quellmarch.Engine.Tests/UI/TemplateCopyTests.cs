/*
 * Checks that instantiated copies of UI objects behave like objects placed by hand. One test
 * copies a detached template under a scaled canvas and moves it in screen pixels and then in
 * canvas units; the other copies a card that has already been laid out and compares the two. Both
 * step the host before reading screen geometry, so that the assertions see a finished layout.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

public class TemplateCopyTests
{
    [Fact]
    public void A_copy_placed_at_a_screen_point_under_a_scaled_canvas_lands_there()
    {
        using var host = UiFixture.Host(1920, 1080);
        Canvas canvas = UiFixture.Canvas();
        host.StepFrames(1);
        var root = new SceneObject("Number");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(120f, 50f);
        root.AddComponent<Label>().text = "12";
        var template = new Template(root);

        SceneObject copy = EngineObject.Instantiate(template, canvas.Transform)!;
        copy.Transform.Position = new Vector3(500f, 400f, 0f);
        host.StepFrames(1);
        RectTransform rect = copy.GetComponent<RectTransform>()!;
        Assert.Equal(500f, rect.ScreenCenter.X, 3);
        Assert.Equal(400f, rect.ScreenCenter.Y, 3);

        // Anchored positions count canvas units and screen positions count pixels. At 1920x1080
        // the canvas scale is 1.5, so 2 units up move the centre by 3 pixels, from 400 to 403.
        rect.AnchoredPosition += new Vector2(0f, 2f);
        host.StepFrames(1);
        Assert.Equal(403f, rect.ScreenCenter.Y, 3);
    }

    [Fact]
    public void A_card_copied_from_a_laid_out_one_keeps_its_anchors_and_children()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        RectTransform content = UiFixture.Rect("Content", canvas.Transform, Vector2.Zero, new Vector2(900f, 400f));
        Button card = UiFixture.Button("Card", content.Transform, new Vector2(-300f, 20f), new Vector2(250f, 350f));
        card.RectTransform.anchorMin = card.RectTransform.anchorMax = new Vector2(0.5f, 1f);
        // The position is given again because it is now measured from the new anchor at the top
        // centre of the parent. The content is 400 high, so 200 below its top edge is its vertical
        // middle.
        card.RectTransform.AnchoredPosition = new Vector2(-300f, -200f);
        UiFixture.Rect("Name", card.Transform, new Vector2(0f, 140f), new Vector2(200f, 40f)).SceneObject.AddComponent<Label>().text = "闪电链";
        UiFixture.Rect("Icon", card.Transform, Vector2.Zero, new Vector2(96f, 96f)).SceneObject.AddComponent<Image>();
        host.StepFrames(1);

        SceneObject copy = EngineObject.Instantiate(card.SceneObject, content.Transform)!;
        int clicks = 0;
        copy.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        host.StepFrames(1);

        RectTransform copied = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-300f, -200f), copied.AnchoredPosition);
        Assert.Equal(card.RectTransform.ScreenRect, copied.ScreenRect);
        Assert.Equal("闪电链", copy.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.text);
        // The listener was added to the copy alone; a count above zero here would mean that the
        // two buttons share one event.
        Assert.Equal(0, card.onClick.ListenerCount);

        // The copy is the later sibling, so it takes the click.
        host.Click("Canvas/Content/Card");
        Assert.Equal(1, clicks);
    }
}
