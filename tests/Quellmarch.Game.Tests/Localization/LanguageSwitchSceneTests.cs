/*
 * Runs the shipped scenes in a headless host and changes the language by mouse click, by keyboard
 * and by direct calls to LanguageManager. After each change it finds labels by their scene path
 * and compares them with the JSON tables, which it reads itself rather than through the manager.
 * Translations can therefore be reworded without touching these tests, while renaming an object on
 * one of the paths breaks them.
 */
using System.Text.Json;
using Localization;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Tests.Localization;

/// <summary>The shipped menu's language switch, and every screen of the game following the change while it is shown.</summary>
public sealed class LanguageSwitchSceneTests : IDisposable
{
    /// <summary>
    /// Both tables are read once for the class. A missing or malformed file throws in the static
    /// initialiser and so fails all tests here, not just one.
    /// </summary>
    private static readonly Dictionary<string, string> Chinese = Table("zh_CN");
    private static readonly Dictionary<string, string> English = Table("en_US");

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts from a freshly
    /// loaded menu and disposes its host afterwards.
    /// </summary>
    private readonly HeadlessHost host = GameHost.Scene("Menu");

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_menu_switch_turns_the_menu_english_and_back()
    {
        // Pins the Chinese starting point, so that the English texts below can only come from the
        // click.
        Assert.Equal(Chinese["menu.language"], Text("Canvas/LanguageBar/LanguageCaption"));

        Assert.True(host.Click("Canvas/LanguageBar/SwitchLanguageButton"));

        Assert.Equal(LanguageType.English, LanguageManager.Instance!.currentLanguage);
        Assert.Equal(English["menu.language"], Text("Canvas/LanguageBar/LanguageCaption"));
        Assert.Equal(English["menu.language.switch"], Text("Canvas/LanguageBar/SwitchLanguageButton/Text"));
        Assert.Equal("English", Text("Canvas/LanguageBar/CurrentLanguage"));
        // The dropdown was not touched; its label has to follow the change made by the button.
        Assert.Equal("English", Text("Canvas/LanguageBar/LanguageDropdown/Label"));

        Assert.True(host.Click("Canvas/LanguageBar/SwitchLanguageButton"));
        Assert.Equal(Chinese["menu.language.switch"], Text("Canvas/LanguageBar/SwitchLanguageButton/Text"));
        Assert.Equal("简体中文", Text("Canvas/LanguageBar/LanguageDropdown/Label"));
    }

    [Fact]
    public void The_dropdown_chosen_with_the_keyboard_switches_the_language()
    {
        // Key presses go to the selected object, so the dropdown is selected first. Enter then
        // opens the list, Down moves from Chinese to English and the second Enter picks it.
        host.World.Ui.EventSystem.SetSelectedGameObject(host.World.Find("Canvas/LanguageBar/LanguageDropdown"));
        Press(Engine.Input.Key.Enter);
        Press(Engine.Input.Key.Down);
        Press(Engine.Input.Key.Enter);

        Assert.Equal(LanguageType.English, LanguageManager.Instance!.currentLanguage);
        Assert.Equal(English["menu.language"], Text("Canvas/LanguageBar/LanguageCaption"));
        Assert.Equal("English", Text("Canvas/LanguageBar/CurrentLanguage"));
    }

    [Fact]
    public void The_game_reads_in_the_chosen_language_and_follows_a_change_made_during_the_draw()
    {
        // English is chosen in the menu, before the game scene loads, so the first check also
        // proves that the choice survives the scene change.
        Assert.True(host.Click("Canvas/LanguageBar/SwitchLanguageButton"));
        Assert.True(host.LoadScene("SampleScene"));
        host.StepFrames(2);

        Assert.Equal(English["gacha.title"], Text("Draw/GachaResultWindow/Title"));
        LanguageManager.Instance!.ChangeLanguage(LanguageType.ChineseSimplified);
        // No frame is stepped between the change and this read, so the open window must redraw
        // within the change itself. The pause and defeat screens below are held to the same rule.
        Assert.Equal(Chinese["gacha.title"], Text("Draw/GachaResultWindow/Title"));
        LanguageManager.Instance.ChangeLanguage(LanguageType.English);
        GameHost.PickFirstCard(host);

        Press(Engine.Input.Key.Escape);
        Assert.Equal(English["pause.title"], Text("HUD/PausePanel/Window/Title"));
        Assert.Equal(English["pause.resume"], Text("HUD/PausePanel/Window/ResumeButton/Text"));
        Assert.Equal(English["pause.quit"], Text("HUD/PausePanel/Window/QuitButton/Text"));
        LanguageManager.Instance.ChangeLanguage(LanguageType.ChineseSimplified);
        Assert.Equal(Chinese["pause.title"], Text("HUD/PausePanel/Window/Title"));
        // Going back to English means the next screen is first shown in a language other than the
        // starting one.
        LanguageManager.Instance.ChangeLanguage(LanguageType.English);
        Assert.True(host.Click("HUD/PausePanel/Window/ResumeButton"));

        Game.UI.UIManager.PauseGame(Game.UI.UIManager.PauseReason.Death);
        host.Step(3f);
        Assert.Equal(English["defeat.caption"], Text("HUD/PauseUI/DefeatText"));
        Assert.Equal(English["defeat.restart"], Text("HUD/PauseUI/RestartButton/Text"));
        LanguageManager.Instance.ChangeLanguage(LanguageType.ChineseSimplified);
        Assert.Equal(Chinese["defeat.caption"], Text("HUD/PauseUI/DefeatText"));
        Assert.Equal(Chinese["defeat.restart"], Text("HUD/PauseUI/RestartButton/Text"));
    }

    private static Dictionary<string, string> Table(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "resources", "Languages", name + ".json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    /// <summary>
    /// The key is held for one frame and released for another, so two presses of the same key in a
    /// row count as two and not as one long hold.
    /// </summary>
    private void Press(Engine.Input.Key key)
    {
        host.HoldKey(key);
        host.StepFrames(1);
        host.ReleaseKey(key);
        host.StepFrames(1);
    }

    /// <summary>
    /// An unknown path fails on the assertion, whereas an object without a Label ends in a null
    /// reference exception.
    /// </summary>
    private string Text(string path)
    {
        Engine.Core.SceneObject? obj = host.World.Find(path);
        Assert.NotNull(obj);
        return obj.GetComponent<Label>()!.text;
    }
}
