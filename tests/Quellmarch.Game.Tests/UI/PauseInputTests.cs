/*
 * Loads the full game scene in a headless host and drives its pause and defeat screens through
 * keys, window focus and clicks on named buttons. A test picks the first card before anything
 * else, because the level waits on that draw, and then feeds input and steps frames so the game
 * can react. Results are read from the panel's active flag, the time scale, the log and the active
 * scene. The time scale is the shared signal: 0 while paused and 1 while running.
 */
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.UI;

/// <summary>The game scene's pause panel driven as a player would: Escape, a lost window focus and its buttons.</summary>
public class PauseInputTests
{
    /// <summary>
    /// Path of the button that opens the panel, not of the panel itself, which PausePanelOf looks
    /// up.
    /// </summary>
    private const string Panel = "HUD/PauseButton";

    private static Engine.Core.SceneObject PausePanelOf(HeadlessHost host) => host.World.Find("HUD")!.FindChild("PausePanel")!;

    [Fact]
    public void Escape_opens_the_panel_resume_closes_it_and_quit_opens_the_menu()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");
        // The pick has to come first: it lets the level run, so the later changes of the time
        // scale can be put down to the pause and the resume.
        GameHost.PickFirstCard(host);

        host.HoldKey(Key.Escape);
        host.StepFrames(1);
        host.ReleaseKey(Key.Escape);
        host.StepFrames(1);

        Assert.True(PausePanelOf(host).ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.True(host.LogContains(LogLevel.Info, "Game paused manually."));

        Assert.True(host.Click("HUD/PausePanel/Window/ResumeButton"));
        Assert.False(PausePanelOf(host).ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        Assert.True(host.Click(Panel));
        Assert.True(host.Click("HUD/PausePanel/Window/QuitButton"));
        // Quitting asks for a scene change that shows on a later frame, so one frame runs before
        // the active scene is read.
        host.StepFrames(1);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(GameHost.Errors(host));
    }

    [Fact]
    public void Losing_focus_pauses_once_and_not_over_the_defeat_screen()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");
        GameHost.PickFirstCard(host);

        host.Input.FocusLost = true;
        host.StepFrames(1);
        // Focus is restored before the resume, so the loss lasts for a single stepped frame and
        // cannot pause the game again.
        host.Input.FocusLost = false;
        Assert.True(UIManager.Instance!.isPaused);
        Assert.True(PausePanelOf(host).ActiveSelf);

        host.Click("HUD/PausePanel/Window/ResumeButton");
        // Puts up the death pause directly, without killing the hero. Escape is then held for two
        // frames and must not open the pause panel over it.
        UIManager.PauseGame(UIManager.PauseReason.Death);
        host.HoldKey(Key.Escape);
        host.StepFrames(2);

        Assert.False(PausePanelOf(host).ActiveSelf);
    }

    [Fact]
    public void Lethal_enemies_kill_the_hero_with_one_touch_and_restart_brings_back_a_full_hero()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene", options: new Dictionary<string, string> { [TestSupport.LethalEnemies.Option] = "" });
        GameHost.PickFirstCard(host);

        // The first units are spawned by the wave director after the pick and walk up to the hero; the
        // learned skill is forgotten, or it might clear them all before one arrives.
        Player first = host.World.FindObjectOfType<Player>()!;
        first.Skills.Clear();
        // The limit of 1800 frames is 30 seconds at 60 frames a second. If no enemy arrives by
        // then, the loop ends quietly and the isDead check further down fails.
        for (int frame = 0; frame < 30 * 60 && !first.isDead; frame++)
        {
            host.StepFrames(1);
            // Checked after each frame, so a hit that takes part of the health fails at once
            // instead of being hidden by a later lethal one.
            Assert.True(first.isDead || first.Health == 100f, "a touch only hurt the hero: " + first.Health);
        }

        Enemy[] units = host.World.FindObjectsOfType<Enemy>();
        Assert.NotEmpty(units);
        Assert.All(units, e => Assert.True(e.attackDamage >= float.MaxValue, "attack " + e.attackDamage));
        Assert.True(first.isDead);
        Assert.True(host.World.Find("HUD")!.FindChild("PauseUI")!.ActiveSelf);
        host.Step(3f);

        Assert.True(host.Click("HUD/PauseUI/RestartButton"));
        host.StepFrames(2);

        Assert.True(host.LogContains(LogLevel.Info, "Button was clicked!"));
        // The restart reloads the level, so the hero is looked up again; the variable first still
        // refers to the one that died.
        Player hero = host.World.FindObjectOfType<Player>()!;
        Assert.False(hero.isDead);
        Assert.Equal(100f, hero.Health);
        Assert.False(host.World.Find("HUD")!.FindChild("PauseUI")!.ActiveSelf);

        // The fresh level waits on its first draw again; the pick lets it run.
        Assert.True(host.World.Find("Draw/GachaResultWindow") is { ActiveInHierarchy: true });
        GameHost.PickFirstCard(host);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Escape_closes_the_open_panel_and_the_keyboard_starts_on_its_resume_button()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");
        GameHost.PickFirstCard(host);

        Tap(host, Key.Escape);
        Assert.True(PausePanelOf(host).ActiveSelf);
        // The selection matters because Enter further down acts on the selected button, with no
        // pointer involved.
        Assert.Equal("ResumeButton", host.World.Ui.EventSystem.CurrentSelectedGameObject?.Name);
        Tap(host, Key.Escape);

        Assert.False(PausePanelOf(host).ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.False(UIManager.Instance!.isPaused);

        Tap(host, Key.Escape);
        Tap(host, Key.Enter);
        Assert.False(PausePanelOf(host).ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so taps in a row reach the game
    /// as separate presses and not as one long hold.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.HoldKey(key);
        host.StepFrames(1);
        host.ReleaseKey(key);
        host.StepFrames(1);
    }
}
