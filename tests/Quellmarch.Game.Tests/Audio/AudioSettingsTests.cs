/*
 * Exercises the audio panel on the Menu scene together with the settings store and the audio
 * manager. Start boots a game on a private settings directory and loads the menu, OpenPanel shows
 * the panel and returns its component, and Restart boots again on the same directory to prove what
 * was saved. The tests keep three things apart: the volume on the slider, the on/off switch, and
 * the effective volume in the manager, which is zero while the switch is off.
 */
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Audio;

namespace Quellmarch.Game.Tests.Audio;

/// <summary>The audio panel on the shipped menu: what it shows, what it stores, and what the next start plays.</summary>
public sealed class AudioSettingsTests : IDisposable
{
    private const string Panel = "Canvas/AudioSettingsPanel";
    private const string Music = "Falling Leaves";

    /// <summary>
    /// A fresh GUID gives each test its own directory, so stored settings cannot leak from one test
    /// to another. It stays the same across Restart.
    /// </summary>
    private readonly string configDirectory = Path.Combine(Path.GetTempPath(), "quellmarch-audio-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host;

    public AudioSettingsTests()
    {
        host = Start();
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the directory before that is deleted.
        host.Dispose();
        if (Directory.Exists(configDirectory))
        {
            Directory.Delete(configDirectory, recursive: true);
        }
    }

    [Fact]
    public void A_first_start_shows_full_volumes_with_both_switches_on()
    {
        AudioSettingsPanel panel = OpenPanel();

        Assert.Equal((1f, 1f), (panel.bgmSlider!.Value, panel.sfxSlider!.Value));
        Assert.True(panel.bgmToggle!.IsOn && panel.sfxToggle!.IsOn);
        Assert.Equal(("100%", "100%"), (panel.bgmVolumeText!.text, panel.sfxVolumeText!.text));
        Assert.Equal((1f, 1f), (AudioManager.Instance!.GetBGMVolume(), AudioManager.Instance.GetSFXVolume()));
    }

    [Fact]
    public void Music_switched_off_stays_silent_while_its_slider_moves_and_comes_back_at_the_new_volume()
    {
        AudioSettingsPanel panel = OpenPanel();
        AudioManager audio = AudioManager.Instance!;

        panel.bgmToggle!.IsOn = false;
        // Moving the slider while music is off updates the label and the stored volume but leaves
        // the manager at 0; the new volume is heard once the switch goes back on.
        panel.bgmSlider!.Value = 0.3f;

        Assert.Equal(0f, audio.GetBGMVolume());
        Assert.Equal("30%", panel.bgmVolumeText!.text);
        Assert.Equal(0.3f, host.World.Settings.GetFloat(AudioSettingsPanel.BGM_VOLUME_KEY), 5);
        // The fallback of 1 is the opposite of the expected value, so a key that was never written
        // fails the test. The check after switching on uses 0 for the same reason.
        Assert.Equal(0, host.World.Settings.GetInt(AudioSettingsPanel.BGM_ENABLED_KEY, 1));

        panel.bgmToggle.IsOn = true;

        Assert.Equal(0.3f, audio.GetBGMVolume(), 5);
        Assert.Equal(1, host.World.Settings.GetInt(AudioSettingsPanel.BGM_ENABLED_KEY, 0));
        Assert.Equal(1f, audio.GetSFXVolume());
    }

    [Fact]
    public void Effects_follow_their_own_slider_and_switch()
    {
        AudioSettingsPanel panel = OpenPanel();
        AudioManager audio = AudioManager.Instance!;

        panel.sfxSlider!.Value = 0.625f;
        Assert.Equal(0.625f, audio.GetSFXVolume(), 5);
        // 62.5 percent is a tie and goes to the even number, 62.
        Assert.Equal("62%", panel.sfxVolumeText!.text);

        panel.sfxToggle!.IsOn = false;
        Assert.Equal(0f, audio.GetSFXVolume());
        Assert.Equal(1f, audio.GetBGMVolume());
        // Switching effects off leaves the chosen level in the store, ready for when they come
        // back on.
        Assert.Equal(0.625f, host.World.Settings.GetFloat(AudioSettingsPanel.SFX_VOLUME_KEY), 5);
    }

    [Fact]
    public void A_muted_player_hears_no_music_from_the_very_next_start_before_any_panel_opens()
    {
        AudioSettingsPanel panel = OpenPanel();
        panel.bgmSlider!.Value = 0.5f;
        panel.bgmToggle!.IsOn = false;
        panel.sfxSlider!.Value = 0.25f;

        Restart();
        host.StepFrames(2);

        AudioManager audio = AudioManager.Instance!;
        Assert.Equal(0f, audio.GetBGMVolume());
        Assert.Equal(0.25f, audio.GetSFXVolume(), 5);
        // Takes the first start of the music, with the volume it had at that moment. A later
        // correction to zero would still have let a burst of sound through.
        AudioEvent music = host.Sounds!.Events.First(e => e.Kind == AudioEventKind.Play && e.ClipName == Music);
        Assert.Equal(0f, music.Volume);
        // No panel exists yet, so the stored volumes reached the manager without one.
        Assert.Null(AudioSettingsUI.Instance!.audioSettingsPanel);
    }

    [Fact]
    public void Stored_choices_show_on_the_panel_and_reach_the_manager_as_the_effective_volumes()
    {
        // Written before the panel is first opened, so the panel has to read them from the store.
        // Music at 0.5 but switched off must show 50% and still play at 0.
        host.World.Settings.SetFloat(AudioSettingsPanel.BGM_VOLUME_KEY, 0.5f);
        host.World.Settings.SetInt(AudioSettingsPanel.BGM_ENABLED_KEY, 0);
        host.World.Settings.SetFloat(AudioSettingsPanel.SFX_VOLUME_KEY, 0.375f);

        AudioSettingsPanel panel = OpenPanel();

        Assert.Equal(0.5f, panel.bgmSlider!.Value);
        Assert.False(panel.bgmToggle!.IsOn);
        Assert.Equal(("50%", "38%"), (panel.bgmVolumeText!.text, panel.sfxVolumeText!.text));
        Assert.Equal(0f, AudioManager.Instance!.GetBGMVolume());
        Assert.Equal(0.375f, AudioManager.Instance.GetSFXVolume());
    }

    /// <summary>
    /// The two ties show the rule: 12.5 goes down to 12 and 37.5 goes up to 38, the even neighbour
    /// in both cases. 99.4 is no tie and goes to 99, so the label does not claim full volume early.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.994f, "99%")]
    [InlineData(1f, "100%")]
    public void Volume_labels_round_to_whole_percents_with_halves_to_even(float volume, string shown) =>
        Assert.Equal(shown, AudioSettingsPanel.FormatPercent(volume));

    [Fact]
    public void Toggling_twice_shows_then_hides_the_one_panel_sized_778_by_315_above_the_menu()
    {
        AudioSettingsUI ui = AudioSettingsUI.Instance!;

        ui.TogglePanel();
        host.StepFrames(1);
        SceneObject panel = ui.audioSettingsPanel!;
        Assert.True(ui.IsPanelVisible());
        Assert.Equal(new System.Numerics.Vector2(778f, 315f), panel.GetComponent<RectTransform>()!.sizeDelta);
        // Later siblings are drawn over earlier ones, so the last index puts the panel above the
        // menu.
        Assert.Equal(panel.Transform.Parent!.ChildCount - 1, panel.Transform.GetSiblingIndex());

        ui.TogglePanel();
        Assert.False(ui.IsPanelVisible());
        ui.ShowPanel();
        // Showing the panel again reuses the hidden object and does not build another.
        Assert.Same(panel, ui.audioSettingsPanel);
    }

    [Fact]
    public void The_panel_closes_from_its_button_and_from_escape_and_its_test_button_clicks()
    {
        OpenPanel();
        Assert.True(host.Click(Panel + "/TestButton"));
        Assert.Equal(1, host.Sounds!.PlayCount("button_click"));

        Assert.True(host.Click(Panel + "/CloseButton"));
        Assert.False(AudioSettingsUI.Instance!.IsPanelVisible());

        // The close button hid the panel, so it is opened again before Escape is tried.
        OpenPanel();
        host.HoldKey(Engine.Input.Key.Escape);
        host.StepFrames(1);
        host.ReleaseKey(Engine.Input.Key.Escape);
        Assert.False(AudioSettingsUI.Instance.IsPanelVisible());
    }

    [Fact]
    public void The_keyboard_lands_on_the_music_slider_and_steps_it()
    {
        AudioSettingsPanel panel = OpenPanel();
        // Opening the panel selects the music slider, which is why the Left key below reaches it
        // without a click.
        Assert.Equal(panel.bgmSlider!.SceneObject, host.World.Ui.EventSystem.CurrentSelectedGameObject);

        host.HoldKey(Engine.Input.Key.Left);
        host.StepFrames(1);
        host.ReleaseKey(Engine.Input.Key.Left);
        host.StepFrames(1);

        // One step of 0.1 down from the full volume of a first start.
        Assert.Equal(0.9f, panel.bgmSlider.Value, 4);
        Assert.Equal(0.9f, host.World.Settings.GetFloat(AudioSettingsPanel.BGM_VOLUME_KEY), 4);
    }

    [Fact]
    public void After_a_trip_to_the_game_the_menu_shows_a_new_panel_with_the_stored_values()
    {
        // The change is made on a panel that goes away with the menu scene, so the 0.4 seen later
        // must come from the store.
        OpenPanel().bgmSlider!.Value = 0.4f;
        host.LoadScene("SampleScene");
        host.StepFrames(1);
        host.LoadScene("Menu");
        host.StepFrames(1);

        AudioSettingsPanel again = OpenPanel();

        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal(0.4f, again.bgmSlider!.Value, 5);
    }

    [Fact]
    public void Without_a_canvas_the_panel_gets_an_overlay_canvas_of_its_own()
    {
        // An empty scene, so there is no canvas for the panel to join.
        host.Scenes.Register("Bare", () => []);
        host.LoadScene("Bare");

        AudioSettingsUI.Instance!.ShowPanel();

        SceneObject canvas = host.World.Find("MainCanvas")!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.GetComponent<Canvas>()!.renderMode);
        Assert.NotNull(canvas.GetComponent<CanvasScaler>());
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());
        Assert.Same(canvas.Transform, AudioSettingsUI.Instance.audioSettingsPanel!.Transform.Parent);
    }

    [Fact]
    public void A_missing_template_is_logged_and_tried_again_on_the_next_request()
    {
        // A second host whose resources folder does not exist, so the panel template cannot be
        // found.
        using var bare = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = Path.Combine(configDirectory, "no-resources") });
        // AudioSettingsUI.Instance belongs to the current world, so this must come before it is
        // used.
        bare.World.MakeCurrent();
        // This host does not go through GameHost.Boot, so the game's component types are
        // registered by hand.
        bare.World.RegisterDocumentTypes(typeof(AudioSettingsUI).Assembly);

        AudioSettingsUI.Instance!.ShowPanel();
        AudioSettingsUI.Instance.ShowPanel();

        // Two requests give two errors: a failed load is not remembered, and the panel stays
        // uninitialised so that the next request tries again.
        Assert.Equal(2, bare.LogEntries.Count(e => e.Level == LogLevel.Error && e.Message == "无法加载音频设置面板预制体！"));
        Assert.False(AudioSettingsUI.Instance.isInitialized);
        // Makes the test's own world current again before the second host is disposed at the end
        // of the scope.
        host.World.MakeCurrent();
    }

    [Fact]
    public void The_settings_button_built_in_code_toggles_the_panel_and_starts_the_music()
    {
        // The scene holds one object, whose component creates the canvas, the button and its text
        // at run time.
        host.Scenes.Register("Bare", () =>
        {
            var obj = new SceneObject("Test");
            obj.AddComponent<AudioSettingsTest>();
            return [obj];
        });
        host.LoadScene("Bare");
        host.StepFrames(1);

        SceneObject button = host.World.Find("Canvas/SettingsButton")!;
        RectTransform rect = button.GetComponent<RectTransform>()!;
        // Pivot (1, 1) with an offset of (-20, -20) places the button's top right corner 20 units
        // left of and below its anchor.
        Assert.Equal((System.Numerics.Vector2.One, new System.Numerics.Vector2(-20f, -20f), new System.Numerics.Vector2(120f, 40f)),
            (rect.pivot, rect.AnchoredPosition, rect.sizeDelta));
        Assert.Equal("音频设置", host.World.Find("Canvas/SettingsButton/Text")!.GetComponent<Label>()!.text);
        Assert.True(AudioManager.Instance!.bgmSource!.isPlaying);

        Assert.True(host.Click("Canvas/SettingsButton"));
        Assert.True(AudioSettingsUI.Instance!.IsPanelVisible());
        // Exactly one click sound, though the press goes through both the button and the panel.
        Assert.Equal(1, host.Sounds!.PlayCount("button_click"));
    }

    /// <summary>
    /// Returns a host with the menu loaded and one frame run, so that its objects exist before a
    /// test touches them. The assertion makes a missing menu fail here and not later as a null
    /// reference.
    /// </summary>
    private HeadlessHost Start()
    {
        HeadlessHost started = GameHost.Boot(configDirectory: configDirectory);
        Assert.True(started.LoadScene("Menu"));
        started.StepFrames(1);
        return started;
    }

    private void Restart()
    {
        // The old host is closed before the new one opens the same directory, as when a player
        // quits and starts again.
        host.Dispose();
        host = Start();
    }

    private AudioSettingsPanel OpenPanel()
    {
        // Instance depends on the current world, so this test's host is made current first.
        host.World.MakeCurrent();
        AudioSettingsUI.Instance!.ShowPanel();
        // The panel gets one frame to set itself up before its values are read.
        host.StepFrames(1);
        return host.World.Find(Panel)!.GetComponent<AudioSettingsPanel>()!;
    }
}
