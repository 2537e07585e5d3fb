/*
 * Checks that labels, the language dropdown and the switch button stay in step with
 * LanguageManager in both directions. Place and PlaceDropdown build a configured object, and Spawn
 * hangs it under a canvas, loads that as a scene and steps one frame, so the components have
 * started before a test asserts anything. Keys and references must be set before Spawn, since the
 * components read them as they start. All of it runs on the one fixture held by the test instance,
 * which also supplies the log and the settings.
 */
using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Tests.Localization;

/// <summary>The text components, the dropdown and the switcher on small code-built screens over the fixture's tables.</summary>
public sealed class LocalizedTextTests : IDisposable
{
    /// <summary>
    /// Both tables carry the same three keys; "missing.key", used further down, is deliberately in
    /// neither.
    /// </summary>
    private const string Tables = """{"hello": "你好", "bye": "再见", "current_language": "简体中文"}""";
    private const string EnglishTables = """{"hello": "Hello", "bye": "Bye", "current_language": "English"}""";

    private readonly LanguageFixture fixture = new(Tables, EnglishTables);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Each type listed here runs through all the theories that name this property. It must derive
    /// from LocalizedLabel, because Place casts the added component to it.
    /// </summary>
    public static TheoryData<Type> TextComponents => [typeof(LocalizedText), typeof(LocalizedRichText)];

    [Theory]
    [MemberData(nameof(TextComponents))]
    public void A_text_shows_its_key_in_the_current_language_and_follows_each_change(Type component)
    {
        (Label label, _) = Place(component, "hello");
        Assert.Equal("你好", label.text);

        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);
        Assert.Equal("Hello", label.text);

