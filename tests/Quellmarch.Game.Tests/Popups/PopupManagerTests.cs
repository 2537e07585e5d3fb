/*
 * Checks how the popup manager shows, stacks, captions and closes its boxes, and what it does when
 * its templates are missing or unusable. Some tests use DrawField, which brings a game with a
 * configured manager; the others start from a bare HeadlessHost and build a manager from small
 * templates with the helpers at the end. The bare host matters there, because a manager or canvas
 * already in the world would change which path start-up takes. Failures are told by a null result
 * together with the logged message.
 */
using Localization;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Tests.Rewards;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.Popups;

public sealed class PopupManagerTests
{
    [Fact]
    public void Boxes_stack_and_a_confirm_closes_only_its_own_box_while_the_game_is_paused()
    {
        using var field = new DrawField();
        // With time stopped, boxes must still react to presses; closing that waited on scaled time
        // would never finish.
        Time.Scale = 0f;
        PopupManager popups = PopupManager.Instance!;

        SceneObject lower = popups.showAdPop("first")!;
        SceneObject upper = popups.showAdPop("second")!;
        // The list runs from the oldest box to the newest, and showing the second leaves the first
        // in place.
        Assert.Equal([lower, upper], field.Boxes);
        Assert.Equal(["first", "second"], field.Boxes.Select(DrawField.MessageOf));

        field.PressButton(upper, "ConfirmButton");
        Assert.Equal([lower], field.Boxes);

        // Confirm closed the upper box and Cancel closes this one, so both buttons end an ad box.
        field.PressButton(lower, "CancelButton");
        Assert.Empty(field.Boxes);
    }

    [Fact]
    public void Captions_come_from_the_language_tables_and_follow_a_change_of_language()
    {
        using var field = new DrawField();
        SceneObject box = PopupManager.Instance!.showAdPop("x")!;
        // Wave 2 brings up the card window, whose title and refresh captions are read below.
        field.Manager.OnWaveUpdated(2);
        // Reads the live labels at every call. The box and window stay the same across the
        // language change, so the captions must be updated in place.
        string[] Captions() =>
        [
            Caption(box, "Confirm/Text"), Caption(box, "Cancel/Text"),
            Caption(field.WindowObject, "Title"), Caption(field.WindowObject, "Refresh/Text"),
        ];
        Assert.Equal(["确定", "取消", "选择一张卡牌", "刷新"], Captions());

        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);

