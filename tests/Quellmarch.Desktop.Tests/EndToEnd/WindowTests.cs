/*
 * Runs the game as a separate process and judges it by what can be seen from outside: exit code,
 * printed output, log, screenshot and captured sound. The command-line tests use RunToEnd and need
 * no display, while the window tests start the game on the shared X server and wait for a log line
 * or an exit before they assert. PngImage and WaveCapture decode the files the game leaves behind.
 */
namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// xUnit builds one XServer for the class and hands it to each test's new instance, so the tests
/// share a display but each starts its own game.
/// </summary>
public sealed class WindowTests(XServer server) : IClassFixture<XServer>
{
    [Fact]
    public void Help_prints_the_options_and_exits_zero()
    {
        (int code, string output) = GameProcess.RunToEnd("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage: quellmarch", output, StringComparison.Ordinal);
        Assert.Contains("--screenshot PATH", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three cases are an unknown option, an option without its value, and a value that is not
    /// a number.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--seed")]
    [InlineData("--seed", "many")]
    public void A_bad_command_line_names_the_problem_and_exits_two(params string[] args)
    {
        (int code, string output) = GameProcess.RunToEnd(args);
        Assert.Equal(2, code);
        Assert.Contains("quellmarch: ", output, StringComparison.Ordinal);
        Assert.Contains("Usage: quellmarch", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_or_unwritable_screenshot_is_refused_before_the_window_opens()
    {
        (int code, string output) = GameProcess.RunToEnd("--scene", "../../etc/passwd");
        Assert.Equal(2, code);
        // The group captures the comma-separated scene names. Superset below requires both
        // expected names and allows further ones.
        System.Text.RegularExpressions.Match listed = System.Text.RegularExpressions.Regex.Match(output, @"quellmarch: unknown scene ""\.\./\.\./etc/passwd""; the scenes are: (.*)");
        Assert.True(listed.Success, output);

        // The end-to-end game carries the test scenes too.
        Assert.Superset(new HashSet<string> { "Menu", "SampleScene" }, listed.Groups[1].Value.Trim().Split(", ").ToHashSet());

        // The fresh GUID names a folder that is never created, so the screenshot's parent is
        // missing; the last assertion checks that the refusal did not create it.
        string folder = Path.Combine(Path.GetTempPath(), "quellmarch-shot-" + Guid.NewGuid().ToString("N"));
        (code, output) = GameProcess.RunToEnd("--screenshot", Path.Combine(folder, "shot.png"));
        Assert.Equal(2, code);
        Assert.Contains("does not exist", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder));
    }

    [DesktopFact]
    public void The_window_opens_with_its_title_and_the_close_button_exits_zero_leaving_a_complete_capture()
    {
        using GameProcess game = GameProcess.Start(server);
        Assert.NotEqual(0UL, game.Window());
        Assert.False(game.HasExited);

        // The music's decoder opens on a worker while the menu already runs: on a busy machine its first notes
        // can come a moment after the first frame, so the window stays up for a second of menu.
        game.WaitForLog("scene shown: Menu", TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
        // Closing has to come before the capture is loaded, because the wave header gets its sizes
        // only on a clean exit.
        Assert.Equal(0, game.CloseWindow());
        Assert.True(game.LogHas("exit"), game.Output);

        WaveCapture wave = WaveCapture.Load(game.WavePath);
        Assert.True(wave.HeaderComplete, "the wave header was not finished");
        Assert.Equal((48000, 2, 3), (wave.SampleRate, wave.Channels, wave.FormatTag));
        Assert.True(wave.Seconds > 0.1, "the capture holds " + wave.Seconds + " s");

        // The first scene is the menu, whose music plays from its first frame, below full scale.
        Assert.InRange(wave.Peak(), 0.01, 0.999);
    }

    [DesktopFact]
    public void A_screenshot_after_a_delay_is_a_png_of_the_window_and_the_game_keeps_running()
    {
        using GameProcess game = GameProcess.Start(server, "--screenshot", "shot.png", "--after", "0.5");
        string shot = Path.Combine(game.WorkDirectory, "shot.png");
        // The log line is the signal that the screenshot was taken; loading the file before it
        // could find nothing there.
        game.WaitForLog("screenshot shot.png", TimeSpan.FromSeconds(20));
        Assert.False(game.HasExited);

        PngImage image = PngImage.Load(shot);
        // The same size as the screen XServer gives Xvfb.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.Equal(0, game.CloseWindow());
    }

    [DesktopFact]
    public void Quit_after_ends_the_game_by_itself_with_code_zero()
    {
        using GameProcess game = GameProcess.Start(server, "--quit-after", "1");
        // No close request is sent, so the exit within 20 seconds has to come from the option
        // itself.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    [DesktopFact]
    public void Without_a_sound_device_the_game_warns_once_and_runs_silent()
    {
        // OpenAL Soft reads its list of allowed backends from this variable; a name that matches
        // none leaves it no device to open.
        var noDevice = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" };
        using GameProcess game = GameProcess.Start(server, noDevice, "--quit-after", "1");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        string[] warnings = File.ReadAllLines(game.LogPath).Where(l => l.Contains("No sound device", StringComparison.Ordinal)).ToArray();
        // Single fails on no warning as well as on a repeated one.
        Assert.Single(warnings);
        Assert.Contains("WARN", warnings[0], StringComparison.Ordinal);
        Assert.False(File.Exists(game.WavePath));
    }
}