        LanguageManager.Instance.ChangeLanguage(LanguageType.ChineseSimplified);
        Assert.Equal("你好", label.text);
    }

    [Theory]
    [MemberData(nameof(TextComponents))]
    public void A_disabled_text_misses_the_change_and_catches_up_when_enabled(Type component)
    {
        (Label label, LocalizedLabel text) = Place(component, "hello");
        // While disabled the component ignores the event, so the label keeps the old Chinese text.
        // Enabling it must look the key up afresh, as no further event is coming.
        text.Enabled = false;

        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);
        Assert.Equal("你好", label.text);

        text.Enabled = true;
        Assert.Equal("Hello", label.text);
    }

    [Theory]
    [MemberData(nameof(TextComponents))]
    public void An_empty_key_warns_with_the_object_name_and_keeps_the_authored_text(Type component)
    {
        (Label label, LocalizedLabel text) = Place(component, "", authored: "原文");

        // An empty key must not reach the lookup, which would replace the text written by the
        // scene's author.
        Assert.Equal("原文", label.text);
        Assert.True(fixture.Logged(LogLevel.Warning, "Text key is empty on Caption"));

        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);
        Assert.Equal("原文", label.text);
        // Two warnings are expected: one from the first display and one from the language change.
        Assert.Equal(2, fixture.Messages(LogLevel.Warning).Count(m => m == "Text key is empty on Caption"));
        Assert.Equal("", text.GetTextKey());
    }

    [Theory]
    [MemberData(nameof(TextComponents))]
    public void Setting_a_new_key_redraws_while_the_same_key_leaves_the_label_alone(Type component)
    {
        (Label label, LocalizedLabel text) = Place(component, "hello");
        // The hand-written text serves as a marker: had setting the same key redrawn the label, it
        // would read "你好" again.
        label.text = "changed by hand";

        text.SetTextKey("hello");
        Assert.Equal("changed by hand", label.text);

        text.SetTextKey("bye");
        Assert.Equal(("再见", "bye"), (label.text, text.GetTextKey()));

        // A key without a translation is still accepted, and the label shows the key itself.
        text.SetTextKey("missing.key");
        Assert.Equal("missing.key", label.text);
    }

    [Fact]
    public void Quitting_with_texts_on_screen_builds_no_new_manager_while_they_are_taken_down()
    {
        Place(typeof(LocalizedText), "hello");

        // The host is taken down inside the test so that the log can be examined afterwards. A
        // label that reached for Instance during the teardown could create a second manager, which
        // would show as a second initialisation message, or log the access warning.
        fixture.Host.Dispose();

        Assert.Single(fixture.Messages(LogLevel.Info), m => m == "LanguageManager initialized successfully.");
        Assert.DoesNotContain(fixture.Messages(LogLevel.Warning), m => m.StartsWith("Trying to access", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dropdown_lists_both_languages_and_starts_on_the_stored_one()
    {
        // Stored before the dropdown is placed, so that the manager and the dropdown both start
        // from it. The 1 is at once the stored number of English and its index in the option list.
        fixture.Host.World.Settings.SetInt(LanguageManager.LANGUAGE_PREF_KEY, 1);
        Dropdown dropdown = PlaceDropdown();

        Assert.Equal(["简体中文", "English"], dropdown.options);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("English", dropdown.captionText!.text);
        Assert.Equal("English", LanguageManager.Instance!.GetLocalizedText("current_language"));
    }

    [Fact]
    public void Picking_an_option_changes_the_language_once_and_the_selected_or_an_unknown_one_changes_nothing()
    {
        Dropdown dropdown = PlaceDropdown();
        var raised = new List<LanguageType>();
        LanguageManager.Instance!.OnLanguageChanged += raised.Add;
        LanguageDropdown chooser = dropdown.GetComponent<LanguageDropdown>()!;

        // Setting Value travels through the dropdown's own change notice. The direct calls that
        // follow pass the index already selected and two outside the list of two options, so the
        // single event must come from this line.
        dropdown.Value = 1;
        chooser.OnDropdownValueChanged(1);
        chooser.OnDropdownValueChanged(5);
        chooser.OnDropdownValueChanged(-1);

        Assert.Equal([LanguageType.English], raised);
        Assert.Equal(1, fixture.Host.World.Settings.GetInt(LanguageManager.LANGUAGE_PREF_KEY));
    }

    [Fact]
    public void The_switcher_flips_the_language_shows_its_name_and_moves_the_dropdown_without_a_second_change()
    {
        var button = new SceneObject("Switch");
        button.AddComponent<RectTransform>();
        button.AddComponent<Image>();
        Button press = button.AddComponent<Button>();
        var caption = new SceneObject("Current");
        Label name = caption.AddComponent<Label>();
        caption.Transform.SetParent(button.Transform, false);
        DemoUIManager switcher = button.AddComponent<DemoUIManager>();
        switcher.switchLanguageButton = press;
        switcher.currentLanguageText = name;
        // The button is handed over so that both controls load in the same scene; the switcher's
        // fields are set above, before that load.
        Dropdown dropdown = PlaceDropdown(button);
        var raised = new List<LanguageType>();
        LanguageManager.Instance!.OnLanguageChanged += raised.Add;

        Assert.Equal("简体中文", name.text);
        press.onClick.Invoke();

        Assert.Equal([LanguageType.English], raised);
        // The dropdown moved because the language changed. Had that move been treated as a new
        // choice, the list of raised events above could hold more than one entry.
        Assert.Equal(("English", 1), (name.text, dropdown.Value));

        switcher.OnSwitchLanguageClick();
        Assert.Equal([LanguageType.English, LanguageType.ChineseSimplified], raised);
        Assert.Equal(("简体中文", 0), (name.text, dropdown.Value));
    }

    /// <summary>
    /// .NET writes an enumeration value without a declared name as its number, hence "7" for the
    /// last entry.
    /// </summary>
    [Fact]
    public void A_language_outside_the_table_has_its_enumeration_name() =>
        Assert.Equal(
            ["简体中文", "English", "7"],
            new[] { LanguageType.ChineseSimplified, LanguageType.English, (LanguageType)7 }.Select(LanguageDropdown.GetLanguageDisplayName));

    private (Label Label, LocalizedLabel Text) Place(Type component, string key, string authored = "")
    {
        // The object's name matters: the empty-key warning is expected to end in "Caption".
        var obj = new SceneObject("Caption");
        Label label = obj.AddComponent<Label>();
        label.text = authored;
        var text = (LocalizedLabel)obj.AddComponent(component);
        // The key is assigned directly and before Spawn; SetTextKey is left for the tests that
        // change a key on a running component.
        text.textKey = key;
        Spawn(obj);
        return (label, text);
    }

    /// <summary>
    /// The caption label is a child object wired up by hand. An object passed as beside is not
    /// built here, only placed on the same canvas.
    /// </summary>
    private Dropdown PlaceDropdown(SceneObject? beside = null)
    {
        var obj = new SceneObject("Dropdown");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        Dropdown dropdown = obj.AddComponent<Dropdown>();
        var caption = new SceneObject("Label");
        caption.Transform.SetParent(obj.Transform, false);
        dropdown.captionText = caption.AddComponent<Label>();
        obj.AddComponent<LanguageDropdown>();
        Spawn(obj, beside);
        return dropdown;
    }

    private void Spawn(SceneObject obj, SceneObject? beside = null)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        obj.Transform.SetParent(canvas.Transform, false);
        beside?.Transform.SetParent(canvas.Transform, false);
        // The scene factory returns the canvas built above and not a new one, so the references
        // held by the test point at the very objects on screen.
        fixture.Host.Scenes.Register("Screen", () => [canvas]);
        Assert.True(fixture.Host.LoadScene("Screen"));
        fixture.Host.StepFrames(1);
    }
}
