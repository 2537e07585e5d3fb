/*
 * Boots headless hosts from the desktop's own command line and checks their scenes, settings and
 * modules, and in one test compares their log with that of a running game process. ModulesOf
 * builds the module list, and HeadlessWithDesktopOptions parses the arguments against that list
 * and turns the result into host settings. Stored settings must be written to the shared config
 * directory before the host is built.
 */
using Quellmarch.Desktop.Tests.EndToEnd;
using Quellmarch.Engine.Hosting;
using Quellmarch.Game;
using Quellmarch.TestSupport;

namespace Quellmarch.Desktop.Tests.Game;

/// <summary>
/// The window and the headless host boot through one pipeline: given the desktop's command line and
/// environment, the headless host installs the same modules, reads the same settings, opens the same first
/// scene and logs the same start-up as the real window.
/// </summary>
public sealed class BootTests(XServer server) : IClassFixture<XServer>, IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own directory name, so settings stored by one test do
    /// not reach another.
    /// </summary>
    private readonly string config = Path.Combine(Path.GetTempPath(), "quellmarch-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the directory, and Directory.Delete throws when the path is
        // missing.
        if (Directory.Exists(config))
        {
            Directory.Delete(config, recursive: true);
        }
    }

    [Fact]
    public void The_desktops_options_give_the_game_module_the_lists_first_scene_and_the_stored_touch_setting()
    {
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), "{\"int\": {\"" + BootPipeline.TouchSetting + "\": 1}}");

        using HeadlessHost host = HeadlessWithDesktopOptions(testSupport: false, "--seed", "3");
        Assert.Equal("Launch", host.World.Scenes.ActiveScene);
        // One frame is enough to go from Launch to Menu, so the first scene has to be checked
        // before this step.
        host.StepFrames(1);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        Assert.True(host.Input.IsMobilePlatform, "the stored touch setting was not read");
        Assert.Single(ModulesOf(testSupport: false), m => m is GameModule);

        // The game's module resets a paused clock on every load.
        host.World.Clock.Scale = 0f;
        Assert.True(host.LoadScene("SampleScene"));
        Assert.Equal(1f, host.World.Clock.Scale);
    }

    [Fact]
    public void Test_support_comes_only_through_its_environment_variable_and_a_bad_path_is_named()
    {
        Assert.Equal([typeof(GameModule)], ModulesOf(testSupport: false).Select(m => m.GetType()));
        Assert.Equal([typeof(GameModule), typeof(TestSupportModule)], ModulesOf(testSupport: true).Select(m => m.GetType()));

        string missing = Path.Combine(config, "none.dll");
        // A path that cannot be loaded yields null instead of a module list, with the path in the
        // error text.
        Assert.Null(DesktopBoot.Modules(n => n == DesktopBoot.TestSupportVariable ? missing : null, out string? error));
        Assert.Contains(missing, error, StringComparison.Ordinal);
    }

    [DesktopFact]
    public void The_window_and_the_headless_host_log_the_same_start_of_the_game_scene()
    {
        string[] args = ["--scene", "SampleScene", "--seed", "7", "--quick-waves"];
        using GameProcess game = GameProcess.Start(server, args);
        List<string> window = game.LogMessages();
        // Keeps only the messages before the first frame. If that entry is absent, IndexOf gives
        // -1 and the slice throws, failing the test.
        window = window[..window.IndexOf("first frame")];

        using HeadlessHost host = HeadlessWithDesktopOptions(testSupport: true, args);
        host.StepFrames(1);
        Assert.Equal("SampleScene", host.World.Scenes.ActiveScene);
        // Compares the whole headless log, in order, so one extra, missing or swapped message
        // fails.
        Assert.Equal(window, host.LogEntries.Select(e => e.Message));
        Assert.Contains("LanguageManager initialized successfully.", window);
        Assert.Equal(0, game.CloseWindow());
    }

    /// <summary>
    /// With testSupport false the lookup answers null for every variable name, whatever the real
    /// environment holds.
    /// </summary>
    private static IReadOnlyList<IGameModule> ModulesOf(bool testSupport) =>
        DesktopBoot.Modules(n => testSupport && n == DesktopBoot.TestSupportVariable ? GameProcess.TestSupportAssembly : null, out _)!;

    private HeadlessHost HeadlessWithDesktopOptions(bool testSupport, params string[] args)
    {
        IReadOnlyList<IGameModule> modules = ModulesOf(testSupport);
        // The modules come first because the parser is built from them: --quick-waves is known
        // only with test support loaded.
        LaunchOptions options = DesktopBoot.CommandLine(modules).Parse(["--config-dir", config, .. args], out string? error);
        Assert.Null(error);
        return new HeadlessHost(DesktopBoot.Settings(options, modules));
    }
}
