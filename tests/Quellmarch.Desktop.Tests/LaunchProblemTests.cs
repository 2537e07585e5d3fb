/*
 * Compares the message from DesktopBoot.Problem with the exact text a user should read, or with
 * null when the options can be met. The scene tests build their expected list from the scenes.json
 * next to the test binaries, so a new scene needs no edit here. The screenshot test runs the
 * one-argument Problem helper against a folder that is first absent and then created.
 */
using Quellmarch.Engine.Hosting;
using Quellmarch.Game;

namespace Quellmarch.Desktop.Tests;

/// <summary>What the command line asks for that cannot be done is found before the window opens.</summary>
public sealed class LaunchProblemTests
{
    private static readonly IReadOnlyList<IGameModule> Modules = [new GameModule()];

    [Theory]
    [InlineData("nosuch")]
    [InlineData("../../etc/passwd")]
    [InlineData("Scenes/Menu")]
    [InlineData("/etc/passwd")]
    public void An_unknown_or_path_like_scene_lists_the_scenes_there_are(string scene)
    {
        string? problem = DesktopBoot.Problem(new LaunchOptions { Scene = scene }, Modules);

        Assert.Equal($"unknown scene \"{scene}\"; the scenes are: {ShippedScenes()}", problem);
    }

    [Fact]
    public void A_known_scene_in_any_case_is_no_problem()
    {
        Assert.Null(DesktopBoot.Problem(new LaunchOptions { Scene = "samplescene" }, Modules));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_refused_without_making_folders()
    {
        // The fresh GUID means the folder cannot exist yet, so finding it after the first call
        // would mean that Problem created it.
        string folder = Path.Combine(Path.GetTempPath(), "quellmarch-shot-" + Guid.NewGuid().ToString("N"));
        string missing = Path.Combine(folder, "deeper", "shot.png");

        Assert.Equal($"--screenshot {missing}: the folder {Path.GetDirectoryName(missing)} does not exist", Problem(missing));
        Assert.False(Directory.Exists(folder));

        Directory.CreateDirectory(folder);
        try
        {
            Assert.Equal($"--screenshot {folder} is a folder; give the path of a file", Problem(folder));
            // The folder /proc exists but takes no new files, so this gets past the folder checks
            // and fails on writing. The reason after the colon is left open.
            Assert.StartsWith("--screenshot /proc/shot.png cannot be written: ", Problem("/proc/shot.png"), StringComparison.Ordinal);
            Assert.Null(Problem(Path.Combine(folder, "shot.png")));
            // Checking a good path must leave no file behind, not even an empty one.
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string? Problem(string screenshot) => DesktopBoot.Problem(new LaunchOptions { ScreenshotPath = screenshot }, Modules);

    // The list the message must give: every scene the game ships, in name order.
    private static string ShippedScenes()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "resources", "scenes.json");
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var names = document.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
        // Ordinal order compares character codes, so the expected list does not change with the
        // machine's culture.
        names.Sort(StringComparer.Ordinal);
        return string.Join(", ", names);
    }
}
