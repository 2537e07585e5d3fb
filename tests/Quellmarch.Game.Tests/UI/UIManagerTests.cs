/*
 * Tests the static pause, resume and health calls of UIManager together with the pause panel and
 * restart button that use them. A test boots a host, adds a HudFixture, calls the static method
 * and then compares the time scale, the manager's flag, the screens and the log. The calls act on
 * the current Instance, so several tests follow who holds it: a second manager gives way, and a
 * reload replaces the old one. Two of them first make the calls with no manager at all.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Tests.Hero;
using Quellmarch.Game.UI;
using static Quellmarch.Game.UI.UIManager;

namespace Quellmarch.Game.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    private const string NotAssigned = "UIManager instance or Pause UI is not assigned.";

    /// <summary>
    /// Created before the test body runs, which gives HudFixture the current world it spawns into.
    /// xUnit builds a new instance of the class for each case, so cases do not share a host.
    /// </summary>
    private readonly HeadlessHost host = GameHost.Boot();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The extra frame lets the manager start up before the test uses it.
    /// </summary>
    private HudFixture Hud(bool withPauseUi = true)
    {
        var hud = new HudFixture(withPauseUi);
        host.StepFrames(1);
        return hud;
    }

    [Theory]
    [InlineData(PauseReason.Death, "Game paused due to death.", true)]
    [InlineData(PauseReason.Manual, "Game paused manually.", false)]
    [InlineData(PauseReason.OtherEvent, "Game paused due to other event.", false)]
    public void Pausing_stops_time_and_only_death_shows_the_defeat_screen(PauseReason reason, string logged, bool shown)
    {
        HudFixture hud = Hud();

        PauseGame(reason);

        Assert.Equal(0f, Time.Scale);
        Assert.True(hud.Manager.isPaused);
        Assert.Equal(shown, hud.PauseUi!.ActiveSelf);
        Assert.True(host.LogContains(LogLevel.Info, logged));
    }

    /// <summary>
    /// The reason given to ResumeGame decides whether the level reloads, not the one it was paused
    /// for. Even after a death pause, a manual resume keeps the same manager alive. Two frames are
    /// stepped because that is enough for a reload to show in the tests below.
    /// </summary>
    [Theory]
    [InlineData(PauseReason.Death)]
    [InlineData(PauseReason.Manual)]
    [InlineData(PauseReason.OtherEvent)]
    public void Resuming_without_death_lets_time_run_and_hides_the_screen_without_reloading(PauseReason pausedFor)
    {
        HudFixture hud = Hud();
        PauseGame(pausedFor);

        ResumeGame(PauseReason.Manual);
        host.StepFrames(2);

        Assert.Equal(1f, Time.Scale);
        Assert.False(hud.Manager.isPaused);
        Assert.False(hud.PauseUi!.ActiveSelf);
        Assert.True(EngineObject.IsAlive(hud.Manager));
        Assert.Same(hud.Manager, Instance);
    }

    [Fact]
    public void A_reason_outside_the_list_still_pauses_and_is_reported()
    {
        HudFixture hud = Hud();

        // C# allows a cast from a number outside the enum, so such a value can reach PauseGame.
        // Time must stop all the same, with an error logged in place of a reason.
        PauseGame((PauseReason)7);

        Assert.Equal(0f, Time.Scale);
        Assert.True(hud.Manager.isPaused);
        Assert.True(host.LogContains(LogLevel.Error, "Unknown pause reason."));
    }

    [Fact]
    public void Without_a_manager_or_its_pause_screen_nothing_is_paused()
    {
        PauseGame(PauseReason.Manual);
        Assert.Equal(1f, Time.Scale);
        Assert.True(host.LogContains(LogLevel.Error, NotAssigned));

        HudFixture hud = Hud(withPauseUi: false);
        Assert.True(host.LogContains(LogLevel.Error, "PauseUI not found as a child of UIManager."));
        // A value that neither a pause (0) nor a resume (1) would leave behind, so finding 0.5
        // afterwards proves that both calls left time alone.
        Time.Scale = 0.5f;
        PauseGame(PauseReason.Death);
        ResumeGame(PauseReason.Death);

        Assert.Equal(0.5f, Time.Scale);
        Assert.False(hud.Manager.isPaused);
        // One entry comes from the pause without a manager, and two from the pause and resume with
        // a manager that has no pause screen.
        Assert.Equal(3, Count(LogLevel.Error, NotAssigned));
    }

    [Fact]
    public void Resuming_with_death_reloads_the_level_whose_new_manager_takes_over()
    {
        var builds = new List<HudFixture>();
        // The builder runs again on each load and records its fixture, so builds[0] is the first
        // level and builds[1] the reloaded one. The fixture is not spawned here because the scene
        // load does that with the returned root.
        host.Scenes.Register("Level", () =>
        {
            builds.Add(new HudFixture(spawn: false));
            return [builds[^1].Root];
        });
        host.LoadScene("Level");
        host.StepFrames(1);
        UIManager old = Instance!;
        PauseGame(PauseReason.Manual);

        ResumeGame(PauseReason.Death);
        // The old manager gives up Instance at once, while the new level takes frames to appear. A
        // new manager that still found another one in place would destroy its own object, as the
        // next test shows.
        Assert.Null(Instance);
        host.StepFrames(2);

        Assert.Equal(2, builds.Count);
        Assert.False(EngineObject.IsAlive(old));
        Assert.Same(builds[1].Manager, Instance);
        Assert.False(builds[1].PauseUi!.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        HudFixture first = Hud();

        HudFixture second = Hud();

        Assert.False(EngineObject.IsAlive(second.Manager.SceneObject));
        Assert.Same(first.Manager, Instance);
    }

    [Fact]
    public void Health_reads_current_over_maximum_and_fills_the_bar_to_the_fraction()
    {
        // The label is written just when a hero exists; without one it stays empty, as the test
        // below shows.
        TestScene.Hero(host.World);
        HudFixture hud = Hud();
        Assert.Equal("100/100", hud.Label!.text);

        UpdateHealthSlider(87.5f, 100f);

        Assert.Equal("87.5/100", hud.Label.text);
        Assert.Equal(0.875f, hud.Slider.Value, 6);
        // The float nearest to 100 / 3 is written with seven significant digits, 33.33333, where
        // the default formatting of current .NET would give 33.333332.
        UpdateHealthSlider(100f / 3f, 100f);
        Assert.Equal("33.33333/100", hud.Label.text);
    }

    [Fact]
    public void Health_without_a_hero_or_a_manager_is_reported_and_skipped()
    {
        UpdateHealthSlider(50f, 100f);
        Assert.True(host.LogContains(LogLevel.Error, "UIManager instance or Health Slider is not assigned."));

        HudFixture hud = Hud();
        UpdateHealthSlider(50f, 100f);

        Assert.True(host.LogContains(LogLevel.Error, "Player object not found!"));
        Assert.Equal("", hud.Label!.text);
        // The bar is still filled to 50 / 100 = 0.5 although the hero is missing; the error
        // affects just the text.
        Assert.Equal(0.5f, hud.Slider.Value, 6);
    }

    [Fact]
    public void The_pause_panel_pauses_shows_closes_and_quits_to_the_menu()
    {
        host.Scenes.Register("Menu", () => []);
        Hud();
        var panelObject = SceneObject.Create("Panel");
        panelObject.SetActive(false);
        PausePanel panel = SceneObject.Create("PauseButton").AddComponent<PausePanel>();

        // With no target object set, showPanel does not pause at all, yet close still resumes a
        // game that was paused in another way.
        panel.showPanel();
        Assert.Equal(1f, Time.Scale);
        Assert.False(Instance!.isPaused);
        PauseGame(PauseReason.Manual);
        panel.close();
        Assert.Equal(1f, Time.Scale);
        Assert.False(Instance.isPaused);

        panel.SetTargetObject(panelObject);
        panel.showPanel();
        Assert.True(panelObject.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        panel.close();
        Assert.False(panelObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        panel.showPanel();
        panel.QuitGame();
        // QuitGame leaves time stopped when it returns, and the menu becomes the active scene on
        // the following frame.
        Assert.Equal(0f, Time.Scale);
        host.StepFrames(1);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_restart_control_reloads_the_level()
    {
        host.Scenes.Register("Level", () => [new HudFixture(spawn: false).Root]);
        host.LoadScene("Level");
        host.StepFrames(1);
        PauseGame(PauseReason.Death);
        // Kept before the restart, because Instance refers to the new level's manager afterwards.
        UIManager old = Instance!;

        old.pauseUI!.FindChild("RestartButton")!.GetComponent<ButtonHandler>()!.OnButtonClick();
        host.StepFrames(2);

        Assert.True(host.LogContains(LogLevel.Info, "Button was clicked!"));
        Assert.False(EngineObject.IsAlive(old));
        Assert.NotNull(Instance);
        Assert.False(Instance!.isPaused);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_diagnostic_component_names_its_class_before_its_first_frame()
    {
        SceneObject.Create("Probe").AddComponent<ShowType>();
        host.StepFrames(1);

        Assert.True(host.LogContains(LogLevel.Info, "ShowType"));
    }

    /// <summary>
    /// Counts entries whose level and whole text match, for a test that needs the number of reports
    /// and not just whether one was logged.
    /// </summary>
    private int Count(LogLevel level, string message)
    {
        int n = 0;
        foreach (LogEntry entry in host.LogEntries)
        {
            if (entry.Level == level && entry.Message == message)
            {
                n++;
            }
        }

        return n;
    }
}
