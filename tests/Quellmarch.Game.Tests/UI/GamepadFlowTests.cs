/*
 * Plays the shipped menu and game scenes with gamepad keys alone, to show that the selection can
 * reach what a player needs. Press turns a key into a full tap over two frames, and SteerTo
 * repeats taps until the event system has selected the wanted object. Results are read from the
 * language, the time scale, the active scene and the current selection.
 */
using Localization;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Tests.UI;

/// <summary>The shipped screens played with a gamepad alone: the menu's language dropdown, the draw, the pause panel and the way back to the menu.</summary>
public sealed class GamepadFlowTests
{
    [Fact]
    public void In_the_menu_the_d_pad_and_a_choose_english_from_the_dropdown()
    {
        using HeadlessHost host = GameHost.Scene("Menu");

        SteerTo(host, "Canvas/LanguageBar/LanguageDropdown", Key.GamepadDPadUp, Key.GamepadDPadRight);
        // Opens the dropdown; the next two presses move one option down and choose it, so the test
        // relies on English being one below the option selected at opening.
        Press(host, Key.GamepadA);
        Press(host, Key.GamepadDPadDown);
        Press(host, Key.GamepadA);

        Assert.Equal(LanguageType.English, LanguageManager.Instance!.currentLanguage);
        // After the choice the selection must be back on the dropdown, or a gamepad player would
        // lose their place.
        Assert.Equal("Canvas/LanguageBar/LanguageDropdown", PathOf(host.World.Ui.EventSystem.CurrentSelectedGameObject));
    }

    [Fact]
    public void In_the_game_a_picks_a_card_start_pauses_and_a_leads_back_to_the_menu()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");
        GachaResultWindow draw = host.World.FindObjectOfType<GachaResultWindow>()!;
        Assert.True(draw.SceneObject.ActiveSelf);

        // The draw opens with its first card chosen, so A alone picks it.
        host.StepFrames(1);
        Assert.Equal(draw.Cards[0], host.World.Ui.EventSystem.CurrentSelectedGameObject);
        Press(host, Key.GamepadA);
        Assert.False(draw.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        Press(host, Key.GamepadStart);
        // Picking the card had set the scale to 1, so this 0 comes from the pause.
        Assert.Equal(0f, Time.Scale);
        SteerTo(host, "HUD/PausePanel/Window/QuitButton", Key.GamepadDPadDown);
        Press(host, Key.GamepadA);
        // One more frame for the scene change that the button asked for.
        host.StepFrames(1);

        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        Assert.Empty(GameHost.Errors(host));
    }

    /// <summary>Presses <paramref name="moves"/> in turn, each up to four times, until the selection is on <paramref name="path"/>.</summary>
    private static void SteerTo(HeadlessHost host, string path, params Key[] moves)
    {
        Engine.Core.SceneObject target = host.World.Find(path)!;
        foreach (Key move in moves)
        {
            // The selection is checked before each press, so nothing is pressed once the target is
            // reached, and later keys are skipped. The limit of four keeps a target out of reach
            // from looping forever.
            for (int i = 0; i < 4 && host.World.Ui.EventSystem.CurrentSelectedGameObject != target; i++)
            {
                Press(host, move);
            }
        }

        // Compares paths, so a failure names where the selection got stuck.
        Assert.Equal(path, PathOf(host.World.Ui.EventSystem.CurrentSelectedGameObject));
    }

    /// <summary>
    /// Walks from the object up to its root, putting each name in front, which gives the form that
    /// World.Find takes. No selection gives an empty string.
    /// </summary>
    private static string PathOf(Engine.Core.SceneObject? obj)
    {
        var names = new List<string>();
        for (Engine.Core.Transform? t = obj?.Transform; t is not null; t = t.Parent)
        {
            names.Insert(0, t.SceneObject.Name);
        }

        return string.Join("/", names);
    }

    /// <summary>
    /// The key is held for one frame so that the game sees it, and released for another so that the
    /// next tap of the same key counts as a new press.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.HoldKey(key);
        host.StepFrames(1);
        host.ReleaseKey(key);
        host.StepFrames(1);
    }
}
