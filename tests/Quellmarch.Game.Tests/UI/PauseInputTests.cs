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
    private const string Panel = "HUD/PauseButton";

    private static Engine.Core.SceneObject PausePanelOf(HeadlessHost host) => host.World.Find("HUD")!.FindChild("PausePanel")!;

    [Fact]
    public void Escape_opens_the_panel_resume_closes_it_and_quit_opens_the_menu()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");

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
        host.StepFrames(1);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(GameHost.Errors(host));
    }

    [Fact]
    public void Losing_focus_pauses_once_and_not_over_the_defeat_screen()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene");

        host.Input.FocusLost = true;
        host.StepFrames(1);
        host.Input.FocusLost = false;
        Assert.True(UIManager.Instance!.isPaused);
        Assert.True(PausePanelOf(host).ActiveSelf);

        host.Click("HUD/PausePanel/Window/ResumeButton");
        UIManager.PauseGame(UIManager.PauseReason.Death);
        host.HoldKey(Key.Escape);
        host.StepFrames(2);

        Assert.False(PausePanelOf(host).ActiveSelf);
    }

    [Fact]
    public void Lethal_enemies_kill_the_hero_with_one_touch_and_restart_brings_back_a_full_hero()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene", options: new Dictionary<string, string> { [GameSetup.LethalEnemiesOption] = "" });
        Assert.All(host.World.FindObjectsOfType<Enemy>(), e => Assert.Equal(float.MaxValue, e.attackDamage));

        host.Step(4f);
        Assert.True(host.World.FindObjectOfType<Player>()!.isDead);
        Assert.True(host.World.Find("HUD")!.FindChild("PauseUI")!.ActiveSelf);
        host.Step(3f);

        Assert.True(host.Click("HUD/PauseUI/RestartButton"));
        host.StepFrames(2);

        Assert.True(host.LogContains(LogLevel.Info, "Button was clicked!"));
        Player hero = host.World.FindObjectOfType<Player>()!;
        Assert.False(hero.isDead);
        Assert.Equal(100f, hero.Health);
        Assert.False(host.World.Find("HUD")!.FindChild("PauseUI")!.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }
}
