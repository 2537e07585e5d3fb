/*
 * Checks which widget holds the keyboard focus when no arrow key has chosen one. Each test lays
 * out buttons, steps a frame so that the event system sees them, then taps keys with
 * EventTests.Tap and reads either the listeners' records or the current selection. Buttons take
 * the focus in different ways here: through defaultFocus, through an explicit Select, or through
 * Tab. Without any of these the selection stays null and the press keys do nothing.
 */
using System.Numerics;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

/// <summary>Keyboard focus without a first arrow press: the default widget, Tab order, popups that take the focus, the ring.</summary>
public class FocusTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void A_fresh_screen_presses_its_default_button_at_once(Key key)
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        var pressed = new List<string>();
        Button settings = UiFixture.Button("Settings", canvas.Transform, new Vector2(0f, 100f));
        Button start = UiFixture.Button("Start", canvas.Transform, new Vector2(0f, -100f));
        settings.onClick.AddListener(() => pressed.Add("settings"));
        start.onClick.AddListener(() => pressed.Add("start"));
        // Settings is created first and sits higher, so neither creation order nor position can
        // explain a press on Start; the flag must decide.
        start.defaultFocus = true;
        host.StepFrames(1);

        EventTests.Tap(host, key);

        Assert.Equal(["start"], pressed);
    }

    [Fact]
    public void A_screen_without_a_default_keeps_the_keyboard_idle_until_an_arrow()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        int presses = 0;
        UiFixture.Button("Pause", canvas.Transform, Vector2.Zero).onClick.AddListener(() => presses++);
        host.StepFrames(1);

        // The game's own keys (Space among them) must not press the HUD's pause button.
        EventTests.Tap(host, Key.Space);

        Assert.Equal(0, presses);
        // The null selection shows that the key press was ignored and did not quietly select the
        // button either.
        Assert.Null(host.World.Ui.EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_popup_takes_the_focus_from_the_button_it_covers_and_gives_it_back_when_closed()
    {
        using var host = UiFixture.Host();
        Canvas screen = UiFixture.Canvas("Screen");
        var pressed = new List<string>();
        Button refresh = UiFixture.Button("Refresh", screen.Transform, Vector2.Zero);
        refresh.onClick.AddListener(() => pressed.Add("refresh"));
        // Refresh is selected by hand and has no defaultFocus, so when the focus returns to it
        // later, it must be because the earlier selection was remembered.
        refresh.Select();
        host.StepFrames(1);

        Canvas popups = UiFixture.Canvas("Popups", sortingOrder: 10);
        // Centred and 4000 units wide and high, the shade reaches past each edge of the 1280 by
        // 720 screen, so Refresh is fully covered.
        RectTransform shade = UiFixture.Rect("Shade", popups.Transform, Vector2.Zero, new Vector2(4000f, 4000f));
        shade.SceneObject.AddComponent<Image>();
        Button ok = UiFixture.Button("Ok", shade.Transform, new Vector2(0f, -80f));
        ok.defaultFocus = true;
        ok.onClick.AddListener(() => pressed.Add("ok"));
        host.StepFrames(1);
        // No key has been pressed since the popup appeared; a single frame is enough for the focus
        // to move.
        Assert.True(ok.IsSelected);

        EventTests.Tap(host, Key.Enter);
        shade.SceneObject.SetActive(false);
        // A frame must pass after closing, since the focus is handed back during the update and
        // not by SetActive itself.
        host.StepFrames(1);
        Assert.True(refresh.IsSelected);
        EventTests.Tap(host, Key.Enter);

        Assert.Equal(["ok", "refresh"], pressed);
    }

    [Fact]
    public void Tab_walks_the_screen_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        // The buttons are created out of reading order, so a walk in sibling order would give a
        // different list from the rows, top to bottom and left to right, expected below.
        UiFixture.Button("BottomRight", canvas.Transform, new Vector2(200f, -100f));
        UiFixture.Button("TopRight", canvas.Transform, new Vector2(200f, 100f));
        UiFixture.Button("BottomLeft", canvas.Transform, new Vector2(-200f, -100f));
        Button topLeft = UiFixture.Button("TopLeft", canvas.Transform, new Vector2(-200f, 100f));
        Canvas other = UiFixture.Canvas("Other", sortingOrder: -1);
        // At y 300 this button is higher than the rest and would come first in reading order if
        // Tab crossed canvases; it must not turn up in either list.
        UiFixture.Button("ElsewhereButton", other.Transform, new Vector2(0f, 300f));
        topLeft.Select();
        host.StepFrames(1);

        var forward = new List<string>();
        // Four taps for four buttons: the fourth one wraps from BottomRight back to TopLeft.
        for (int i = 0; i < 4; i++)
        {
            EventTests.Tap(host, Key.Tab);
            forward.Add(host.World.Ui.EventSystem.CurrentSelectedGameObject!.Name);
        }

        // Shift stays down over both taps, because Tap releases only the key it is given. The walk
        // starts at TopLeft, so the first step back wraps to BottomRight.
        host.HoldKey(Key.LeftShift);
        var backward = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            EventTests.Tap(host, Key.Tab);
            backward.Add(host.World.Ui.EventSystem.CurrentSelectedGameObject!.Name);
        }

        Assert.Equal(["TopRight", "BottomLeft", "BottomRight", "TopLeft"], forward);
        Assert.Equal(["BottomRight", "BottomLeft"], backward);
    }

    [Fact]
    public void Tab_with_nothing_focused_takes_the_first_widget()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Button only = UiFixture.Button("Only", canvas.Transform, Vector2.Zero);
        host.StepFrames(1);

        EventTests.Tap(host, Key.Tab);

        Assert.True(only.IsSelected);
    }
}
