/*
 * Drives the slider, toggle, dropdown and joystick with simulated pointer and keyboard input and
 * checks their values, visuals and change events. Tests build a widget under a fixture canvas,
 * collect its events in a list and compare the whole list, so a surplus event fails as surely as a
 * missing one. The 1920x1080 hosts run at 1.5 pixels per canvas unit, which the pointer positions
 * take into account.
 */
using System.Numerics;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Slider_follows_press_and_drag_and_reports_each_change()
    {
        // 1920 wide: the 400-unit slider spans 600 pixels centred at 960.
        using var host = UiFixture.Host(1920, 1080);
        Slider slider = MakeSlider(UiFixture.Canvas());
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        // The slider runs from 660 to 1260 pixels, so a press at 810 is (810 - 660) / 600 = 0.25
        // of the way along.
        host.PointerAt(960f - 150f, 540f, down: true);
        Assert.Equal(0.25f, slider.Value, 4);
        host.PointerAt(960f + 300f, 540f, down: true);
        // This is past the right end, where the value is held at 1. It is already 1, so neither
        // this move nor the release adds an event.
        host.PointerAt(2000f, 540f, down: true);
        host.PointerAt(2000f, 540f);

        Assert.Equal([0.25f, 1f], changes);
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);
        Assert.Equal(1f, slider.handleRect!.anchorMin.X);

        slider.SetValueWithoutNotify(0.5f);
        // The list checked below also shows that switching to whole numbers and raising the
        // maximum report no change.
        slider.wholeNumbers = true;
        slider.maxValue = 10f;
        // Rounds to 4, which is what the listener receives. On a range of 0 to 10 the handle then
        // stands at 4 / 10 = 0.4.
        slider.Value = 3.6f;
        Assert.Equal([0.25f, 1f, 4f], changes);
        Assert.Equal(0.4f, slider.handleRect.anchorMin.X, 4);
    }

    [Fact]
    public void Slider_steps_with_left_and_right_while_selected()
    {
        using var host = UiFixture.Host();
        Slider slider = MakeSlider(UiFixture.Canvas());
        slider.SetValueWithoutNotify(0.5f);
        slider.Select();

        EventTests.Tap(host, Key.Right);
        EventTests.Tap(host, Key.Right);
        EventTests.Tap(host, Key.Left);

        // Three steps of 0.1 from 0.5: up, up and down give 0.6.
        Assert.Equal(0.6f, slider.Value, 4);

        // Held, the key repeats after a pause: at 0, 0.4 s, then every 0.12 s.
        slider.SetValueWithoutNotify(0f);
        host.HoldKey(Key.Right);
        // Within this second the key counts at 0, 0.4, 0.52, 0.64, 0.76 and 0.88 s, six steps of
        // 0.1 from zero.
        host.Step(1f);
        host.ReleaseKey(Key.Right);
        host.StepFrames(1);
        Assert.Equal(0.6f, slider.Value, 4);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_only_real_changes()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Toggle toggle = UiFixture.Rect("Music", canvas.Transform, Vector2.Zero, new Vector2(40f, 40f)).SceneObject.AddComponent<Toggle>();
        toggle.SceneObject.AddComponent<Image>();
        Image check = UiFixture.Rect("Check", toggle.Transform, Vector2.Zero, new Vector2(30f, 30f)).SceneObject.AddComponent<Image>();
        toggle.graphic = check;
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);

        // The toggle starts switched on, so the first click turns it off and hides the check mark.
        host.Click("Canvas/Music");
        Assert.False(check.Enabled);
        // Assigning the present value reports nothing, and the next line turns the toggle on
        // silently. The list therefore gains just the two false entries that come from the clicks.
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        // The click is aimed at the child mark but flips the toggle on its parent.
        host.Click("Canvas/Music/Check");

        Assert.Equal([false, false], changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_choosing_an_item_sets_the_value()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        RectTransform rect = UiFixture.Rect("Language", canvas.Transform, Vector2.Zero, new Vector2(200f, 40f));
        rect.SceneObject.AddComponent<Image>();
        Dropdown dropdown = rect.SceneObject.AddComponent<Dropdown>();
        Label caption = UiFixture.Rect("Caption", rect.Transform, Vector2.Zero, new Vector2(200f, 40f)).SceneObject.AddComponent<Label>();
        dropdown.captionText = caption;
        dropdown.options.AddRange(["简体中文", "English"]);
        // The options were added straight to the list, so the caption has to be refreshed by hand.
        dropdown.RefreshShownValue();
        Assert.Equal("简体中文", caption.text);
        var changes = new List<int>();
        dropdown.onValueChanged.AddListener(changes.Add);

        host.Click("Canvas/Language");
        Assert.True(dropdown.IsExpanded);
        // The open list is a child of the canvas, not of the dropdown, hence this path. Item
        // numbers start at zero, so Item 1 is "English".
        Assert.True(host.Click("Canvas/Dropdown List/Item 1"));
        // Gives the closed list a frame to leave the scene before it is looked up.
        host.StepFrames(1);

        Assert.False(dropdown.IsExpanded);
        Assert.Null(host.World.Find("Canvas/Dropdown List"));
        Assert.Equal([1], changes);
        Assert.Equal("English", caption.text);
        // Choosing an item hands the selection back to the dropdown, so the keyboard can carry on
        // from there.
        Assert.True(dropdown.IsSelected);

        // A click beside the open list closes it without a change.
        host.Click("Canvas/Language");
        host.PointerAt(10f, 10f, down: true);
        host.PointerAt(10f, 10f);
        host.StepFrames(1);
        Assert.False(dropdown.IsExpanded);
        // Index 5 is limited to the last option, 1. That is already the value, so no event
        // follows.
        dropdown.Value = 5;
        Assert.Equal(1, dropdown.Value);
        Assert.Equal([1], changes);
    }

    [Fact]
    public void Dropdown_is_usable_from_the_keyboard()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        RectTransform rect = UiFixture.Rect("Language", canvas.Transform, Vector2.Zero, new Vector2(200f, 40f));
        rect.SceneObject.AddComponent<Image>();
        Dropdown dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.options.AddRange(["简体中文", "English"]);
        dropdown.Select();

        // Enter opens the list, Down moves from item 0 to item 1, and the second Enter chooses it.
        // No caption label is assigned here, so the dropdown must also work without one.
        EventTests.Tap(host, Key.Enter);
        EventTests.Tap(host, Key.Down);
        EventTests.Tap(host, Key.Enter);

        Assert.Equal(1, dropdown.Value);
    }

    /// <summary>
    /// Offsets are in canvas units against a radius of 100. So 50 gives 0.5, 100 downward gives -1,
    /// and the diagonal (300, 300), far outside the circle, is cut to length 1, or 0.7071 on each
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, 100f, 0f, -1f)]
    [InlineData(300f, 300f, 0.70710677f, -0.70710677f)]
    public void Joystick_deflection_stays_in_the_unit_circle_and_returns_to_zero(float dx, float dy, float h, float v)
    {
        // The base is 200 units wide at the lower left; window pixels have y down, so +dy is downward.
        using var host = UiFixture.Host(1920, 1080);
        Canvas canvas = UiFixture.Canvas();
        RectTransform area = UiFixture.Rect("Stick", canvas.Transform, new Vector2(200f, 200f), new Vector2(200f, 200f));
        // With both anchors at zero, the position counts from the lower left corner of the canvas
        // instead of its centre.
        area.anchorMin = area.anchorMax = Vector2.Zero;
        area.SceneObject.AddComponent<Image>();
        Joystick stick = area.SceneObject.AddComponent<Joystick>();
        stick.handle = UiFixture.Rect("Knob", area.Transform, Vector2.Zero, new Vector2(80f, 80f));
        // The stick needs a layout pass before its screen centre can be read.
        host.StepFrames(1);
        Vector2 centre = host.ScreenCenterOf("Canvas/Stick")!.Value;

        host.PointerAt(centre, down: true);
        Assert.Equal(Vector2.Zero, stick.Direction);
        host.PointerAt(centre + (new Vector2(dx, dy) * 1.5f), down: true);

        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        // The small margin allows for float rounding when a long offset is normalised.
        Assert.True(stick.Direction.Length() <= 1.0001f);
        // The knob travels with the deflection, up to the 100-unit radius.
        Assert.Equal(stick.Direction.X * 100f, stick.handle.AnchoredPosition.X, 2);

        // The same point without the button held is a release, which must recentre both the
        // direction and the knob.
        host.PointerAt(centre + (new Vector2(dx, dy) * 1.5f));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.handle.AnchoredPosition);
    }

    private static Slider MakeSlider(Canvas canvas)
    {
        RectTransform rect = UiFixture.Rect("Volume", canvas.Transform, Vector2.Zero, new Vector2(400f, 20f));
        rect.SceneObject.AddComponent<Image>();
        Slider slider = rect.SceneObject.AddComponent<Slider>();
        // The fill has no size of its own: its anchors span the full height, and its width comes
        // entirely from the right anchor that the slider moves.
        RectTransform fill = UiFixture.Rect("Fill", rect.Transform, Vector2.Zero, Vector2.Zero);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0f, 1f);
        fill.SceneObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = UiFixture.Rect("Handle", rect.Transform, Vector2.Zero, new Vector2(20f, 30f));
        return slider;
    }
}
