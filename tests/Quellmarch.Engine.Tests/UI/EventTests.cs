/*
 * Checks how pointer, keyboard and gamepad input reaches widgets: which one is hit, when a click
 * counts and where the selection moves. Each test creates a headless host, builds canvases and
 * buttons whose listeners write to local lists or counters, feeds input and compares what was
 * recorded. Pointer tests drive the host through Click or PointerAt, while key tests go through
 * Tap, which FocusTests shares. The nested components sit beside a Button on one object to watch
 * or disturb event delivery. With the default host the screen centre is (640, 360), which is where
 * a button at offset zero sits.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

public class EventTests
{
    [Fact]
    public void Topmost_element_takes_the_click_unless_a_group_lets_it_through()
    {
        using var host = UiFixture.Host(1920, 1080);
        Canvas low = UiFixture.Canvas("Low", sortingOrder: 0);
        Canvas high = UiFixture.Canvas("High", sortingOrder: 3);
        var clicks = new List<string>();
        // Both buttons sit at the centre of their canvases and overlap, so the sorting order, 3
        // over 0, decides which one is hit.
        Button back = UiFixture.Button("Back", low.Transform, Vector2.Zero);
        Button front = UiFixture.Button("Front", high.Transform, Vector2.Zero);
        back.onClick.AddListener(() => clicks.Add("back"));
        front.onClick.AddListener(() => clicks.Add("front"));
        host.StepFrames(1);

        host.Click("High/Front");
        CanvasGroup group = high.SceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        // The path still names Front, but the click is resolved by position, so with the group
        // letting rays through it lands on Back.
        host.Click("High/Front");
        group.blocksRaycasts = true;
        group.interactable = false;
        host.Click("High/Front");

        // Not interactable still blocks: nothing below is clicked through it.
        Assert.Equal(["front", "back"], clicks);
    }

    [Fact]
    public void Later_sibling_wins_the_pointer_and_last_sibling_takes_it_back()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        var clicks = new List<string>();
        Button a = UiFixture.Button("A", canvas.Transform, Vector2.Zero);
        Button b = UiFixture.Button("B", canvas.Transform, new Vector2(40f, 0f));
        a.onClick.AddListener(() => clicks.Add("a"));
        b.onClick.AddListener(() => clicks.Add("b"));

        // A is centred at x 640 and B at 680, so x 650 lies on both. The press and release that
        // follow make one click, which goes to B as the later sibling.
        host.PointerAt(650f, 360f);
        host.PointerAt(650f, 360f, down: true);
        host.PointerAt(650f, 360f);
        // The pointer stays where it is and only the sibling order changes, so the next press must
        // be hit-tested anew instead of going to B again.
        a.Transform.SetAsLastSibling();
        host.PointerAt(650f, 360f, down: true);
        host.PointerAt(650f, 360f);

        Assert.Equal(["b", "a"], clicks);
    }

    [Fact]
    public void Buttons_work_while_time_is_stopped()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        int clicks = 0;
        UiFixture.Button("Resume", canvas.Transform, Vector2.Zero).onClick.AddListener(() => clicks++);
        Time.Scale = 0f;

        Assert.True(host.Click("Canvas/Resume"));
        Assert.Equal(1, clicks);
        // Click returns false when the path finds no widget, so the true result above also shows
        // that Resume was found.
        Assert.False(host.Click("Canvas/Missing"));
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_widget()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        int clicks = 0;
        UiFixture.Button("Ok", canvas.Transform, Vector2.Zero).onClick.AddListener(() => clicks++);

        host.PointerAt(640f, 360f, down: true);
        // The pointer is dragged off with the button still held, so the release happens away from
        // Ok and the press alone must not count.
        host.PointerAt(100f, 100f, down: true);
        host.PointerAt(100f, 100f);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hover_sends_enter_and_exit_to_every_handler_on_the_object()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Button button = UiFixture.Button("Ok", canvas.Transform, Vector2.Zero);
        // The Button tracks IsHovered from the same pointer, which makes the probe a second
        // handler on the object; both must be told.
        HoverProbe probe = button.SceneObject.AddComponent<HoverProbe>();

        host.PointerAt(640f, 360f);
        Assert.True(button.IsHovered);
        // This move stays on the button, so it must not add a second "enter" to the list.
        host.PointerAt(645f, 360f);
        host.PointerAt(10f, 10f);

        Assert.False(button.IsHovered);
        Assert.Equal(["enter", "exit"], probe.Events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Button button = UiFixture.Button("Ok", canvas.Transform, Vector2.Zero);
        // This handler shares the object with the Button, so one click reaches both and the
        // exception must not cost the Button its turn.
        button.SceneObject.AddComponent<ThrowingClickHandler>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Click("Canvas/Ok");

        Assert.Equal(1, clicks);
        Assert.Contains(host.LogEntries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("ThrowingClickHandler", StringComparison.Ordinal));
    }

    [Fact]
    public void Keyboard_reaches_every_button_of_a_panel_and_presses_it()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        var pressed = new HashSet<string>();
        var buttons = new List<Button>();

        // Two rows of three, as on a reward screen with a close button below.
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Declared inside the loop body so that each listener captures its own name; a
                // variable shared between passes would make them all add the last one.
                string name = $"B{row}{col}";
                // Columns fall at x -250, 0 and 250 and rows at y 100 and -50, with y pointing up;
                // B12, for example, is at (250, -50).
                Button b = UiFixture.Button(name, canvas.Transform, new Vector2((col - 1) * 250f, 100f - (row * 150f)));
                b.onClick.AddListener(() => pressed.Add(name));
                buttons.Add(b);
            }
        }

        // Close is at x 0 while the snake leaves the grid from B10 at x -250, so the last Down
        // must accept a target that is not straight below.
        Button close = UiFixture.Button("Close", canvas.Transform, new Vector2(0f, -250f));
        close.onClick.AddListener(() => pressed.Add("Close"));
        host.StepFrames(1);

        // A snake through the grid, then down to the close button.
        Key[] path = [Key.Right, Key.Right, Key.Right, Key.Down, Key.Left, Key.Left, Key.Down];
        var visited = new List<string>();
        foreach (Key key in path)
        {
            // With nothing selected, the first Right only picks B00; the second one is the first
            // real move, to B01.
            Tap(host, key);
            visited.Add(host.World.Ui.EventSystem.CurrentSelectedGameObject!.Name);
            // Pressing after every move also shows that Enter leaves the selection where it is, or
            // the next arrow would start from the wrong button.
            Tap(host, Key.Enter);
        }

        Assert.Equal(["B00", "B01", "B02", "B12", "B11", "B10", "Close"], visited);
        Assert.Equal(7, pressed.Count);
        Assert.True(close.IsSelected);
        // The selected state has to be visible, so the drawn colour must differ from the normal
        // tint.
        Assert.NotEqual(close.colors.normalColor, close.GetComponent<Image>()!.DrawColor(1f));

        host.World.Ui.EventSystem.SetSelectedGameObject(null);
        Assert.Null(host.World.Ui.EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void Keyboard_stays_on_a_popup_and_never_reaches_buttons_behind_it()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Button hud = UiFixture.Button("Pause", canvas.Transform, new Vector2(-300f, 0f));
        RectTransform popup = UiFixture.Rect("Popup", canvas.Transform, Vector2.Zero, Vector2.Zero);
        // Anchors at opposite corners with a zero size delta stretch the popup over the whole
        // canvas, so its image covers Pause.
        popup.anchorMin = Vector2.Zero;
        popup.anchorMax = Vector2.One;
        popup.SceneObject.AddComponent<Image>().color = new Maths.Color(0f, 0f, 0f, 0.5f);
        Button yes = UiFixture.Button("Yes", popup.Transform, new Vector2(-100f, 0f));
        Button no = UiFixture.Button("No", popup.Transform, new Vector2(100f, 0f));
        host.StepFrames(1);

        var visited = new List<string>();
        // Pause at x -300 lies left of Yes at x -100, so the last Left would reach it if covered
        // buttons were candidates; the selection stays on Yes instead.
        foreach (Key key in new[] { Key.Left, Key.Right, Key.Left, Key.Left })
        {
            Tap(host, key);
            visited.Add(host.World.Ui.EventSystem.CurrentSelectedGameObject!.Name);
        }

        Assert.Equal(["Yes", "No", "Yes", "Yes"], visited);

        // Closed, the popup no longer covers the pause button.
        popup.SceneObject.SetActive(false);
        // The button selected last is now inactive, so this press must settle on the only one
        // still active.
        Tap(host, Key.Left);
        Assert.True(hud.IsSelected);
        Assert.False(yes.IsSelected || no.IsSelected);
    }

    [Fact]
    public void Gamepad_stick_moves_once_per_push_and_a_presses()
    {
        using var host = UiFixture.Host();
        Canvas canvas = UiFixture.Canvas();
        Button left = UiFixture.Button("Left", canvas.Transform, new Vector2(-200f, 0f));
        Button right = UiFixture.Button("Right", canvas.Transform, new Vector2(200f, 0f));
        int presses = 0;
        right.onClick.AddListener(() => presses++);
        left.Select();

        // The push is mostly horizontal, 0.9 against 0.1, so it reads as a move to the right in
        // spite of the slight tilt.
        host.Input.Stick = new Vector2(0.9f, 0.1f);
        host.StepFrames(3);
        Assert.True(right.IsSelected);
        host.Input.Stick = Vector2.Zero;
        // The stick is centred first so that the press is not mixed with a move. Only the right
        // button has a listener, so one press shows that A went to the selected widget.
        Tap(host, Key.GamepadA);
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that tapping the same key again
    /// counts as a new press. It releases only its own key: a modifier held by the caller, such as
    /// Shift, stays down throughout.
    /// </summary>
    internal static void Tap(Hosting.HeadlessHost host, Key key)
    {
        host.HoldKey(key);
        host.StepFrames(1);
        host.ReleaseKey(key);
        host.StepFrames(1);
    }

    private sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
    }

    /// <summary>
    /// The type name matters: the test looks for it in the logged error message.
    /// </summary>
    private sealed class ThrowingClickHandler : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("broken");
    }
}