        Assert.Equal(["OK", "Cancel", "Choose a card", "Refresh"], Captions());
        // The message is the caller's own text and must not be touched by the change of language.
        Assert.Equal("x", DrawField.MessageOf(box));
    }

    [Fact]
    public void A_plain_box_leaves_its_buttons_to_the_caller()
    {
        using var field = new DrawField();
        SceneObject box = PopupManager.Instance!.ShowPopup("text")!;

        // Unlike the boxes of showAdPop, one from ShowPopup gets no handlers, so both presses must
        // leave it alive.
        field.PressButton(box, "ConfirmButton");
        field.PressButton(box, "CancelButton");

        Assert.True(EngineObject.IsAlive(box));
        PopupManager.Instance!.ClosePopup(box);
        field.Host.StepFrames(1);
        // The frame in between lets the box be destroyed, so this second call receives a dead one
        // and must pass quietly.
        PopupManager.Instance!.ClosePopup(box);
        Assert.Empty(field.Boxes);
    }

    [Fact]
    public void The_victory_box_returns_to_the_menu_and_one_without_a_back_button_stays()
    {
        using var field = new DrawField();
        bool menuLoaded = false;
        // The |= keeps the flag set if another scene loads after the menu. For the same reason it
        // has to be cleared by hand before the second half.
        field.Host.World.Scenes.Loaded += name => menuLoaded |= name == "Menu";

        SceneObject win = PopupManager.Instance!.ShowWin()!;
        Assert.Equal("胜利！", win.GetComponentInChildren<Label>()!.text);
        field.Press(win.FindChild("BackMenu")!);

        Assert.True(menuLoaded);
        Assert.False(EngineObject.IsAlive(win));
        Assert.NotNull(PopupManager.Instance);

        // Builds a victory template whose button works but has neither the name BackMenu nor a
        // tag. ShowWin finds no back button in it, so a press must neither load the menu nor close
        // the box.
        SceneObject untagged = Box("Win", withLabel: true);
        var button = new SceneObject("Back");
        button.Transform.SetParent(untagged.Transform, false);
        button.AddComponent<RectTransform>();
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        PopupManager.Instance!.winPrefab = new Template(untagged);
        menuLoaded = false;

        win = PopupManager.Instance!.ShowWin()!;
        field.Press(win.FindChild("Back")!);

        Assert.False(menuLoaded);
        Assert.True(EngineObject.IsAlive(win));
    }

    [Fact]
    public void A_manager_made_on_first_use_has_no_templates_and_every_show_fails_with_its_reason()
    {
        // A bare host has no manager, so the first read of Instance creates one with no templates
        // assigned.
        using var host = new HeadlessHost();

        PopupManager popups = PopupManager.Instance!;

        Assert.Null(popups.ShowPopup("x"));
        Assert.Null(popups.showAdPop("x"));
        Assert.Null(popups.ShowWin());
        Assert.Same(popups, PopupManager.Instance);
        // Distinct keeps the first appearance of each message, so the list shows the order in
        // which the gaps were met: canvas, popup, then win. How often each was logged is left
        // open.
        string[] errors = [.. host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct()];
        Assert.Equal(["Canvas prefab is not assigned!", "Popup prefab is not assigned!", "Win prefab is not assigned!"], errors);
        Assert.True(host.LogContains(LogLevel.Warning, "Win prefab is not assigned! Please assign it in the inspector."));
    }

    [Fact]
    public void A_canvas_already_in_the_scene_is_used_and_a_template_without_a_canvas_is_refused()
    {
        using var host = new HeadlessHost();
        // Create puts the object into the live world, so it is there to be found by name when the
        // manager starts. No canvas template is given, which leaves the search as the only source.
        SceneObject sceneCanvas = SceneObject.Create(PopupManager.POPUP_CANVAS_NAME);
        sceneCanvas.AddComponent<Canvas>();
        PopupManager found = Manager(new Template(Box("Box", withLabel: true)), canvas: null);
        Assert.True(host.LogContains(LogLevel.Info, "Using existing PopupManager Canvas."));
        Assert.Same(sceneCanvas.Transform, found.ShowPopup("x")!.Transform.Parent);

        // The first manager and the canvas must both go. Otherwise the next manager would be a
        // second one, or would find the canvas and never try its template.
        DestroyAll(host);
        PopupManager refused = Manager(new Template(Box("Box", withLabel: true)), canvas: new Template(new SceneObject("NoCanvas")));
        Assert.True(host.LogContains(LogLevel.Error, "Canvas component not found in the prefab!"));
        // The failed start leaves the manager alive but without a canvas, so each later request is
        // refused with null and its own message.
        Assert.Null(refused.ShowPopup("x"));
        Assert.True(host.LogContains(LogLevel.Error, "Canvas is not initialized!"));
    }

    [Fact]
    public void Text_goes_to_the_fallback_label_when_the_box_has_none()
    {
        using var host = new HeadlessHost();
        var canvasRoot = new SceneObject("Canvas");
        canvasRoot.AddComponent<Canvas>();
        PopupManager popups = Manager(new Template(Box("Bare", withLabel: false)), new Template(canvasRoot), configure: m =>
        {
            // The fallback belongs to the manager and not to the box. It is set before the manager
            // is spawned, like the templates.
            m.popupText = SceneObject.Create("Fallback").AddComponent<Label>();
        });

        SceneObject? box = popups.ShowPopup("hello");

        // A box without a label is still shown; only its text goes elsewhere, and an error is
        // logged as well.
        Assert.NotNull(box);
        Assert.Equal("hello", popups.popupText!.text);
        Assert.True(host.LogContains(LogLevel.Info, "Using assigned popupText component as fallback."));
        Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.Contains("label", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_survives_scene_loads()
    {
        using var field = new DrawField();
        PopupManager first = PopupManager.Instance!;
        // The scene is registered with no objects, so whatever is alive after the load has
        // survived it and was not placed by it.
        field.Host.Scenes.Register("Other", () => []);

        SceneObject second = SceneObject.Create("Second");
        second.AddComponent<PopupManager>();
        Scenes.Load("Other");
        field.Host.StepFrames(2);

        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, PopupManager.Instance);
        // Showing a box after the load proves more than the manager's survival: its canvas and
        // template must still be usable too.
        Assert.Equal("x", DrawField.MessageOf(first.ShowPopup("x")!));
    }

    private static string Caption(SceneObject root, string path) => root.FindChild(path)!.GetComponent<Label>()!.text;

    /// <summary>
    /// Builds the manager outside the world and spawns it last, because its start-up code reads the
    /// templates and picks the canvas. Anything set later would miss that choice. A host must exist
    /// already, since World.Current is taken as present.
    /// </summary>
    private static PopupManager Manager(Template popup, Template? canvas, Action<PopupManager>? configure = null)
    {
        var obj = new SceneObject("PopupManager");
        PopupManager manager = obj.AddComponent<PopupManager>();
        manager.popupPrefab = popup;
        manager.canvasPrefab = canvas;
        configure?.Invoke(manager);
        World.Current!.Spawn(obj);
        return manager;
    }

    /// <summary>
    /// Returns an object that was never spawned, meant as the source of a template. Without the
    /// label, only the bare root is left.
    /// </summary>
    private static SceneObject Box(string name, bool withLabel)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        if (withLabel)
        {
            var text = new SceneObject("Text");
            text.Transform.SetParent(root.Transform, false);
            text.AddComponent<Label>();
        }

        return root;
    }

    private static void DestroyAll(HeadlessHost host)
    {
        // The loop runs over a copy because destroying objects changes the live list.
        // DestroyImmediate takes effect without a frame, so the caller can build its next manager
        // straight away.
        foreach (SceneObject obj in host.World.LiveObjects.ToArray())
        {
            EngineObject.DestroyImmediate(obj);
        }
    }
}
